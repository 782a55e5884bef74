namespace Tovik.Engine.Hosting;

/// <summary>Settings of a headless run; every default keeps a test away from real files and clocks.</summary>
public sealed class HeadlessOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Folder for stored data; null gives a fresh temporary folder that is deleted with the host.</summary>
    public string? DataDir { get; init; }

    public string? AssetsDir { get; init; }

    public DateTime StartTime { get; init; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>The language the pretended system is set to; English unless a test asks for another.</summary>
    public string SystemLanguage { get; init; } = "en";

    /// <summary>Throw a hook failure out of <see cref="HeadlessHost.Step"/> (default) instead of only logging it.</summary>
    public bool ThrowOnErrors { get; init; } = true;
}
