using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>One line of the leaderboard: rank, name and score, hidden when there is no entry for it.</summary>
public sealed class LeaderboardRow : Component
{
    public Text Rank = null!;

    public Text PlayerName = null!;

    public Text Score = null!;

    public Image Plate = null!;

    public void Show(LeaderboardEntry? entry, bool own)
    {
        SceneObject.SetActive(entry is not null);
        if (entry is null)
        {
            return;
        }

        Plate.Color = own ? Theme.OwnRow : Theme.ListRow;
        LocalizedText.ShowPlain(Rank, entry.Rank.ToString(CultureInfo.InvariantCulture));
        LocalizedText.ShowPlain(PlayerName, entry.DisplayName);
        LocalizedText.ShowPlain(Score, NumberText.Of(entry.Score));
    }
}
