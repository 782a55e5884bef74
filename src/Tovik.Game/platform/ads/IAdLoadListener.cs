namespace Tovik;

/// <summary>Hears whether a placement loaded; called on a thread-pool thread.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdLoadFailed(string placementId, AdLoadError error, string message);
}
