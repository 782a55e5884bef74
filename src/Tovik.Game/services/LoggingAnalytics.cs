using Tovik.Engine;

namespace Tovik;

/// <summary>Analytics without a collector: it only notes the consent it was given.</summary>
public sealed class LoggingAnalytics : IAnalytics
{
    public bool IsConsent { get; private set; }

    public void SetConsent(bool isConsent)
    {
        IsConsent = isConsent;
        Log.Info("Analytics consent: " + (isConsent ? "True" : "False"));
    }
}
