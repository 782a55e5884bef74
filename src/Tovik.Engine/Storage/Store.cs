namespace Tovik.Engine;

/// <summary>The persistent string table of the game. Nothing reaches the disk until <see cref="Commit"/>.</summary>
public static class Store
{
    private static KeyValueStore Values => EngineRuntime.Require().Store;

    public static string GetString(string key, string defaultValue = "") => Values.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Values.SetString(key, value);

    public static bool HasKey(string key) => Values.HasKey(key);

    public static void DeleteKey(string key) => Values.DeleteKey(key);

    public static void DeleteAll() => Values.DeleteAll();

    public static void Commit() => Values.Commit();

    /// <inheritdoc cref="KeyValueStore.TryCommit"/>
    public static bool TryCommit(out Exception? error) => Values.TryCommit(out error);

    /// <inheritdoc cref="KeyValueStore.SetAsideValue"/>
    public static string? SetAsideValue(string key) => Values.SetAsideValue(key);

    /// <inheritdoc cref="KeyValueStore.SetAside"/>
    public static IReadOnlyList<string> SetAside => Values.SetAside;
}
