using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The in-game leaderboard: the top ten of the high-score board with rank, name and score, and the
/// player's own rank and best, read from the games service each time it opens; a message when it cannot be read.
/// </summary>
public sealed class LeaderboardUI : GamePanel
{
    public const int Top = 10;

    /// <summary>One line per place, best first.</summary>
    public LeaderboardRow[] Rows = [];

    /// <summary>The player's own line under the board.</summary>
    public LeaderboardRow Own = null!;

    /// <summary>"Loading", "cannot be read" or "no scores yet".</summary>
    public Text Message = null!;

    /// <summary>The service the board is read from; the login's unless a scene gives another.</summary>
    public IGamesServices? Services;

    private int _request;

    public override string Key => GamePanelKeys.Leaderboard;

    /// <summary>The board as last read, or null while loading or when it could not be read.</summary>
    public LeaderboardPage? Page { get; private set; }

    public bool IsLoading { get; private set; }

    public override void Open()
    {
        View.SetActive(true);
        Refresh();
    }

    /// <summary>Reads the board again; an answer to an earlier opening is dropped.</summary>
    public void Refresh()
    {
        Page = null;
        Show(null);
        var services = Services ?? Manager.Instance!.Login.Services;
        var request = ++_request;
        IsLoading = true;
        LocalizedText.Show(Message, "Leaderboard/Loading");
        services.LoadBoard(GPGSIds.leaderboard_highscore, Top, page =>
        {
            if (request != _request)
            {
                return;
            }

            IsLoading = false;
            Page = page;
            Show(page);
            if (page is null)
            {
                LocalizedText.Show(Message, "Leaderboard/Unavailable");
            }
            else if (page.Top.Count == 0)
            {
                LocalizedText.Show(Message, "Leaderboard/Empty");
            }
            else
            {
                LocalizedText.Show(Message, "");
            }
        });
    }

    private void Show(LeaderboardPage? page)
    {
        for (var i = 0; i < Rows.Length; i++)
        {
            Rows[i].Show(page is not null && i < page.Top.Count ? page.Top[i] : null, page?.Player is { } own && i < page.Top.Count && page.Top[i].Rank == own.Rank && page.Top[i].DisplayName == own.DisplayName);
        }

        Own.Show(page?.Player, own: true);
    }
}
