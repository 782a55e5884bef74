using Newtonsoft.Json;

namespace Tovik.Server.Tables;

/// <summary>The columns of a wave row that the server's checks need.</summary>
public sealed class WaveRow
{
    [JsonProperty("wave", Required = Required.Always)]
    public int Wave { get; set; }

    [JsonProperty("point", Required = Required.Always)]
    public int Point { get; set; }
}
