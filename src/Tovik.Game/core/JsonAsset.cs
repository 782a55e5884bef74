using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>Reads data assets (scene data, init data) from JSON files with the serializer's default settings.</summary>
public static class JsonAsset
{
    /// <summary>Teaches the asset store to read ".json" files as <typeparamref name="T"/> when a <typeparamref name="T"/> is asked for.</summary>
    public static void Register<T>()
        where T : class => Assets.RegisterLoader(".json", Read<T>);

    private static T Read<T>(AssetFile file)
        where T : class =>
        JsonConvert.DeserializeObject<T>(file.ReadAllText())
            ?? throw new JsonSerializationException($"The file holds no {typeof(T).Name}.");
}
