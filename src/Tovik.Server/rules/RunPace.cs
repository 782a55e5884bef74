using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// Whether one player's settlements leave time for the runs they claim. Runs are played one
/// after another, so the runs settled after any earlier settlement must fit in the time since
/// it, each lasting at least its shortest time under the tables.
/// </summary>
public sealed class RunPace(RunBounds bounds)
{
    /// <summary>How far back settlements are weighed.</summary>
    public static readonly TimeSpan Lookback = TimeSpan.FromHours(1);

    /// <summary>The most earlier settlements weighed; more than a player could settle in <see cref="Lookback"/>.</summary>
    public const int MostWeighed = 400;

    /// <summary>
    /// Settlements are stamped when they arrive; one can arrive late by a request's time-out and a
    /// token renewal, which makes the gap to the next look shorter than it was played.
    /// </summary>
    public static readonly TimeSpan Slack = TimeSpan.FromSeconds(30);

    /// <param name="earlier">The player's settlements of the last <see cref="Lookback"/>, newest first.</param>
    public bool Allows(CalculateRequestData run, IReadOnlyList<SettlementRecord> earlier, DateTimeOffset now)
    {
        var needed = bounds.ShortestRun(run.Wave, run.TotalSkeet);
        foreach (var settled in earlier)
        {
            if (needed > now - settled.CreatedAt + Slack)
            {
                return false;
            }

            needed += bounds.ShortestRun(settled.Wave, settled.TotalSkeet);
        }

        return true;
    }
}
