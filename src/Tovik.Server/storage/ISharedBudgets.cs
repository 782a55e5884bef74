namespace Tovik.Server.Storage;

/// <summary>Per-address budgets counted in the database, so every server node on it draws on the same ones.</summary>
public interface ISharedBudgets
{
    /// <summary>Takes one of <paramref name="permits"/> for <paramref name="client"/> in the current window of <paramref name="budget"/>.</summary>
    /// <returns>Null when taken; otherwise the time until the window ends.</returns>
    TimeSpan? TryTake(string budget, string client, int permits, TimeSpan window);
}
