namespace Tovik;

/// <summary>The analytics layer as the game uses it: events are kept only with the player's consent.</summary>
public interface IAnalytics
{
    bool IsConsent { get; }

    /// <summary>Starts or stops collection; withdrawing consent also deletes what was kept and not yet sent.</summary>
    void SetConsent(bool isConsent);

    /// <summary>Records one event; answers whether it was kept.</summary>
    AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object> parameters);

    /// <summary>The address of the player's personal-data page, or none when it cannot be had; answered on the frame thread.</summary>
    void RequestDataPage(Action<Uri?> onResult);
}
