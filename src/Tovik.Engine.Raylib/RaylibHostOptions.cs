namespace Tovik.Engine.Raylib;

/// <summary>What the desktop entry tells the window host.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Pelloria";

    /// <summary>The window size in pixels; null uses the size the window had when it last closed, or 1280 x 720 at first start.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Folder for stored data, screenshots and the remembered window size.</summary>
    public required string DataDir { get; init; }

    public string? AssetsDir { get; init; }

    /// <summary>The SVG the window's icon is drawn from; none keeps the system's default icon.</summary>
    public string? IconPath { get; init; }

    public int Seed { get; init; }

    /// <summary>Quit cleanly after this much real time; null runs until the player closes the window.</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>Write a PNG of the window here just before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Play sound through the sound device; off keeps the game silent (tests, CI).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Log the average, 99th-percentile and worst frame times at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Where the log goes from the first line on, the window's and sound device's opening lines included.</summary>
    public ILogSink? LogSink { get; init; }

    /// <summary>The frame rate used until the game asks for another.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>The store's web page for a package, "{id}" standing for it; store addresses open there.</summary>
    public string StorePageTemplate { get; init; } = SystemUrlOpener.ShippedStorePage;
}
