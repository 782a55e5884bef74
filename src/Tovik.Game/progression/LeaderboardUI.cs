using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The in-game leaderboard: the top ten of the high-score board with rank, name and score, and the
/// player's own rank and best, read from the games service each time it opens; a message when it cannot be read.
/// A line whose score has a confirmed record offers WATCH: the record is fetched and played in the run view under
/// that line's name, and leaving it comes back here.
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

    /// <summary>The back button, first in the remote's walk down the WATCH buttons.</summary>
    public MenuSelector? BackSelector;

    private int _request;
    private int _watchRequest;

    public override string Key => GamePanelKeys.Leaderboard;

    /// <summary>The board as last read, or null while loading or when it could not be read.</summary>
    public LeaderboardPage? Page { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>A record asked for by WATCH has not come yet.</summary>
    public bool IsFetchingReplay { get; private set; }

    public override void Open()
    {
        View.SetActive(true);
        Refresh();
    }

    public override void Close()
    {
        // A record that comes after the board has gone is not played.
        _watchRequest++;
        IsFetchingReplay = false;
        base.Close();
    }

    /// <summary>WATCH on <paramref name="row"/>: fetches its record and plays it under its name; a clear message when it cannot be had or read.</summary>
    public void Watch(LeaderboardRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Entry is not { ReplayId: { } replayId } entry || IsFetchingReplay)
        {
            return;
        }

        var services = Services ?? Manager.Instance!.Login.Services;
        var request = ++_watchRequest;
        IsFetchingReplay = true;
        LocalizedText.Show(Message, "Replay/Loading");
        services.LoadReplay(replayId, bytes =>
        {
            if (request != _watchRequest)
            {
                return;
            }

            IsFetchingReplay = false;
            LocalizedText.Show(Message, "");
            if (bytes is null)
            {
                Manager.Instance!.Popup.Info.SetTermText("ReplayUnavailable").Show();
                return;
            }

            if (!RunRecordFormat.TryRead(bytes, out var record, out var why))
            {
                Log.Warning($"The run {replayId} is no record the game can play: {why}");
                Manager.Instance!.Popup.Info.SetTermText("ReplayUnreadable").Show();
                return;
            }

            Screen.ShowOverMenu(Key, false);
            if (!Screen.Watch(record!, entry.DisplayName, BackHere))
            {
                Screen.ShowOverMenu(Key, true);
            }
        });
    }

    /// <summary>Where leaving a record watched from here goes: the menu with the board over it again.</summary>
    private void BackHere()
    {
        Screen.GotoMainMenu();
        Screen.ShowOverMenu(Key, true);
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
        LinkWatchButtons();
    }

    /// <summary>The remote walks down from the back button through the WATCH buttons on show, top to bottom.</summary>
    private void LinkWatchButtons()
    {
        var walk = new List<MenuSelector>();
        if (BackSelector is { } back)
        {
            walk.Add(back);
        }

        foreach (var row in Rows.Append(Own))
        {
            row.WatchSelector.SetLink(Enum.SelectDirection.Up, null);
            row.WatchSelector.SetLink(Enum.SelectDirection.Down, null);
            if (row.CanWatch)
            {
                walk.Add(row.WatchSelector);
            }
        }

        BackSelector?.SetLink(Enum.SelectDirection.Down, null);
        UiBuild.Chain(Enum.SelectDirection.Down, [.. walk]);
    }
}
