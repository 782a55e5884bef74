using System.Security.Cryptography;
using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Keeps the player's tables in the engine's store: each record as compact JSON, encrypted with
/// the table cipher, under the record type's name without "Data" ("User", "Device", "Achievement").
/// </summary>
public class PlayerPrefManager : Component
{
    private DataSelf? _dataSelf;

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
            Store.Commit();
        }
    }

    private static string GetKey<T>() => typeof(T).Name.Replace("Data", "", StringComparison.Ordinal);
}
