namespace Tovik.Engine.Hosting;

/// <summary>What a host tells the engine when it starts it.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the random source that decides play; the cosmetic source is derived from it.</summary>
    public int Seed { get; init; }

    /// <summary>Folder of the stored data file; null keeps stored data in memory only.</summary>
    public string? DataDir { get; init; }

    /// <summary>Folder searched for file assets by key.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>The wall-clock time at start; the engine advances it by real time from there.</summary>
    public DateTime StartTimeUtc { get; init; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public float FixedDeltaTime { get; init; } = 0.02f;

    public AppPlatform Platform { get; init; } = AppPlatform.Headless;

    public string Identifier { get; init; } = "com.tovik.pelloria";

    /// <summary>The two-letter code of the language the system is set to ("en", "es"); the host reads it.</summary>
    public string SystemLanguage { get; init; } = "en";

    public IInputBackend? Input { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    public IClipboard? Clipboard { get; init; }

    public IScreenSaver? ScreenSaver { get; init; }

    /// <summary>Keep hook failures so the host can throw them (tests); otherwise they are only logged.</summary>
    public bool CollectErrors { get; init; }
}
