namespace Tovik;

/// <summary>
/// The advertising layer as the game uses it. Every show answers later, on the frame thread: the
/// reward action once when a rewarded video was watched to the end, the close action after every show.
/// </summary>
public interface IAdvertising
{
    void Initialize();

    void SetConsent(bool isConsent);

    void ShowRewardedVideo(Action onReward, Action onClose);

    void ShowInterstitial(Action onClose);
}
