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
}
