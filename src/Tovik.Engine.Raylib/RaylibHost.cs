using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovik.Engine.UI;
using static Raylib_cs.Raylib;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Runs the engine in a desktop window on real time: opens a resizable window, feeds it the keyboard, mouse, touch
/// and gamepad, draws each frame, and on close (or after the asked time) quits cleanly: the quitting flag is raised,
/// the quit hooks run and every object, persistent ones too, is destroyed before the window goes.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const string WindowSizeFile = "window.txt";
    private const int FirstStartWidth = 1280;
    private const int FirstStartHeight = 720;
    private static readonly int[] _iconSizes = [32, 64, 128];

    /// <summary>The longest a resting window goes without being drawn.</summary>
    private const double RestRedrawSeconds = 1d;

    /// <summary>The one line a start without a display ends with.</summary>
    public const string NoDisplayMessage = "no display: run it in a desktop session or under xvfb-run";

    private readonly RaylibHostOptions _options;
    private readonly RaylibInput _input = new();
    private readonly RaylibRenderer _renderer;
    private readonly Stopwatch _clock = new();
    private string? _nativeFolder;
    private bool _vsync;
    private readonly List<PosixSignalRegistration> _signals = [];
    private volatile bool _stopAsked;
    private readonly List<double> _frameTimes = [];
    private bool _disposed;
    private readonly SystemScreenSaver _screenSaver = new();
    private (int Width, int Height) _windowedSize;
    private Task<byte[][]?>? _icon;

    /// <summary>
    /// Starts loading what opening the window waits for but can do without it (the system's graphics driver):
    /// called first thing, it runs while the program reads its settings.
    /// </summary>
    public static void Prepare() => WindowPreload.Start();

    /// <summary>
    /// Opens the window and starts an engine in it; throws <see cref="InvalidOperationException"/> if no window can
    /// be opened. <paramref name="whileOpening"/>, with the new engine current, runs on the pool while the window
    /// opens (registering what the game builds later); what it throws comes out of here, the window closed again.
    /// </summary>
    public RaylibHost(RaylibHostOptions options, Action? whileOpening = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        Directory.CreateDirectory(options.DataDir);
        WindowPreload.Start();
        // Loading the SVG reader and Skia takes about as long as opening the window; both happen at once, and the
        // icon is drawn after them on the pool and set by the first frame that finds it ready.
        _icon = Task.Run(() =>
        {
            SvgRasterizer.WarmUp();
            return IconLayers(options.IconPath);
        });

        // Nothing of the engine needs the window until the first frame, so it is built before, and the caller's
        // part runs beside the window's opening.
        Runtime = new EngineRuntime(new EngineOptions
        {
            Seed = options.Seed,
            DataDir = options.DataDir,
            AssetsDir = options.AssetsDir,
            // The host is the one place that reads the wall clock; the engine counts real time on from here.
            StartTimeUtc = DateTime.UtcNow,
            Platform = CurrentPlatform(),
            SystemLanguage = SystemLocale.LanguageCode(),
            Input = _input,
            UrlOpener = new SystemUrlOpener(options.StorePageTemplate),
            Clipboard = new RaylibClipboard(),
            ScreenSaver = _screenSaver,
        });
        if (options.LogSink is { } sink)
        {
            Runtime.Log.AddSink(sink);
        }

        Canvases = CanvasSystem.Of(Runtime);
        _renderer = new RaylibRenderer(Runtime, keepLastFrame: options.ScreenshotPath is not null);
        Runtime.Loop.DrawSystems.Add(_renderer);
        Runtime.Time.TargetFrameRate = options.TargetFrameRate;
        var beside = whileOpening is null ? Task.CompletedTask : Task.Run(whileOpening);
        try
        {
            OpenWindow();
        }
        catch
        {
            // The caller's part is not waited for its outcome: without a window the start ends here.
            ((IAsyncResult)beside).AsyncWaitHandle.WaitOne();
            Runtime.Dispose();
            throw;
        }

        try
        {
            if (options.Sound)
            {
                OpenSound();
            }

            if (WindowButtonHook.Install(_input.Buttons) is { } reason)
            {
                Runtime.Log.Write(LogLevel.Debug, $"Mouse buttons are read once per frame: {reason}.");
            }

            UpdateWindowSize();
            beside.GetAwaiter().GetResult();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public EngineRuntime Runtime { get; }

    public CanvasSystem Canvases { get; }

    /// <summary>Runs frames until the game quits or the window is closed; then shuts down. Returns the process exit code.</summary>
    public int Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CatchStopSignals();
        using (var process = Process.GetCurrentProcess())
        {
            Runtime.Log.Write(LogLevel.Debug, FormattableString.Invariant($"First frame {(DateTime.Now - process.StartTime).TotalSeconds:0.00} s after the process started."));
        }

        _clock.Start();
        var steps = new FrameStepClock();
        var deadline = 0d;
        var screenshotTaken = false;
        var rest = Runtime.Loop.Rest;
        var focused = false;
        var lastDrawn = 0d;

        // The host paces frames itself (raylib's own wait would sit inside the render point of the frame).
        SetTargetFPS(0);
        while (!Runtime.Application.HasQuit)
        {
            var now = _clock.Elapsed.TotalSeconds;
            var delta = steps.Next(now, FramePeriod());

            SetIconWhenReady();
            UpdateWindowSize();
            Runtime.Application.IsFocused = IsWindowFocused() && !IsWindowMinimized();
            _input.ReadPresses();
            if (_input.WasPressed(KeyboardKey.F11) || _input.TakeAltEnter())
            {
                ToggleFullScreen();
            }

            if (!IsWindowFullscreen())
            {
                _windowedSize = (GetScreenWidth(), GetScreenHeight());
            }

            if (_input.WasPressed(KeyboardKey.F12))
            {
                _renderer.ScreenshotRequest = Path.Combine(_options.DataDir, "screenshots", $"pelloria-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png");
                rest.DrawNextFrame();
            }

            var closing = WindowShouldClose() || _stopAsked || (_options.ExitAfterSeconds is { } limit && now >= limit);
            if ((closing && _options.ScreenshotPath is not null) || Runtime.Application.IsFocused != focused || now - lastDrawn >= RestRedrawSeconds)
            {
                // A screenshot is always of a freshly drawn frame; a window shown again, or one resting for long, is
                // drawn afresh in case the system lost what it showed.
                rest.DrawNextFrame();
            }

            focused = Runtime.Application.IsFocused;
            var frameStart = _clock.Elapsed.TotalMilliseconds;
            Runtime.RunFrame(delta, now);
            if (rest.LastFrameDrawn)
            {
                lastDrawn = now;
            }
            else
            {
                // The buffer swap that reads the window's events did not happen.
                PollInputEvents();
            }

            if (_options.FrameStats)
            {
                _frameTimes.Add(_clock.Elapsed.TotalMilliseconds - frameStart);
            }
            if (closing && !screenshotTaken && _options.ScreenshotPath is { } path)
            {
                // The frame just drawn is what the window shows as it closes.
                screenshotTaken = true;
                _renderer.SaveScreenshot(path);
            }

            if (closing)
            {
                Runtime.Application.Quit();
                Runtime.RunFrame(0f, _clock.Elapsed.TotalSeconds);
            }

            deadline = WaitForNextFrame(deadline);
        }

        if (!screenshotTaken && _options.ScreenshotPath is { } lastPath)
        {
            // The game quit by itself; its last frame is still in the off-screen target.
            _renderer.SaveScreenshot(lastPath);
        }

        var seconds = _clock.Elapsed.TotalSeconds;
        var frames = Runtime.Time.FrameCount;
        Runtime.Log.Write(LogLevel.Info, FormattableString.Invariant($"Window closed after {frames} frames in {seconds:0.0} s ({(frames > 0 ? frames / seconds : 0):0.0} frames per second)."));
        ReportFrameTimes();
        return 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        Runtime.Dispose();
        _screenSaver.Dispose();
        RememberWindowSize();
        _renderer.Dispose();
        CloseWindow();
        try
        {
            if (_nativeFolder is not null)
            {
                Directory.Delete(_nativeFolder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>Ctrl+C in the terminal, or a stop from the system, closes the game the same clean way as the window's close button.</summary>
    private void CatchStopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _stopAsked = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system delivers every signal; the window's close button still works.
            }
        }
    }

    /// <summary>The seconds between frames as they are paced: the monitor's refresh with vertical sync, else the target frame rate; 0 when frames are not paced.</summary>
    private double FramePeriod()
    {
        var rate = Runtime.Time.VSyncCount > 0
            ? GetMonitorRefreshRate(GetCurrentMonitor())
            : TargetFrameRate();
        return rate > 0 ? 1d / rate : 0d;
    }

    /// <summary>The frame rate the game asks for, else the one the host was started with.</summary>
    private int TargetFrameRate() => Runtime.Time.TargetFrameRate > 0 ? Runtime.Time.TargetFrameRate : _options.TargetFrameRate;

    /// <summary>Sleeps until the frame after <paramref name="deadline"/> is due at the target frame rate; a late frame starts the schedule afresh.</summary>
    private double WaitForNextFrame(double deadline)
    {
        // With vertical sync asked for, the swap itself paces the frames and the frame-rate target is ignored.
        var vsync = Runtime.Time.VSyncCount > 0;
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        var frameRate = TargetFrameRate();
        if (vsync || frameRate <= 0)
        {
            return 0d;
        }

        var now = _clock.Elapsed.TotalSeconds;
        var next = deadline + (1d / frameRate);
        if (next < now)
        {
            return now;
        }

        WaitTime(next - now);
        return next;
    }

    /// <summary>How long the frames took to update and draw (not the wait for the next frame), after the first second.</summary>
    private void ReportFrameTimes()
    {
        if (!_options.FrameStats || _frameTimes.Count < 2)
        {
            return;
        }

        // Asked for on the command line, the report is written even after the game turned its log down to warnings.
        if (Runtime.Log.MinimumLevel > LogLevel.Info)
        {
            Runtime.Log.MinimumLevel = LogLevel.Info;
        }

        var times = _frameTimes.Skip(Math.Min(60, _frameTimes.Count / 2)).Order().ToArray();
        var average = times.Average();
        var p99 = times[(int)Math.Min(times.Length - 1, Math.Ceiling(times.Length * 0.99) - 1)];
        Runtime.Log.Write(LogLevel.Info, FormattableString.Invariant(
            $"Frame times over {times.Length} frames: average {average:0.00} ms, 99th percentile {p99:0.00} ms, worst {times[^1]:0.00} ms"));
        var rest = Runtime.Loop.Rest;
        var all = Math.Max(1, rest.FramesDrawn + rest.FramesSkipped);
        Runtime.Log.Write(LogLevel.Info, FormattableString.Invariant(
            $"Frames drawn {rest.FramesDrawn}, skipped {rest.FramesSkipped} ({100d * rest.FramesSkipped / all:0}% rested: nothing on screen changed)"));
    }

    private void OpenWindow()
    {
        // The window library crashes the process when it finds no display, so look before opening.
        if (!Display.IsAvailable())
        {
            throw new InvalidOperationException(NoDisplayMessage);
        }

        NativeLog.Install();
        WindowButtonHook.Prepare();
        SetConfigFlags(ConfigFlags.ResizableWindow);
        var remembered = RememberedPlacement();
        var (width, height) = _options.WindowSize ?? (remembered is { } last ? (last.Width, last.Height) : (FirstStartWidth, FirstStartHeight));
        _windowedSize = (width, height);

        // Raylib saves its own F12 capture into the folder current when the window opens; give it a private
        // folder that goes with the window, so only the game's screenshots (in the data folder) remain.
        var working = Directory.GetCurrentDirectory();
        _nativeFolder = Directory.CreateTempSubdirectory("tovik-window-").FullName;
        Directory.SetCurrentDirectory(_nativeFolder);
        WindowPreload.Wait();
        try
        {
            InitWindow(width, height, _options.Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(working);
            WindowPreload.Release();
        }

        if (!IsWindowReady())
        {
            throw new InvalidOperationException(NoDisplayMessage);
        }

        // Escape is the game's back key, not a way out of the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        // An asked-for size opens a window; otherwise the game opens the way it was left.
        if (_options.Fullscreen || (_options.WindowSize is null && remembered is { Fullscreen: true }))
        {
            ToggleFullScreen();
        }
    }

    /// <summary>The window's icon in the sizes task bars and window lists ask for most, as RGBA layers; none without an icon file.</summary>
    private static byte[][]? IconLayers(string? path)
    {
        if (path is null)
        {
            return null;
        }

        using var picture = new Picture("GameIcon", File.ReadAllText(path));
        return [.. _iconSizes.Select(size => SvgRasterizer.Rasterize(picture, size, size))];
    }

    /// <summary>Sets the icon once it is drawn; a missing or broken icon only leaves the default one.</summary>
    private unsafe void SetIconWhenReady()
    {
        if (_icon is not { IsCompleted: true } drawn)
        {
            return;
        }

        _icon = null;
        byte[][] layers;
        try
        {
            if (drawn.GetAwaiter().GetResult() is not { } made)
            {
                return;
            }

            layers = made;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or AssetLoadException)
        {
            Runtime.Log.Write(LogLevel.Warning, $"The window keeps the default icon: {error.Message}");
            return;
        }

        var handles = layers.Select(layer => GCHandle.Alloc(layer, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Raylib_cs.Image[layers.Length];
            for (var i = 0; i < images.Length; i++)
            {
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = _iconSizes[i],
                    Height = _iconSizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            // The window system copies the pixels, so they may go once the call returns.
            fixed (Raylib_cs.Image* first = images)
            {
                SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }
    }

    /// <summary>
    /// Opens the sound device with the sound libraries' own lines kept off the terminal (they go to the log as
    /// detail); without a real device the game says so in one line and plays silently.
    /// </summary>
    private void OpenSound()
    {
        RaylibAudioDevice? sound = null;
        var printed = string.Empty;
        var lines = NativeLog.Collect(() => printed = StandardErrorCapture.Run(() => sound = new RaylibAudioDevice()));
        foreach (var line in lines.Concat(printed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
        {
            Runtime.Log.Write(LogLevel.Debug, line);
        }

        Runtime.Module<Audio.AudioSystem>().Device = sound!;
        if (!sound!.IsReady || lines.Exists(IsNullBackend))
        {
            Runtime.Log.Write(LogLevel.Warning, "No sound device was found; the game plays silently.");
        }
    }

    /// <summary>The sound library falls back to a device that plays nothing when there is no sound card.</summary>
    private static bool IsNullBackend(string line) => line.Contains("Backend", StringComparison.Ordinal) && line.Contains("Null", StringComparison.Ordinal);

    private void UpdateWindowSize()
    {
        var size = new Vector2(GetRenderWidth(), GetRenderHeight());
        _input.WindowSize = size;
        Canvases.WindowSize = size;
    }

    /// <summary>F11 and Alt+Enter: full screen on the current monitor, and back to the window's last size.</summary>
    private void ToggleFullScreen()
    {
        if (IsWindowFullscreen())
        {
            Raylib_cs.Raylib.ToggleFullscreen();
            SetWindowSize(_windowedSize.Width, _windowedSize.Height);
            return;
        }

        var monitor = GetCurrentMonitor();
        SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        Raylib_cs.Raylib.ToggleFullscreen();
    }

    private WindowPlacement? RememberedPlacement()
    {
        var file = Path.Combine(_options.DataDir, WindowSizeFile);
        try
        {
            return File.Exists(file) ? WindowPlacement.Parse(File.ReadAllText(file)) : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // An unreadable note of the last size only means the first-start size.
            return null;
        }
    }

    /// <summary>The window's last size in a window, and whether it closed full screen, for the next start.</summary>
    private void RememberWindowSize()
    {
        var placement = new WindowPlacement(_windowedSize.Width, _windowedSize.Height, IsWindowFullscreen());
        try
        {
            File.WriteAllText(Path.Combine(_options.DataDir, WindowSizeFile), placement.Format());
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Write(LogLevel.Warning, $"Could not remember the window size: {error.Message}");
        }
    }

    /// <summary>The longest side a window may have, in pixels.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>Reads "WIDTHxHEIGHT" with both sides from 1 to <see cref="MaxWindowSide"/>.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width is < 1 or > MaxWindowSide || height is < 1 or > MaxWindowSide)
        {
            return false;
        }

        size = (width, height);
        return true;
    }

    private static AppPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? AppPlatform.Windows : OperatingSystem.IsMacOS() ? AppPlatform.MacOS : AppPlatform.Linux;
}
