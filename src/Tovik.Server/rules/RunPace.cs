using Tovik.Server.Storage;

namespace Tovik.Server.Rules;

/// <summary>
/// Whether a run fits in the time the player had for it. Runs are played one after another and
/// after the account was made and the session logged in, so a run must have started no earlier
/// than the latest of those, the previous settlement's run end included, and must have lasted at
/// least its shortest time under the tables. Each settlement is checked against the one before,
/// so the whole history is weighed without looking back further.
/// </summary>
public sealed class RunPace(RunBounds bounds)
{
    /// <summary>When the run ended, or null when it does not fit.</summary>
    /// <param name="previous">The player's latest settlement, or null for the first.</param>
    /// <param name="accountCreated">When the player's games-services account was made, or null when it has none; it bounds only runs that end now.</param>
    public DateTimeOffset? EndOf(
        CalculateRequestData run, RunTiming timing, SettlementRecord? previous, DateTimeOffset? accountCreated, DateTimeOffset now)
    {
        var shortest = bounds.ShortestRun(run.Wave, run.TotalSkeet);
        var end = timing.End ?? now;
        var lasted = timing.Duration ?? shortest;
        if (end > now || lasted < shortest)
        {
            return null;
        }

        // A profile played offline from install gets its account at its first sign-in, after its
        // runs; for a run that carries its own end, the caller's earliest start bounds it instead.
        var earliest = timing.EarliestStart;
        if (timing.End is null && accountCreated > earliest)
        {
            earliest = accountCreated.Value;
        }

        if (previous?.CreatedAt > earliest)
        {
            earliest = previous.CreatedAt;
        }

        return end - lasted >= earliest ? end : null;
    }
}
