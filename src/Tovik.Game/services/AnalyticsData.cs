/*
 * Events go out two ways: an instance gathers values through chained Set calls until Send, while
 * the static Send overloads report at once and log the result.
 */
using Tovik.Engine;

namespace Tovik;

/// <summary>The game's events to the analytics layer, which keeps them only with the player's consent.</summary>
public sealed class AnalyticsData(Enum.AnalyticsEvent eventKey)
{
    private readonly Dictionary<string, object> _analyticsDictionary = [];

    public string EventKey { get; } = eventKey.ToString();

    public static void SetConsent(bool isConsent) => Layer()?.SetConsent(isConsent);

    public static void Send(string eventName, string parameterName, object value) =>
        Report(eventName, new Dictionary<string, object> { [parameterName] = value });

    public static void Send(string eventName) => Report(eventName, new Dictionary<string, object>());

    public AnalyticsData Set(params string[] keys) => Set(keys, 1f);

    public AnalyticsData Set(string[] keys, float value)
    {
        // Keys join into one path, so "shop" and "open" with 2 store "shop:open" = 2; setting the
        // same path again overwrites its value.
        _analyticsDictionary[string.Join(":", keys)] = value;
        return this;
    }

    public void Send() => Layer()?.Send(EventKey, _analyticsDictionary);

    private static void Report(string eventName, Dictionary<string, object> parameters)
    {
        // Without a Manager there is no layer, and the log then shows NotConsented as well.
        var result = Layer()?.Send(eventName, parameters) ?? AnalyticsResult.NotConsented;
        Log.Debug("Send CustomEvent " + eventName + " Result " + result);
    }

    private static IAnalytics? Layer() => Manager.Instance?.Login.Analytics;
}
