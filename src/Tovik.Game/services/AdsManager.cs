using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The game's side of the ad network: starts it, forwards consent, loads and shows the interstitial
/// and the rewarded video, and turns the network's callbacks into one reward action (before) and one
/// close action per video. Every show reaction runs as a job on the frame thread.
/// </summary>
public sealed class AdsManager : Component, IAdvertising, IAdInitializationListener, IAdLoadListener, IAdShowListener
{
    public const string INTERSTITIAL_VIDEO = "video";
    public const string REWARDED_VIDEO = "rewardedVideo";

    private WorkerManager? _worker;
    private Action? _onReward;
    private Action? _onClose;

    /// <summary>The ad network; built from the game's settings unless a test gives another.</summary>
    public SimulatedAdNetwork Network { get; set; } = null!;

    /// <summary>The game id the network starts with; empty turns ads off.</summary>
    public string GameId => Network.Settings.GameId;

    public void Initialize()
    {
        if (GameId.Length == 0)
        {
            return;
        }
        Network.Initialize(GameId, false, this);
    }

    public void SetConsent(bool isConsent)
    {
        if (GameId.Length == 0)
        {
            return;
        }
        foreach (var category in (string[])["gdpr", "privacy"])
        {
            var metaData = new AdMetaData(category);
            metaData.Set("consent", isConsent ? "True" : "False");
            Network.SetMetaData(metaData);
        }
    }

    public void ShowInterstitialAd(Action? onClose)
    {
        _onClose = onClose;
        Capture();
        SetIndicator(true);
        LoadInterstitialAd();
    }

    public void ShowRewardedVideoAd(Action? onReward, Action? onClose)
    {
        _onReward = onReward;
        _onClose = onClose;
        Capture();
        SetIndicator(true);
        LoadRewardedVideoAd();
    }

    public void LoadInterstitialAd() => Network.Load(INTERSTITIAL_VIDEO, this);

    public void LoadRewardedVideoAd() => Network.Load(REWARDED_VIDEO, this);

    // Load reactions run inside the network's callback.
    public void OnAdLoaded(string placementId) => Network.Show(placementId, this);

    public void OnAdLoadFailed(string placementId, AdLoadError error, string message)
    {
        Log.Warning("Ad load failed for " + placementId + ": " + error + " " + message);
        if (placementId == INTERSTITIAL_VIDEO)
        {
            Job(() =>
            {
                _onClose?.Invoke();
                SetIndicator(false);
            });
        }
        else if (placementId == REWARDED_VIDEO)
        {
            Job(() => HandleError(_onClose));
        }
    }

    public void OnShowStart(string placementId) => Job(() =>
    {
        Audio()?.Mute();
        SetIndicator(false);
    });

    public void OnShowClick(string placementId)
    {
    }

    public void OnShowFailure(string placementId, AdShowError error, string message) => Job(() =>
    {
        Log.Warning("Ad show failed for " + placementId + ": " + error + " " + message);
        Audio()?.SyncVolume();
        TakeClose()?.Invoke();
        SetIndicator(false);
    });

    public void OnShowComplete(string placementId, AdShowCompletionState state)
    {
        if (state == AdShowCompletionState.Unknown)
        {
            // The outcome is unclear: the player is told, and the close action runs once, when the message goes.
            Job(() =>
            {
                Audio()?.SyncVolume();
                HandleError(TakeClose());
            });
            return;
        }
        // One job for both, so the close never lands a frame after the reward.
        var rewarded = state == AdShowCompletionState.Completed && placementId == REWARDED_VIDEO;
        Job(() =>
        {
            if (rewarded)
            {
                var reward = _onReward;
                _onReward = null;
                reward?.Invoke();
            }
            Audio()?.SyncVolume();
            TakeClose()?.Invoke();
            SetIndicator(false);
        });
    }

    public void OnInitializationComplete()
    {
    }

    public void OnInitializationFailed(string message) => Log.Warning("The ad network did not start: " + message);

    void IAdvertising.ShowRewardedVideo(Action onReward, Action onClose) => ShowRewardedVideoAd(onReward, onClose);

    void IAdvertising.ShowInterstitial(Action onClose) => ShowInterstitialAd(onClose);

    protected override void Awake()
    {
        Network ??= new SimulatedAdNetwork(AdNetworkSettings.FromGameSettings());
        _worker = WorkerManager.Worker;
    }

    /// <summary>The "no video" message; its button runs <paramref name="onFailed"/>.</summary>
    private static void HandleError(Action? onFailed)
    {
        Manager.Instance?.Popup.Info.SetTermText("Ads/NoFill").SetButtonListener(onFailed).Show();
        SetIndicator(false);
    }

    private static AudioManager? Audio() => Manager.Instance?.Audio;

    private static void SetIndicator(bool shown) => Manager.Instance?.FrontLoading?.SetActive(shown);

    private Action? TakeClose()
    {
        var close = _onClose;
        _onClose = null;
        return close;
    }

    private void Capture() => _worker ??= WorkerManager.Worker;

    private void Job(Action job)
    {
        var worker = _worker ?? WorkerManager.Worker ?? throw new InvalidOperationException("No frame-thread worker to run an ad reaction on.");
        worker.AddJob(job);
    }
}
