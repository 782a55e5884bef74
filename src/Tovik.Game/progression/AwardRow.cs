using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>One games-service achievement on the awards tab: its name, what it asks, a progress bar with its count, and the unlocked mark.</summary>
public sealed class AwardRow : Component
{
    public Text AwardName = null!;

    public Text Goal = null!;

    public Image ProgressFill = null!;

    public Text ProgressText = null!;

    /// <summary>Shown once the achievement is unlocked.</summary>
    public SceneObject UnlockedObject = null!;

    /// <summary>Shown while it is not.</summary>
    public SceneObject LockedObject = null!;

    public bool IsUnlocked { get; private set; }

    public void Show(PlayGamesAward award, long done, long goal, bool unlocked)
    {
        ArgumentNullException.ThrowIfNull(award);
        IsUnlocked = unlocked;
        LocalizedText.Show(AwardName, "Award/" + award.Term);
        LocalizedText.Show(Goal, "AwardGoal/" + award.Term);
        var shown = unlocked ? goal : Math.Min(done, goal);
        ProgressFill.FillAmount = goal <= 0 ? 1f : Math.Clamp(shown / (float)goal, 0f, 1f);
        LocalizedText.ShowPlain(ProgressText, string.Create(CultureInfo.InvariantCulture, $"{shown:N0} / {goal:N0}"));
        UnlockedObject.SetActive(unlocked);
        LockedObject.SetActive(!unlocked);
    }
}
