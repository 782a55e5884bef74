using Newtonsoft.Json;

namespace Tovik;

/// <summary>One row of the wave table: how wave <see cref="Wave"/> is drawn and thrown.</summary>
public class StaticWaveData
{
    [JsonProperty("wave")]
    public int Wave { get; set; }

    [JsonProperty("maxset")]
    public int Maxset { get; set; }

    [JsonProperty("easy")]
    public int Easy { get; set; }

    [JsonProperty("normal")]
    public int Normal { get; set; }

    [JsonProperty("hard")]
    public int Hard { get; set; }

    /// <summary>Vertical acceleration of every throw of the wave, negative (downwards).</summary>
    [JsonProperty("speed")]
    public float Speed { get; set; }

    /// <summary>Seconds between two launch slots.</summary>
    [JsonProperty("timeframe")]
    public float Timeframe { get; set; }

    /// <summary>Points for each clay broken in the wave.</summary>
    [JsonProperty("point")]
    public int Point { get; set; }

    /// <summary>Shots granted on top of the wave's clays.</summary>
    [JsonProperty("extraammo")]
    public int Extraammo { get; set; }
}
