using Newtonsoft.Json;

namespace Tovik;

/// <summary>A partial profile update: only the members that were set travel.</summary>
public class UserRequestData : RequestData
{
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? UserId;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? TutorialStatus;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public long? LastPlaySeconds;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public bool? IsAlreadyRate;
}
