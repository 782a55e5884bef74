using System.Numerics;

namespace Tovik.Engine.Hosting;

/// <summary>
/// Runs the engine without a window or sound on a virtual clock: every frame has exactly the length asked for,
/// input is scripted, and a failing hook fails the step that ran it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataDir;
    private readonly bool _throwOnErrors;
    private double _realTime;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        _throwOnErrors = options.ThrowOnErrors;
        var dataDir = options.DataDir;
        if (dataDir is null)
        {
            _ownedDataDir = dataDir = Directory.CreateTempSubdirectory("tovik-headless-").FullName;
        }

        DataDir = dataDir;
        Logs = new MemoryLogSink();
        Urls = new RecordingUrlOpener();
        Runtime = new EngineRuntime(new EngineOptions
        {
            Seed = options.Seed,
            DataDir = dataDir,
            AssetsDir = options.AssetsDir,
            StartTimeUtc = options.StartTime,
            FixedDeltaTime = options.FixedDeltaTime,
            Platform = AppPlatform.Headless,
            SystemLanguage = options.SystemLanguage,
            Input = Input,
            UrlOpener = Urls,
            Clipboard = Clipboard,
            ScreenSaver = ScreenSaver,
            CollectErrors = true,
        });
        Runtime.Log.AddSink(Logs);
    }

    public EngineRuntime Runtime { get; }

    public string DataDir { get; }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Logs { get; }

    public RecordingUrlOpener Urls { get; }

    public RecordingClipboard Clipboard { get; } = new();

    public RecordingScreenSaver ScreenSaver { get; } = new();

    /// <summary>Talks to this host's engine between frames when the calling flow holds more than one (see <see cref="EngineRuntime.Enter"/>).</summary>
    public RuntimeScope Enter() => Runtime.Enter();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (fewer if the game quits).</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames && !Runtime.Application.HasQuit; i++)
        {
            _realTime += dt;
            Runtime.RunFrame(dt, _realTime);
            ThrowCollected();
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        var frames = (int)Math.Ceiling((seconds / dt) - 1e-4);
        Step(Math.Max(frames, 1), dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/> frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(1, dt);
        }

        return condition();
    }

    public void Press(Key key) => Input.Press(key);

    public void Release(Key key) => Input.Release(key);

    public void Tap(Key key) => Input.Tap(key);

    public void PointerDown(Vector2 position) => Input.PointerDown(position);

    public void PointerUp() => Input.PointerUp();

    public void PointerMove(Vector2 position) => Input.PointerMove(position);

    public void Scroll(Vector2 position, float notches) => Input.Scroll(position, notches);

    public void Click(Vector2 position) => Input.Click(position);

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataDir is not null)
        {
            try
            {
                Directory.Delete(_ownedDataDir, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere only leaves a temporary folder behind.
            }
        }
    }

    private void ThrowCollected()
    {
        if (!_throwOnErrors || Runtime.Errors.Count == 0)
        {
            return;
        }

        var errors = Runtime.TakeErrors();
        throw errors.Count == 1
            ? new InvalidOperationException($"A hook failed in frame {Runtime.Time.FrameCount}: {errors[0].Message}", errors[0])
            : new AggregateException($"{errors.Count} hooks failed in frame {Runtime.Time.FrameCount}.", errors);
    }
}
