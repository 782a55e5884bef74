/*
 * Carries one row of StaticAchievement.json into GameTables; a key that is absent or null fails
 * the conversion and is reported as a bad row, while the ranges of goal and prize are checked in
 * GameTables.Load.
 */
using Newtonsoft.Json;

namespace Tovik.Server.Tables;

/// <summary>One daily achievement of the achievement table.</summary>
public sealed class AchievementRow
{
    [JsonProperty("achievementtype", Required = Required.Always)]
    public AchievementType Type { get; set; }

    [JsonProperty("achievementgoal", Required = Required.Always)]
    public int Goal { get; set; }

    [JsonProperty("achievementprize", Required = Required.Always)]
    public int Prize { get; set; }

    [JsonProperty("achievementdesc", Required = Required.Always)]
    public string Description { get; set; } = "";

    [JsonProperty("achievementlogo", Required = Required.Always)]
    public AchievementLogo Logo { get; set; }
}
