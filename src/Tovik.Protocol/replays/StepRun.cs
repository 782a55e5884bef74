namespace Tovik;

/// <summary><paramref name="Count"/> frames in a row that each advanced game time by <paramref name="Step"/> seconds.</summary>
public readonly record struct StepRun(int Count, float Step);
