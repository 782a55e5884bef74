namespace Tovik.Engine;

/// <summary>Quit, the quitting flag and hooks, URL opening and the platform facts of one engine run.</summary>
public sealed class ApplicationState
{
    private static readonly string[] _allowedSchemes = ["http", "https", "mailto", "market"];

    private readonly EngineRuntime _runtime;
    private readonly IScreenSaver? _screenSaver;
    private bool _quitRequested;
    private bool _keepScreenOn;

    internal ApplicationState(EngineRuntime runtime, EngineOptions options)
    {
        _runtime = runtime;
        Platform = options.Platform;
        Identifier = options.Identifier;
        SystemLanguage = options.SystemLanguage;
        UrlOpener = options.UrlOpener;
        Clipboard = options.Clipboard;
        _screenSaver = options.ScreenSaver;
    }

    public AppPlatform Platform { get; }

    public string Identifier { get; }

    /// <summary>The two-letter code of the system's language, as the host found it ("en" when it found none).</summary>
    public string SystemLanguage { get; }

    public IUrlOpener? UrlOpener { get; set; }

    public IClipboard? Clipboard { get; set; }

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false where there is none.</summary>
    public bool CopyText(string text)
    {
        if (Clipboard is null)
        {
            _runtime.Log.Write(LogLevel.Warning, "No clipboard to copy to.");
            return false;
        }

        Clipboard.SetText(text);
        return true;
    }

    /// <summary>Whether the window has the keyboard focus and is not minimised; the host keeps it current, headless runs stay focused.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Holds the display awake (no blanking, no screen saver) while true; given back at quit at the latest.</summary>
    public bool KeepScreenOn
    {
        get => _keepScreenOn;
        set
        {
            if (value == _keepScreenOn || (value && IsQuitting))
            {
                return;
            }

            _keepScreenOn = value;
            try
            {
                _screenSaver?.SetInhibited(value);
            }
            catch (Exception error)
            {
                _runtime.Log.Write(LogLevel.Warning, $"Could not {(value ? "hold" : "release")} the screen saver: {error.Message}");
            }
        }
    }

    /// <summary>True from the moment the quit sequence begins; never false again.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True once the quit sequence has run: the host stops its loop.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Raised at the start of the quit sequence, before the components' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>A quit was asked for and runs at the end of the next frame.</summary>
    public bool QuitRequested => _quitRequested && !HasQuit;

    /// <summary>Asks to quit; the quit sequence runs at the end of the current frame.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Opens a web, mail or store address; anything else (files, programs) is refused so outside text cannot start them.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || Array.IndexOf(_allowedSchemes, address.Scheme) < 0)
        {
            _runtime.Log.Write(LogLevel.Warning, $"Refused to open '{url}': only http, https, mailto and market addresses are opened.");
            return false;
        }

        if (UrlOpener is null)
        {
            _runtime.Log.Write(LogLevel.Warning, $"No browser to open '{url}'.");
            return false;
        }

        try
        {
            UrlOpener.Open(address);
            return true;
        }
        catch (Exception error)
        {
            _runtime.Log.Write(LogLevel.Error, $"Could not open '{url}': {error.Message}");
            return false;
        }
    }

    internal void QuitIfRequested()
    {
        if (_quitRequested && !HasQuit)
        {
            RunQuit();
        }
    }

    /// <summary>Raises the flag, the event and the quit hooks, then destroys every object, persistent ones too.</summary>
    internal void RunQuit()
    {
        if (HasQuit)
        {
            return;
        }

        IsQuitting = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception error)
        {
            _runtime.ReportError("A quit handler", error);
        }

        _runtime.Lifecycle.RunQuit(_runtime.Scenes.Loaded);
        KeepScreenOn = false;
        HasQuit = true;
    }
}
