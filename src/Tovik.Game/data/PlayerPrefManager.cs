using System.Security.Cryptography;
using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Keeps the player's tables in the engine's store: each record as compact JSON, encrypted with
/// the table cipher, under the record type's name without "Data" ("User", "Device", "Achievement").
/// A table that cannot be read is set aside beside the store, and a save the disk refuses is kept
/// in memory and tried again; either way the player is told once, when the main menu is up.
/// </summary>
public class PlayerPrefManager : Component
{
    /// <summary>The term of the notice that stored progress could not be read and a copy was kept.</summary>
    public const string RecoveredNotice = "StoreRecovered";

    /// <summary>The term of the notice that progress could not be saved.</summary>
    public const string SaveFailedNotice = "SaveFailed";

    private readonly Queue<string> _notices = new();
    private DataSelf? _dataSelf;
    private OfflineJournal? _journal;
    private int _setAsideTold;
    private bool _saveFailureTold;

    /// <summary>The term of the notice that the server refused some of what was played offline.</summary>
    public const string OfflineRefusedNotice = "OfflineRefused";

    /// <summary>The changes settled on the device that the server has not taken yet; read from the store at first use.</summary>
    public OfflineJournal Journal => _journal ??= OfflineJournal.Load(reason =>
    {
        Log.Error(reason);
        _notices.Enqueue(RecoveredNotice);
    });

    /// <summary>Commits the journal after entries were dropped from it.</summary>
    public void SaveJournal() => Commit();

    /// <summary>Commits what was put in the store beside the tables (the records waiting for the server).</summary>
    public void SaveStore() => Commit();

    /// <summary>Reads the journal from the store again, as the tables are read again at login.</summary>
    public void ReloadJournal()
    {
        _journal = null;
        _ = Journal;
    }

    /// <summary>Queues a notice for the main menu, told once.</summary>
    public void Notice(string term)
    {
        if (!_notices.Contains(term))
        {
            _notices.Enqueue(term);
        }
    }

    /// <summary>Notices waiting for the main menu, oldest first.</summary>
    public IReadOnlyCollection<string> PendingNotices => _notices;

    /// <summary>
    /// The stored table of <typeparamref name="T"/>, or null when none is stored or the stored value cannot be
    /// read; an unreadable value is moved to a file beside the store and the player will be told.
    /// </summary>
    public T? LoadTableOrSetAside<T>()
        where T : class
    {
        try
        {
            return LoadTable<T>();
        }
        catch (StoredTableException error)
        {
            var file = Store.SetAsideValue(GetKey<T>());
            Log.Error($"{error.Message} {(file is null ? "It was dropped" : $"It was kept as '{file}'")} and the game goes on with new-player values for it.");
            _notices.Enqueue(RecoveredNotice);
            _setAsideTold = Store.SetAside.Count;
            return null;
        }
    }

    /// <summary>Queues the notice for a store file the engine had to set aside when it opened the store.</summary>
    public void NoticeSetAsideStore()
    {
        if (Store.SetAside.Count > _setAsideTold)
        {
            _setAsideTold = Store.SetAside.Count;
            _notices.Enqueue(RecoveredNotice);
        }
    }

    /// <summary>The stored table of <typeparamref name="T"/>, or null when none is stored.</summary>
    /// <exception cref="StoredTableException">The stored value is not a table of <typeparamref name="T"/>; nothing is changed.</exception>
    public T? LoadTable<T>()
        where T : class
    {
        var key = GetKey<T>();
        if (!Store.HasKey(key))
        {
            return null;
        }

        string json;
        try
        {
            json = Encryption.Decrypt(Store.GetString(key));
        }
        catch (FormatException e)
        {
            throw new StoredTableException(key, e.Message, e);
        }
        catch (CryptographicException e)
        {
            throw new StoredTableException(key, "it does not decrypt (damaged value or wrong padding)", e);
        }

        try
        {
            return JsonConvert.DeserializeObject<T>(json);
        }
        catch (JsonException e)
        {
            throw new StoredTableException(key, $"it does not hold the JSON of a {typeof(T).Name} ({e.Message})", e);
        }
    }

    /// <summary>
    /// Stores the current <see cref="DataSelf"/> record of <typeparamref name="T"/>; commits the store
    /// to disk when <paramref name="isSave"/> is true (pass false when a committing save follows at once).
    /// </summary>
    public void SaveTable<T>(bool isSave = true)
        where T : class
    {
        _dataSelf ??= DataSelf.Instance ?? throw new InvalidOperationException("The player data is gone; the application is quitting.");
        var key = GetKey<T>();
        var property = typeof(DataSelf).GetProperty(key)
            ?? throw new InvalidOperationException($"{nameof(DataSelf)} holds no table '{key}'.");
        var record = property.GetValue(_dataSelf);
        if (record is not null and not T)
        {
            throw new InvalidOperationException($"{nameof(DataSelf)}.{key} is a {record.GetType().Name}, not a {typeof(T).Name}.");
        }

        Store.SetString(key, Encryption.Encrypt(JsonConvert.SerializeObject(record)));
        if (isSave)
        {
            Commit();
        }
    }

    /// <summary>
    /// Shows the oldest waiting notice once the main menu is up with nothing over it but, for a new player,
    /// the how-to-play pages: a player who lost their progress hears it before reading how to play.
    /// </summary>
    protected override void Update()
    {
        if (_notices.Count == 0
            || ScreenBase.GetInstance() is not GameScreen { IsReady: true, IsInRun: false, IsStartingRun: false }
            || PopupBase.PopupStack.Count != 0 && PopupBase.PopupStack.Peek() is not TutorialUI
            || PopupBase.AlredyTriggerClose)
        {
            return;
        }

        var notice = _notices.Dequeue();
        Log.Warning($"Telling the player: {notice}.");
        Manager.Instance!.Popup.Info.SetDefault().SetTermText(notice).Show();
    }

    /// <summary>A refused save leaves the run going: the values stay in memory for the next save and the one at quit.</summary>
    private void Commit()
    {
        if (Store.TryCommit(out var error))
        {
            return;
        }

        Log.Error($"The progress could not be saved: {error!.Message} It stays in memory and is saved again at the next save or when the game closes.");
        if (!_saveFailureTold)
        {
            _saveFailureTold = true;
            _notices.Enqueue(SaveFailedNotice);
        }
    }

    private static string GetKey<T>() => typeof(T).Name.Replace("Data", "", StringComparison.Ordinal);
}
