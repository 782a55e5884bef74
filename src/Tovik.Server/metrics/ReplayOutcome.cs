/*
 * Upload handling counts queued or skipped; the verifier later counts a settled record as
 * confirmed or refused.
 */
namespace Tovik.Server.Metrics;

/// <summary>The outcome labels of <c>tovik_replays_total</c>.</summary>
public static class ReplayOutcome
{
    public const string Queued = "queued";
    public const string Skipped = "skipped";
    public const string Confirmed = "confirmed";
    public const string Refused = "refused";
}
