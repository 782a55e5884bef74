namespace Tovik;

/// <summary>The games-service reports the run makes: achievement progress and the high score. Results are ignored.</summary>
public interface IPlayGamesReports
{
    void ReportProgress(string achievementId, double progress);

    void ReportScore(long score, string leaderboardId);
}
