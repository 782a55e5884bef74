namespace Tovik;

/// <summary>Hears what happens to a shown video; called on a thread-pool thread, never on the frame thread.</summary>
public interface IAdShowListener
{
    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowFailure(string placementId, AdShowError error, string message);

    void OnShowComplete(string placementId, AdShowCompletionState state);
}
