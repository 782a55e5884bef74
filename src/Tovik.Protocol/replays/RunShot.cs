namespace Tovik;

/// <summary>A shot the shooter took in frame <paramref name="Frame"/> (0 is the run's first frame), at the left or the right.</summary>
public readonly record struct RunShot(int Frame, bool Left);
