namespace Tovik;

/// <summary>
/// What settling a run does to a profile: the coins it earns, the figures after it, whether it
/// beat the high score, and how far it moves the score achievements. A refused run moves nothing.
/// </summary>
public sealed record SettlementResult(
    Error.Type Refusal, int Coins, PlayerBalance After, bool IsHighscore, IReadOnlyDictionary<AchievementType, int> Achievements)
{
    public bool IsRefused => Refusal != Error.Type.NoError;
}
