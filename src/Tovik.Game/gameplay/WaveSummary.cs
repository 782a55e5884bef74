namespace Tovik;

/// <summary>One ended wave of a run: its number, the score and lives at its end, and a hash of every frame's clay and bomb flights in it.</summary>
public readonly record struct WaveSummary(int Wave, int Score, int Lives, ulong Flights);
