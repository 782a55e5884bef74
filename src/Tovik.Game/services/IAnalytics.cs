namespace Tovik;

/// <summary>The analytics layer as the game uses it: events are kept only with the player's consent.</summary>
public interface IAnalytics
{
    void SetConsent(bool isConsent);
}
