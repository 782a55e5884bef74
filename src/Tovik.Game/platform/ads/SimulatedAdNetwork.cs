using System.Security.Cryptography;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// An ad network as the game meets it on a device: it starts with a game id, keeps consent facts,
/// loads a placement over a while (and may find no video), plays a loaded video on the game's
/// <see cref="IAdScreen"/>, and answers every listener on a thread-pool thread.
/// </summary>
public sealed class SimulatedAdNetwork(AdNetworkSettings settings)
{
    private readonly Lock _gate = new();
    private readonly HashSet<string> _loaded = [];
    private readonly Dictionary<string, AdMetaData> _metaData = [];
    private bool _initialized;

    public AdNetworkSettings Settings { get; } = settings;

    /// <summary>Where videos are drawn; the game sets it.</summary>
    public IAdScreen? Screen { get; set; }

    public bool IsInitialized
    {
        get
        {
            lock (_gate)
            {
                return _initialized;
            }
        }
    }

    /// <summary>The facts last handed over for <paramref name="category"/>, or null.</summary>
    public AdMetaData? MetaData(string category)
    {
        lock (_gate)
        {
            return _metaData.GetValueOrDefault(category);
        }
    }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var valid = gameId.Length == 7 && gameId.All(char.IsAsciiDigit);
        lock (_gate)
        {
            _initialized |= valid;
        }
        Log.Debug("Ad network start, game id " + gameId + (testMode ? " (test mode)" : ""));
        Later(() =>
        {
            if (valid)
            {
                listener.OnInitializationComplete();
            }
            else
            {
                listener.OnInitializationFailed("The game id must be seven digits.");
            }
        });
    }

    public void SetMetaData(AdMetaData metaData)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        lock (_gate)
        {
            _metaData[metaData.Category] = metaData;
        }
    }

    /// <summary>Loads a video for <paramref name="placementId"/> over the load time; the answer comes on a thread-pool thread.</summary>
    public void Load(string placementId, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _ = Task.Run(async () =>
        {
            await Task.Delay(Settings.LoadTime).ConfigureAwait(false);
            if (!IsInitialized)
            {
                listener.OnAdLoadFailed(placementId, AdLoadError.NotInitialized, "The ad network has not started.");
                return;
            }
            if (Settings.NoFillRate > 0 && RandomNumberGenerator.GetInt32(1_000_000) < Settings.NoFillRate * 1_000_000)
            {
                listener.OnAdLoadFailed(placementId, AdLoadError.NoFill, "No video to show for " + placementId + ".");
                return;
            }
            lock (_gate)
            {
                _loaded.Add(placementId);
            }
            listener.OnAdLoaded(placementId);
        });
    }

    /// <summary>Plays the loaded video of <paramref name="placementId"/>; interstitials may be skipped after a few seconds, rewarded videos not.</summary>
    public void Show(string placementId, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        bool ready;
        lock (_gate)
        {
            ready = _loaded.Remove(placementId);
        }
        var screen = Screen;
        if (!ready || screen is null)
        {
            var error = ready ? AdShowError.NoScreen : AdShowError.NotReady;
            Later(() => listener.OnShowFailure(placementId, error, "Cannot show " + placementId + ": " + error));
            return;
        }

        var skippable = placementId != AdsManager.REWARDED_VIDEO;
        var video = new AdVideo(
            placementId,
            Settings.VideoSeconds,
            skippable ? Settings.SkipAfterSeconds : null,
            state => Later(() => listener.OnShowComplete(placementId, state)),
            () => Later(() => listener.OnShowClick(placementId)));
        Later(() => listener.OnShowStart(placementId));
        screen.Play(video);
    }

    private static void Later(Action callback) => ThreadPool.QueueUserWorkItem(_ => callback());
}
