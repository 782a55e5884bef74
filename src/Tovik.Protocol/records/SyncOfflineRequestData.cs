namespace Tovik;

/// <summary>The journal's entries, oldest first, for the server to apply in that order.</summary>
public class SyncOfflineRequestData : RequestData
{
    /// <summary>The most entries one request carries; a longer journal goes in several.</summary>
    public const int MostEntries = 50;

    public List<OfflineEntry> Entries = [];
}
