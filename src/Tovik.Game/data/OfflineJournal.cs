using System.Security.Cryptography;
using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The changes settled on the device that the server has not taken yet, oldest first. It lives in
/// the engine's store beside the tables, encrypted like them, and each change is put there before the
/// table it changes is committed, so both reach the disk in the same write or neither does. The login
/// sends it to the server and drops what the server answered for.
/// </summary>
public sealed class OfflineJournal
{
    /// <summary>The storage key of the journal.</summary>
    public const string Key = "Journal";

    private readonly List<OfflineEntry> _entries;

    private OfflineJournal(List<OfflineEntry> entries) => _entries = entries;

    public IReadOnlyList<OfflineEntry> Entries => _entries;

    /// <summary>
    /// The stored journal; an unreadable one is moved to a file beside the store (reported through
    /// <paramref name="report"/>) and the journal starts empty.
    /// </summary>
    public static OfflineJournal Load(Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!Store.HasKey(Key))
        {
            return new OfflineJournal([]);
        }

        string reason;
        try
        {
            var entries = JsonConvert.DeserializeObject<List<OfflineEntry>>(Encryption.Decrypt(Store.GetString(Key)));
            return new OfflineJournal(entries?.Where(e => !string.IsNullOrEmpty(e.Id)).ToList() ?? []);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException)
        {
            reason = e.Message;
        }

        var file = Store.SetAsideValue(Key);
        report($"The offline journal cannot be read ({reason}); {(file is null ? "it was dropped" : $"it was kept as '{file}'")}.");
        return new OfflineJournal([]);
    }

    /// <summary>
    /// Adds a change; it reaches the disk with the next commit, which the caller's table save makes. Run records
    /// are kept on the newest few runs only: each one beat the best before it, so the older ones could only put a
    /// lower score on the board, and the journal stays small however long the player stays offline.
    /// </summary>
    public void Record(OfflineEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _entries.Add(entry);
        var records = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Record is not null && ++records > ReplayUploader.MostKept)
            {
                _entries[i].Record = null;
            }
        }

        Write();
    }

    /// <summary>Drops the entries with these ids (not committed).</summary>
    public void Remove(IEnumerable<string> ids)
    {
        var gone = ids.ToHashSet(StringComparer.Ordinal);
        if (_entries.RemoveAll(e => gone.Contains(e.Id!)) > 0)
        {
            Write();
        }
    }

    /// <summary>
    /// Whether a profile flag sent now may not reach the server: nobody is signed in, or the login is still
    /// under way (the user id or the token may not be known yet). Such a flag is journalled as well.
    /// </summary>
    public static bool ServerMayMissFlag => Manager.Instance?.Login is not { IsPlatformLogin: true, IsLoginSequence: false };

    /// <summary>
    /// The game clock's time now in Unix milliseconds: the server-anchored clock once there is one, else the
    /// device's. Finer than the clock's whole seconds, so runs played back to back never seem to overlap.
    /// </summary>
    public static long Now() =>
        DataSelf.Instance?.Time is { } clock
            ? clock.ServerLoginTime.AddSeconds(Time.RealTimeSinceStartup).ToUnixTimeMilliseconds()
            : new DateTimeOffset(Time.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds();

    private void Write()
    {
        if (_entries.Count == 0)
        {
            Store.DeleteKey(Key);
            return;
        }

        Store.SetString(Key, Encryption.Encrypt(JsonConvert.SerializeObject(_entries)));
    }
}
