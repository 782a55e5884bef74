using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Analytics without a collector: while the player consents, each event is appended as one JSON line
/// to the pending-events file in the data folder (what a collector would send on); without consent
/// nothing is kept, and withdrawing consent deletes the file. The personal-data page comes from the
/// game server through the games service, for the signed-in player.
/// </summary>
public sealed class SimulatedAnalytics(string? eventFile, Func<IGamesServices?> services) : IAnalytics
{
    public const string FileName = "analytics-events.jsonl";

    private readonly Lock _gate = new();

    public bool IsConsent { get; private set; }

    public string? EventFile => eventFile;

    public void SetConsent(bool isConsent)
    {
        lock (_gate)
        {
            IsConsent = isConsent;
            if (!isConsent && eventFile is not null && File.Exists(eventFile))
            {
                File.Delete(eventFile);
            }
        }
    }

    public AnalyticsResult Send(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        lock (_gate)
        {
            if (!IsConsent)
            {
                return AnalyticsResult.NotConsented;
            }
            if (eventFile is null)
            {
                return AnalyticsResult.Ok;
            }
            var line = new JObject
            {
                ["event"] = eventName,
                ["at"] = Time.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                ["parameters"] = JObject.FromObject(parameters),
            };
            try
            {
                File.AppendAllText(eventFile, line.ToString(Formatting.None) + "\n");
                return AnalyticsResult.Ok;
            }
            catch (IOException e)
            {
                Log.Warning("An analytics event could not be kept: " + e.Message);
                return AnalyticsResult.StoreFailed;
            }
        }
    }

    public void RequestDataPage(Action<Uri?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (services() is { IsAuthenticated: true } signedIn)
        {
            signedIn.RequestDataPage(onResult);
        }
        else
        {
            onResult(null);
        }
    }
}
