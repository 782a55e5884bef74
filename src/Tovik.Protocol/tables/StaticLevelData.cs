using Newtonsoft.Json;

namespace Tovik;

/// <summary>One launch slot of a level design; consecutive rows with the same group and index form the design.</summary>
public class StaticLevelData
{
    [JsonProperty("level")]
    public level LEVEL { get; set; }

    [JsonProperty("index")]
    public int Index { get; set; }

    /// <summary>1: the slot launches from the left.</summary>
    [JsonProperty("left")]
    public int Left { get; set; }

    /// <summary>1: the slot launches from the right.</summary>
    [JsonProperty("right")]
    public int Right { get; set; }

    /// <summary>1: a clay; 2: a bomb; 0: nothing.</summary>
    [JsonProperty("type")]
    public int Type { get; set; }
}
