using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.EndToEnd.Tests.Support;

/// <summary>
/// The whole game under the headless host, pointed at a real server, with its data folder kept
/// between starts so a test can quit and start again like a player. It answers the popups the
/// login asks (agreeing to the consent question) and keeps a list of the ones it saw.
/// </summary>
public sealed class GameClient : IDisposable
{
    /// <summary>The message popups a test may expect, by their term key.</summary>
    private static readonly string[] _infoKeys =
        ["NoConnection", "SystemError", "NotLogin", "NoPlayServices", "AccountReplaced", "Game/CheatDetected", "StoreRecovered", "SaveFailed", "OfflineRefused"];

    public GameClient(string dataDir, Uri? server, int seed = 1, params (string Key, string Value)[] settings)
        : this(dataDir, server, seed, new HeadlessOptions().StartTime, settings)
    {
    }

    /// <param name="startTime">The device clock at start, for a game that cannot ask the server for the time.</param>
    public GameClient(string dataDir, Uri? server, int seed, DateTime startTime, params (string Key, string Value)[] settings)
    {
        Host = new HeadlessHost(new HeadlessOptions { AssetsDir = AssetsDir, DataDir = dataDir, Seed = seed, StartTime = startTime });
        var values = settings.Select(s => new KeyValuePair<string, string?>(s.Key, s.Value)).ToList();
        if (server is not null)
        {
            values.Add(new(ConnectionSettings.ServerUrlName, server.ToString()));
        }

        GameBootstrap.Register(new Settings(values));
        GameBootstrap.Start();
    }

    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    public HeadlessHost Host { get; }

    /// <summary>The popups answered so far: "Consent" or the message's term key, in order.</summary>
    public List<string> Popups { get; } = [];

    /// <summary>How many of the answered popups stood under the loading overlay, where a click cannot reach them.</summary>
    public int PopupsUnderOverlay { get; private set; }

    /// <summary>Whether open popups are answered (the consent with "agree", a message with its button).</summary>
    public bool AnswerPopups { get; set; } = true;

    public GameScreen Screen => (GameScreen)ScreenBase.GetInstance()!;

    public DataSelf Data => DataSelf.Instance!;

    public Manager Root => Manager.Instance!;

    /// <summary>The popup on top of the stack, if one is open.</summary>
    public PopupBase? TopPopup => PopupBase.PopupStack.Count > 0 && PopupBase.PopupStack.Peek() is { IsPopupActive: true } top ? top : null;

    /// <summary>Starts the game and steps until the main menu is up.</summary>
    public GameClient ToMenu()
    {
        Assert.True(Until(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }), "The main menu never came up:\n" + LogText());

        // The game keeps only warnings after its first login; a test wants the whole trail.
        Host.Runtime.Log.MinimumLevel = LogLevel.Debug;
        return this;
    }

    /// <summary>
    /// Steps frames until the condition holds, answering popups on the way, with a real pause
    /// between frames so the transfers on the thread pool can finish; false after the time limit.
    /// </summary>
    public bool Until(Func<bool> condition, int seconds = 60)
    {
        var deadline = Environment.TickCount64 + (seconds * 1000L);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                return false;
            }

            Step();
            Thread.Sleep(1);
        }

        return true;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1);
            if (AnswerPopups)
            {
                Answer();
            }
        }
    }

    /// <summary>Ends a run at once with the given figures, as the game screen does when the last life goes.</summary>
    public PopupGameOver EndRun(int wave, int score, int totalSkeet, int totalBomb = 0)
    {
        var popup = Screen.PopupGameOver;
        popup.Show(wave, score, totalSkeet, totalBomb);
        Assert.True(Until(() => popup.IsPopupActive), "The result never showed:\n" + LogText());
        return popup;
    }

    public string LogText() => string.Join("\n", Host.Logs.Entries.Select(e => $"[{e.Level}] {e.Message}"));

    public void Dispose() => Host.Dispose();

    private void Answer()
    {
        // The result popup may open over a message shown just before it; the message is still answered.
        var waiting = PopupBase.PopupStack.FirstOrDefault(p => p.IsPopupActive && p is PopupInfo or PopupConsent);
        if (waiting is not null && Root.FrontLoading?.ActiveSelf == true)
        {
            PopupsUnderOverlay++;
        }

        switch (waiting)
        {
            case PopupConsent consent:
                Popups.Add("Consent");
                consent.ButtonList[^1].Press();
                break;
            case PopupInfo info:
                var text = info.InfoText?.Content ?? "";
                Popups.Add(_infoKeys.FirstOrDefault(k => TermLookup.Translate("Popup/" + k) == text) ?? text);
                info.CloseButton!.Press();
                break;
        }
    }
}
