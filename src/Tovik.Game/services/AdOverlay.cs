using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Plays the ad network's videos as a window-filling card over everything: a countdown, and for an
/// interstitial a skip button after a few seconds (Confirm or Back on a remote). A video torn down
/// before it ends reports that the network cannot tell how it ended.
/// </summary>
public sealed class AdOverlay : Component, IAdScreen
{
    private WorkerManager? _worker;
    private float _elapsed;
    private int _shownSeconds = -1;

    public Text CountdownText = null!;
    public Text NoteText = null!;
    public Button SkipButton = null!;

    /// <summary>The video on show, or null.</summary>
    public AdVideo? Video { get; private set; }

    /// <summary>Whether the skip button is offered now.</summary>
    public bool CanSkip => Video?.SkipAfterSeconds is { } after && _elapsed >= after;

    public void Play(AdVideo video)
    {
        ArgumentNullException.ThrowIfNull(video);
        var worker = _worker ?? throw new InvalidOperationException("The advertisement overlay was never started.");
        worker.AddJob(() => Begin(video));
    }

    public void Skip()
    {
        if (CanSkip)
        {
            End(AdShowCompletionState.Skipped);
        }
    }

    /// <summary>The card was clicked.</summary>
    public void ClickCard() => Video?.Click();

    protected override void Awake() => _worker = WorkerManager.Worker;

    protected override void Update()
    {
        if (Video is null)
        {
            return;
        }
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= Video.Seconds)
        {
            End(AdShowCompletionState.Completed);
            return;
        }
        var left = (int)MathF.Ceiling(Video.Seconds - _elapsed);
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            LocalizedText.ShowPlain(CountdownText, left.ToString(CultureInfo.InvariantCulture));
        }
        SkipButton.SceneObject.SetActive(CanSkip);
        if (CanSkip && (Input.GetKeyDown(Key.Confirm) || Input.GetKeyDown(Key.Back)))
        {
            Skip();
        }
    }

    protected override void OnDestroy()
    {
        Video?.End(AdShowCompletionState.Unknown);
        Video = null;
    }

    private void Begin(AdVideo video)
    {
        Video?.End(AdShowCompletionState.Unknown);
        Video = video;
        _elapsed = 0;
        _shownSeconds = -1;
        LocalizedText.Show(NoteText, video.SkipAfterSeconds is null ? "Ads/RewardedNote" : "Ads/InterstitialNote");
        SkipButton.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    private void End(AdShowCompletionState state)
    {
        var video = Video;
        Video = null;
        SceneObject.SetActive(false);
        video?.End(state);
    }
}
