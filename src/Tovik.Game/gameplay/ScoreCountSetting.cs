using Tovik.Engine;

namespace Tovik;

/// <summary>The run's score, clays and bombs; advances the daily clay and bomb achievements and the lifetime thresholds.</summary>
public sealed class ScoreCountSetting : Component
{
    private int _scoreCount;
    private int _totalSkeet;
    private int _totalBomb;
    private long _userTotalSkeet;
    private long _userTotalBomb;

    public SlidingNumber Score { get; set; } = null!;

    /// <summary>Keeps what the run counted, and when, in its record.</summary>
    public RunRecorder? Recorder { get; set; }

    /// <summary>Where the games-service achievements go; none until that service exists.</summary>
    public IPlayGamesReports? Achievements { get; set; }

    /// <summary>False while a record is played again: its clays and bombs are not the player's, so nothing advances.</summary>
    public bool CountsForPlayer { get; set; } = true;

    public void ResetPoint()
    {
        _totalBomb = 0;
        _scoreCount = 0;
        _totalSkeet = 0;
        Score.SetNumber(0);
        var user = DataSelf.Instance!.User!;
        _userTotalSkeet = user.TotalSkeet;
        _userTotalBomb = user.TotalBomb;
    }

    public void AddPoint(int score)
    {
        _scoreCount += score;
        _totalSkeet++;
        Recorder?.Point(score);
        Score.SetNumber(_scoreCount);
        if (!CountsForPlayer)
        {
            return;
        }

        var achievement = DataSelf.Instance!.Achievement!;
        achievement[AchievementType.Clay30] = achievement[AchievementType.Clay30] + 1;
        achievement[AchievementType.Clay50] = achievement[AchievementType.Clay50] + 1;
        _userTotalSkeet++;
        CheckAchievements();
    }

    public void AddBomb()
    {
        _totalBomb = 1;
        Recorder?.Bomb();
        if (!CountsForPlayer)
        {
            return;
        }

        var achievement = DataSelf.Instance!.Achievement!;
        achievement[AchievementType.Bomb1] = achievement[AchievementType.Bomb1] + 1;
        achievement[AchievementType.Bomb2] = achievement[AchievementType.Bomb2] + 1;
        _userTotalBomb++;
        CheckAchievements();
    }

    public int GetScore() => _scoreCount;

    public int GetTotalSkeet() => _totalSkeet;

    public int GetTotalBomb() => _totalBomb;

    private void CheckAchievements()
    {
        if (Achievements is not { } report)
        {
            return;
        }
        if (_userTotalSkeet >= PlayGamesAward.EaglesEyeClays)
        {
            report.ReportProgress(GPGSIds.achievement_eagles_eye, 100);
        }
        if (_userTotalBomb >= PlayGamesAward.ClumsyBombs)
        {
            report.ReportProgress(GPGSIds.achievement_clumsy, 100);
        }
        if (_scoreCount >= PlayGamesAward.ExpertScore)
        {
            report.ReportProgress(GPGSIds.achievement_expert_player, 100);
        }
    }
}
