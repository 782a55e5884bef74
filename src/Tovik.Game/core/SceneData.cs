using System.Runtime.Serialization;

namespace Tovik;

/// <summary>Per scene, whether a change to it shows the loading overlay, and how long the overlay stays up at least.</summary>
public class SceneData
{
    /// <summary>One scene and whether changing to it shows the overlay.</summary>
    public struct SceneDataStruct
    {
        public Enum.Scene Scene;
        public bool ShowLoading;
    }

    public SceneDataStruct[] Data = [];

    /// <summary>Shortest time, in seconds, that a change with overlay keeps the overlay up.</summary>
    public float LoadingTimeMin = 2.0f;

    /// <summary>Whether a change to a scene shows the overlay; built from <see cref="Data"/> when loaded.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public Dictionary<Enum.Scene, bool> Dictionary { get; private set; } = [];

    /// <summary>Builds <see cref="Dictionary"/>; a later entry for the same scene wins.</summary>
    public void BuildDictionary()
    {
        var map = new Dictionary<Enum.Scene, bool>();
        foreach (var entry in Data)
        {
            map[entry.Scene] = entry.ShowLoading;
        }

        Dictionary = map;
    }

    [OnDeserialized]
    private void OnDeserialized(StreamingContext context) => BuildDictionary();
}
