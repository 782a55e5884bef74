using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Shows the player's high score on the main menu whenever the menu comes up.</summary>
public sealed class BestScoreLabel : Component
{
    public Text Text { get; set; } = null!;

    protected override void OnEnable()
    {
        var user = DataSelf.Instance?.User;
        if (user is null || user.HighScore == 0)
        {
            LocalizedText.Show(Text, string.Empty);
        }
        else
        {
            LocalizedText.Show(Text, "Menu/Best", user.HighScore.ToString(CultureInfo.InvariantCulture));
        }
    }
}
