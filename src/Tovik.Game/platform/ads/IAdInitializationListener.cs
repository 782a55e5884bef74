namespace Tovik;

/// <summary>Hears how the ad network's start went; called on a thread-pool thread.</summary>
public interface IAdInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string message);
}
