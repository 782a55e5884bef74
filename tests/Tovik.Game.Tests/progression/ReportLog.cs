namespace Tovik.Tests.Progression;

/// <summary>Keeps the games-service reports a test's game makes, in order.</summary>
internal sealed class ReportLog : IPlayGamesReports
{
    public List<(string Id, double Progress)> Progress { get; } = [];

    public void ReportProgress(string achievementId, double progress) => Progress.Add((achievementId, progress));

    public void ReportScore(long score, string leaderboardId)
    {
    }
}
