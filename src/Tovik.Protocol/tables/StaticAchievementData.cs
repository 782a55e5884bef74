using Newtonsoft.Json;

namespace Tovik;

/// <summary>One daily achievement of the achievement table.</summary>
public class StaticAchievementData
{
    [JsonProperty("achievementtype")]
    public AchievementType ACHIEVEMENTTYPE { get; set; }

    /// <summary>Count at which the achievement is complete.</summary>
    [JsonProperty("achievementgoal")]
    public int Achievementgoal { get; set; }

    /// <summary>Coins awarded when it is claimed.</summary>
    [JsonProperty("achievementprize")]
    public int Achievementprize { get; set; }

    /// <summary>The name shown for the achievement, as it stands.</summary>
    [JsonProperty("achievementdesc")]
    public string Achievementdesc { get; set; } = "";

    [JsonProperty("achievementlogo")]
    public AchievementLogo ACHIEVEMENTLOGO { get; set; }
}
