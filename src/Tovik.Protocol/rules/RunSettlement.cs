namespace Tovik;

/// <summary>
/// Settling a finished run and doubling its coins, the same on the device and on the server.
/// Figures stay within the 32-bit values the records carry: a run that would pass them is refused.
/// </summary>
public static class RunSettlement
{
    /// <summary>Settles a run of <paramref name="score"/> points that broke <paramref name="totalSkeet"/> clays and shot <paramref name="totalBomb"/> bombs.</summary>
    public static SettlementResult Settle(PlayerBalance before, int score, int totalSkeet, int totalBomb)
    {
        var coins = RunCoins.Of(score);
        if (before.Coins + coins > int.MaxValue || before.TotalSkeet + totalSkeet > int.MaxValue
            || before.TotalBomb + totalBomb > int.MaxValue)
        {
            return new SettlementResult(Error.Type.CheatDetected, 0, before, false, new Dictionary<AchievementType, int>());
        }

        var after = new PlayerBalance(
            before.Coins + coins, Math.Max(before.HighScore, score), before.TotalSkeet + totalSkeet, before.TotalBomb + totalBomb);
        return new SettlementResult(Error.Type.NoError, coins, after, before.HighScore < score, ScoreAchievements(score));
    }

    /// <summary>The score achievements a run moves: 3000 points or more one, 5000 or more the other as well.</summary>
    public static IReadOnlyDictionary<AchievementType, int> ScoreAchievements(int score)
    {
        var moved = new Dictionary<AchievementType, int>();
        if (score >= 3000)
        {
            moved[AchievementType.Score3000] = 1;
            if (score > 4999)
            {
                moved[AchievementType.Score5000] = 1;
            }
        }

        return moved;
    }

    /// <summary>
    /// The clay and bomb achievements a whole run moves. The game counts them one by one as the
    /// clays break; the server, which sees only the settled run, moves them by the run's totals.
    /// </summary>
    public static IReadOnlyDictionary<AchievementType, int> RunAchievements(int totalSkeet, int totalBomb) =>
        new Dictionary<AchievementType, int>
        {
            [AchievementType.Clay30] = totalSkeet,
            [AchievementType.Clay50] = totalSkeet,
            [AchievementType.Bomb1] = totalBomb,
            [AchievementType.Bomb2] = totalBomb,
        };

    /// <summary>Pays a run's <paramref name="runCoins"/> once more; the run then shows twice its coins.</summary>
    public static DoubleResult Double(long coins, int runCoins) =>
        new(Math.Min(coins + runCoins, int.MaxValue), runCoins * 2, DoubleAchievements());

    /// <summary>The achievements a doubling moves.</summary>
    public static IReadOnlyDictionary<AchievementType, int> DoubleAchievements() =>
        new Dictionary<AchievementType, int> { [AchievementType.DoubleReward3] = 1, [AchievementType.DoubleReward5] = 1 };
}
