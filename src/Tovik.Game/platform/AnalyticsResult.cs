namespace Tovik;

/// <summary>What became of one analytics event.</summary>
public enum AnalyticsResult
{
    Ok = 0,

    /// <summary>The player has not consented: nothing is kept.</summary>
    NotConsented = 1,

    /// <summary>The event could not be written.</summary>
    StoreFailed = 2,
}
