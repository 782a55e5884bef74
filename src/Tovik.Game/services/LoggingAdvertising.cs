using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Advertising without an ad network: every video "plays" at once and is watched to the end, and
/// its answer arrives a frame later through the worker, the way a network's callbacks do.
/// </summary>
public sealed class LoggingAdvertising : IAdvertising
{
    private bool _consent;

    public void Initialize() => Log.Info("Ads initialised.");

    public void SetConsent(bool isConsent)
    {
        _consent = isConsent;
        Log.Info("Ads consent: " + (isConsent ? "True" : "False"));
    }

    public void ShowRewardedVideo(Action onReward, Action onClose)
    {
        Log.Info("Rewarded video shown (personalised: " + (_consent ? "True" : "False") + ").");
        Later(() =>
        {
            onReward();
            onClose();
        });
    }

    public void ShowInterstitial(Action onClose)
    {
        Log.Info("Interstitial video shown.");
        Later(onClose);
    }

    private static void Later(Action action)
    {
        if (WorkerManager.Worker is { } worker)
        {
            worker.AddJob(action);
        }
        else
        {
            action();
        }
    }
}
