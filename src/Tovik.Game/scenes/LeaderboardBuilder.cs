/*
 * Builds the leaderboard as a fixed set of hidden lines that LeaderboardUI fills and shows later.
 * The header and the lines go through the same Column method, which keeps titles and values
 * aligned. The LeaderboardUI component is added before the lines, because each line's WATCH button
 * calls back into it, and receives its references once they exist. The view is hidden as the last
 * step.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The leaderboard: back button, title, a header, ten lines for the top places (each with WATCH when its run can be watched), the player's own line and a message line.</summary>
public static class LeaderboardBuilder
{
    /// <summary>
    /// Lines are 62 tall and 68 apart, which leaves a gap of 6. The header is centred 62 above the
    /// first line, so those two touch.
    /// </summary>
    private static readonly Vector2 _rowSize = new(1200, 62);
    private const float RowStep = 68f;
    private const float TopRowY = 300f;

    public static LeaderboardUI Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("LeaderboardUI", canvas.Transform);
        PanelFrame.Backdrop(view);
        PanelFrame.Title(view, "Leaderboard/Title");
        var back = PanelFrame.BackButton(view, () => screen.ShowOverMenu(GamePanelKeys.Leaderboard, false));

        var header = UiBuild.Rect("Header", view.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, TopRowY + 62), _rowSize);
        Column(header, "Rank", "Leaderboard/Rank", Theme.Cream);
        Column(header, "Name", "Leaderboard/Player", Theme.Cream);
        Column(header, "Score", "Leaderboard/Score", Theme.Cream);

        var panel = view.AddComponent<LeaderboardUI>();
        var rows = new LeaderboardRow[LeaderboardUI.Top];
        for (var i = 0; i < rows.Length; i++)
        {
            // The first place is at y = 300 and each one after it 68 lower, so the tenth is at
            // -312.
            rows[i] = Row(view, "Place" + (i + 1), TopRowY - (i * RowStep), panel);
        }

        // Takes the next step after the last place plus 40 more, so it stands apart: y = -420 with
        // ten places.
        var own = Row(view, "Own", TopRowY - (rows.Length * RowStep) - 40, panel);
        var message = UiBuild.Label(UiBuild.Rect("Message", view.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1300, 120)), "", 52, Theme.Cream);

        panel.View = view;
        panel.Rows = rows;
        panel.Own = own;
        panel.Message = message;
        panel.BackSelector = back;
        // The WATCH selectors are passed from first place to last with the player's own line at
        // the end, matching the order on screen.
        panel.DefaultSelector = UiBuild.Defaults(view, back, [.. rows.Append(own).Select(row => row.WatchSelector)]);
        PanelFrame.KeepUnderHeader(view);
        view.SetActive(false);
        return panel;
    }

    private static LeaderboardRow Row(SceneObject view, string name, float y, LeaderboardUI panel)
    {
        var obj = UiBuild.Rect(name, view.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, y), _rowSize);
        var row = obj.AddComponent<LeaderboardRow>();
        row.Plate = UiBuild.Panel(obj, Theme.ListRow);
        row.Rank = Column(obj, "Rank", "", Theme.Ink);
        row.PlayerName = Column(obj, "Name", "", Theme.Ink);
        row.Score = Column(obj, "Score", "", Theme.Ink);
        // The handler passes the line itself, not a run, so the panel decides at the press what
        // this line currently stands for.
        row.Watch = UiBuild.Button("Watch", obj.Transform, new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(170, 52), "Leaderboard/Watch", Theme.Go with { LabelShare = 0.6f }, () => panel.Watch(row));
        row.WatchSelector = UiBuild.Selector(row.Watch, inPopup: false);
        // Button and line are hidden separately: a line can be shown without WATCH when its run
        // can't be watched.
        row.Watch.SceneObject.SetActive(false);
        obj.SetActive(false);
        return row;
    }

    // Rank on the left, the name after it, the score flush right before the row's WATCH.
    private static Text Column(SceneObject row, string name, string term, Color colour)
    {
        // Each column starts at or after the end of the one before: rank 30 to 170, name 190 to
        // 750, score 750 to 990. That leaves 210 of the 1200 for the 170 wide WATCH button. Any
        // name other than "Rank" or "Name" gets the score's place.
        var (x, width, alignment) = name switch
        {
            "Rank" => (30f, 140f, TextAlignment.MiddleLeft),
            "Name" => (190f, 560f, TextAlignment.MiddleLeft),
            _ => (750f, 240f, TextAlignment.MiddleRight),
        };
        var cell = UiBuild.Rect(name, row.Transform, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 56), new Vector2(0, 0.5f));
        return UiBuild.FitOneLine(UiBuild.Label(cell, term, 40, colour, alignment));
    }
}
