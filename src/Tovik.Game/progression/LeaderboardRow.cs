using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>One line of the leaderboard: rank, name and score, and WATCH when the score has a confirmed record; hidden when there is no entry for it.</summary>
public sealed class LeaderboardRow : Component
{
    public Text Rank = null!;

    public Text PlayerName = null!;

    public Text Score = null!;

    public Image Plate = null!;

    /// <summary>Plays the record behind the score; shown only when there is one.</summary>
    public Button Watch = null!;

    public MenuSelector WatchSelector = null!;

    /// <summary>The entry shown, or none.</summary>
    public LeaderboardEntry? Entry { get; private set; }

    /// <summary>The row is on show with a record to watch.</summary>
    public bool CanWatch => Entry?.ReplayId is not null && SceneObject.ActiveSelf;

    public void Show(LeaderboardEntry? entry, bool own)
    {
        Entry = entry;
        SceneObject.SetActive(entry is not null);
        if (entry is null)
        {
            return;
        }

        Plate.Color = own ? Theme.OwnRow : Theme.ListRow;
        LocalizedText.ShowPlain(Rank, entry.Rank.ToString(CultureInfo.InvariantCulture));
        LocalizedText.ShowPlain(PlayerName, entry.DisplayName);
        LocalizedText.ShowPlain(Score, NumberText.Of(entry.Score));
        Watch.SceneObject.SetActive(entry.ReplayId is not null);
    }
}
