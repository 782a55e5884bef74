/*
 * Builds the replay panel's object tree and wires it to one ReplayPanel component, which receives
 * the clicks and keeps the references needed later. Build lays out the name plate, then hands the
 * same view and panel to BuildControls for the bar and to BuildEndCard for the result card. The
 * bar's selectors become the panel's starting DefaultSelector, while the end card's set is only
 * stored in EndDefaults. The end card and the whole view are both left inactive, so each has to be
 * activated before it shows.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The replay panel over the run view: whose run it is in the top-right corner (where the pause button is in a
/// run), a row of pause, 1x, 2x, 4x and leave along the foot of the window that the pointer clicks and the keys
/// walk, and the end card with the score, the wave, again and leave.
/// </summary>
public static class ReplayBuilder
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    private static readonly Vector2 _cardSize = new(900, 640);
    private static readonly Vector2 _cardButton = new(340, 110);
    /// <summary>
    /// Serves as both the buttons' height and the row's offset: the row's centre stands at 40 + 100
    /// / 2 = 90 above the foot, which leaves 40 units free below it.
    /// </summary>
    private const float RowHeight = 100f;

    public static GamePanel Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("ReplayUI", canvas.Transform);
        // Added before any button exists, because the click handlers below are bound to this very
        // instance.
        var panel = view.AddComponent<ReplayPanel>();
        panel.View = view;

        // Laid out on the run's 16:9 field like the HUD, so it keeps clear of the counters in any window.
        var field = UiBuild.Rect("Field", view.Transform, _centre, Vector2.Zero, RectTransform.ReferenceSize);
        // Anchor and pivot are both the top-right corner, so the offset runs from corner to
        // corner. The caption takes the top 50 units and the name the next 90, which together fit
        // in the plate's 150.
        var plate = UiBuild.Rect("Watching", field.Transform, new Vector2(1, 1), new Vector2(-40, -30), new Vector2(620, 150), new Vector2(1, 1));
        var caption = UiBuild.Label(UiBuild.Rect("Caption", plate.Transform, new Vector2(1, 1), Vector2.Zero, new Vector2(620, 50), new Vector2(1, 1)), "Replay/Watching", 40, Theme.Cream, TextAlignment.MiddleRight);
        caption.Outline = Theme.SkyTextRim;
        UiBuild.FitOneLine(caption);
        // Starts empty and is kept on the panel, since the name is known only when a run is
        // played.
        panel.PlayerName = UiBuild.FitOneLine(UiBuild.Label(UiBuild.Rect("Name", plate.Transform, new Vector2(1, 1), new Vector2(0, -50), new Vector2(620, 90), new Vector2(1, 1)), "", 64, Theme.Sun, TextAlignment.MiddleRight), 0.5f);
        panel.PlayerName.Outline = Theme.SkyTextRim;

        BuildControls(view, panel);
        BuildEndCard(view, panel);
        view.SetActive(false);
        return panel;
    }

    private static void BuildControls(SceneObject view, ReplayPanel panel)
    {
        // Along the foot of the window, drawn larger in an upright one, where the field is a strip in the middle.
        var bar = UiBuild.Stretch("Bar", view.Transform);
        // The row is 1060 wide, so a zoom width of 1160 leaves 50 units on each side of it.
        TallWindowZoom.Add(bar, 1160);
        var row = UiBuild.Rect("Controls", bar.Transform, new Vector2(0.5f, 0), new Vector2(0, 40 + (RowHeight / 2)), new Vector2(1060, RowHeight));
        (string Name, float X, float Width, string Term, ButtonStyle Style, Action Click)[] buttons =
        [
            ("Pause", -395, 250, "Replay/Pause", Theme.Go, panel.TogglePause),
            ("Speed1", -185, 130, "Replay/Speed1", Theme.Calm, () => panel.SetSpeed(1)),
            ("Speed2", -35, 130, "Replay/Speed2", Theme.Calm, () => panel.SetSpeed(2)),
            ("Speed4", 115, 130, "Replay/Speed4", Theme.Calm, () => panel.SetSpeed(4)),
            ("Leave", 385, 250, "Replay/Leave", Theme.Leave, panel.Leave),
        ];
        // Filled by the button's index, so the selectors keep the left-to-right order that the
        // chain and the defaults below depend on.
        var selectors = new MenuSelector[buttons.Length];
        var plates = new List<Image>();
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, x, width, term, style, click) = buttons[i];
            var button = UiBuild.Button(name, row.Transform, _centre, new Vector2(x, 0), new Vector2(width, RowHeight), term, style, click);
            selectors[i] = UiBuild.Selector(button, inPopup: false);
            // The object's name picks its role here, so renaming an entry in the table also cuts
            // its link to the panel. Plates are collected in table order: index 0 is 1x, 1 is 2x
            // and 2 is 4x.
            if (name.StartsWith("Speed", StringComparison.Ordinal))
            {
                plates.Add(button.SceneObject.GetComponent<Image>()!);
            }
            else if (name == "Pause")
            {
                // Needs a child called "Label" with a Text under the button; without it this line
                // throws while the panel is being built.
                panel.PauseLabel = button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
            }
        }

        UiBuild.Chain(Enum.SelectDirection.Right, selectors);
        panel.Controls = row;
        panel.SpeedPlates = [.. plates];
        // Pause is the preferred selector, and the range passes the other four as the
        // alternatives.
        panel.ControlsDefaults = UiBuild.Defaults(row, selectors[0], selectors[1..]);
        panel.DefaultSelector = panel.ControlsDefaults;
    }

    private static void BuildEndCard(SceneObject view, ReplayPanel panel)
    {
        var end = UiBuild.Stretch("End", view.Transform);
        // Zoomed by the card's own width, apart from the bar, which has a wider row to fit.
        TallWindowZoom.Add(end, _cardSize.X);
        UiBuild.Panel(end, Theme.PopupBackdrop);
        var card = PopupLayout.Box(end, "Card", Vector2.Zero, _cardSize);
        UiBuild.Picture(card, PopupFrame.Key(_cardSize), preserveAspect: false);
        PopupLayout.Title(card, _cardSize.Y, "Replay/Ended");
        panel.EndScore = Row(card, "Score", "Game/Score", 100, 76);
        panel.EndWave = Row(card, "Wave", "GameOver/Wave", -10, 56);
        // The two buttons are 340 wide with centres at -200 and 200, so they span -370 to -30 and
        // 30 to 370, inside the 900 wide card.
        PopupLayout.TermButton(card, "Again", new Vector2(-200, -195), _cardButton, "PopupButtonGreen", "Replay/Again", panel.Again, out var againSelector, inPopup: false);
        PopupLayout.TermButton(card, "Leave", new Vector2(200, -195), _cardButton, "PopupButtonRed", "Replay/Leave", panel.Leave, out var leaveSelector, inPopup: false);
        UiBuild.Chain(Enum.SelectDirection.Right, againSelector, leaveSelector);
        panel.EndDefaults = UiBuild.Defaults(card, againSelector, leaveSelector);
        panel.EndCard = end;
        end.SetActive(false);
    }

    /// <summary>
    /// Caption and value are pinned to opposite ends of the row, and their widths of 340 and 380
    /// add up to its 720, so a wider value column needs a narrower caption.
    /// </summary>
    private static SlidingNumber Row(SceneObject card, string name, string captionTerm, float y, float size)
    {
        var row = PopupLayout.Box(card, name, new Vector2(0, y), new Vector2(720, 90));
        UiBuild.FitOneLine(UiBuild.Label(UiBuild.Rect("Caption", row.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(340, 90), new Vector2(0, 0.5f)), captionTerm, 44, Theme.PopupCaption, TextAlignment.MiddleLeft));
        var value = UiBuild.Rect("Value", row.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(380, 90), new Vector2(1, 0.5f));
        return UiBuild.Number(value, size, Theme.PopupText, TextAlignment.MiddleRight);
    }
}
