namespace Tovik.Server.Rules;

/// <summary>
/// When a run to settle was played, on the server's clock. A run settled as it ends leaves
/// <see cref="End"/> and <see cref="Duration"/> unset: it ends now and lasts at least its shortest
/// time under the tables. A run played offline carries both.
/// </summary>
/// <param name="EarliestStart">No run can have started before this: the session's login online, the last contact with the server offline.</param>
public sealed record RunTiming(DateTimeOffset EarliestStart, DateTimeOffset? End = null, TimeSpan? Duration = null);
