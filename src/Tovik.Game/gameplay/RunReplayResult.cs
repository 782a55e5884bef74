namespace Tovik;

/// <summary>
/// What playing a record again gave: the run's score, clays, bombs and last wave, whether it ended in a
/// game over within the record, and its waves; or why the record could not be played.
/// </summary>
public sealed record RunReplayResult(int Score, int Clays, int Bombs, int Wave, bool Ended, int FramesPlayed, IReadOnlyList<WaveSummary> Waves)
{
    /// <summary>What the replayed run played to (<see cref="RunRecord.Outcome"/>).</summary>
    public ulong Outcome { get; init; }

    /// <summary>Why the record was not played; null when it was.</summary>
    public string? Refusal { get; init; }

    public static RunReplayResult Refused(string why) => new(0, 0, 0, 0, false, 0, []) { Refusal = why };
}
