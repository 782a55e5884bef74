using Newtonsoft.Json;

namespace Tovik;

/// <summary>
/// One change the game settled on the device while it could not reach the server, kept in the
/// journal until the server has taken or refused it. Only the members of its kind travel.
/// </summary>
public class OfflineEntry
{
    public const string RunKind = "run";
    public const string BuyKind = "buy";
    public const string EquipKind = "equip";
    public const string ClaimKind = "claim";
    public const string TutorialKind = "tutorial";
    public const string RateKind = "rate";

    /// <summary>The day's achievements drawn on a device that had no account to draw them for.</summary>
    public const string DayKind = "day";

    /// <summary>Unique per entry, so the server applies it at most once however often it is sent.</summary>
    public string? Id;

    public string? Kind;

    /// <summary>When it happened on the game's clock (a run: when it ended), Unix milliseconds.</summary>
    public long At;

    /// <summary>How long the run lasted in game time, milliseconds.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public long? DurationMs;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? Wave;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? Score;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? TotalBomb;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? TotalSkeet;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? WeaponUsed;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? CharacterUsed;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? CrosshairUsed;

    /// <summary>The item bought or equipped, as its value name.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? ShopId;

    /// <summary>The daily achievement claimed, as its numeric type.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? AchievementId;

    /// <summary>The day's achievements as their numeric types, in order, joined by commas (a day entry).</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? Achievements;

    /// <summary>A finished run with the items it was played with.</summary>
    public static OfflineEntry Run(CalculateRequestData run, long endedAt, long durationMs)
    {
        ArgumentNullException.ThrowIfNull(run);
        return new OfflineEntry
        {
            Id = NewId(),
            Kind = RunKind,
            At = endedAt,
            DurationMs = durationMs,
            Wave = run.Wave,
            Score = run.Score,
            TotalBomb = run.TotalBomb,
            TotalSkeet = run.TotalSkeet,
            WeaponUsed = run.WeaponUsed,
            CharacterUsed = run.CharacterUsed,
            CrosshairUsed = run.CrosshairUsed,
        };
    }

    /// <summary>A purchase or an equip (<see cref="BuyKind"/>, <see cref="EquipKind"/>) of <paramref name="item"/>.</summary>
    public static OfflineEntry Item(string kind, Tovik.ShopId item, long at) =>
        new() { Id = NewId(), Kind = kind, At = at, ShopId = item.ToString() };

    public static OfflineEntry Claim(AchievementType type, long at) =>
        new() { Id = NewId(), Kind = ClaimKind, At = at, AchievementId = (int)type };

    /// <summary>The achievements drawn for the day of <paramref name="at"/>.</summary>
    public static OfflineEntry Day(IEnumerable<AchievementType> types, long at) =>
        new() { Id = NewId(), Kind = DayKind, At = at, Achievements = string.Join(",", types.Select(t => ((int)t).ToString(System.Globalization.CultureInfo.InvariantCulture))) };

    /// <summary>A profile flag turned on: <see cref="TutorialKind"/> or <see cref="RateKind"/>.</summary>
    public static OfflineEntry Flag(string kind, long at) => new() { Id = NewId(), Kind = kind, At = at };

    /// <summary>A run's record (the record format, in base64), kept for runs that may enter the board.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? Record;

    /// <summary>The run as the settlement reads it.</summary>
    public CalculateRequestData ToRun() => new()
    {
        Wave = Wave ?? 0,
        Score = Score ?? 0,
        TotalBomb = TotalBomb ?? 0,
        TotalSkeet = TotalSkeet ?? 0,
        WeaponUsed = WeaponUsed,
        CharacterUsed = CharacterUsed,
        CrosshairUsed = CrosshairUsed,
    };

    private static string NewId() => Guid.NewGuid().ToString("N");
}
