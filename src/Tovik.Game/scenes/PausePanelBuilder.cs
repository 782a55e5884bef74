using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The pause panel: one card with resume and main menu that the pointer clicks and the remote walks
/// (up and down, Confirm presses); the line that explains the keys shows on a television only.
/// </summary>
public static class PausePanelBuilder
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    private static readonly Vector2 _buttonSize = new(460, 120);

    public static PausePanel Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("PauseUI", canvas.Transform);
        UiBuild.Panel(view, Theme.PanelBackdrop);
        var card = UiBuild.Rect("Card", view.Transform, _centre, Vector2.Zero, new Vector2(700, 560));
        UiBuild.Panel(card, Theme.PauseCard);
        UiBuild.Label(UiBuild.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 100)), "Pause/Title", 84, Theme.PopupText);

        var resume = UiBuild.Button("Resume", card.Transform, _centre, new Vector2(0, 10), _buttonSize, "Pause/Resume", Theme.Go, screen.ResumeGame);
        var menu = UiBuild.Button("MainMenu", card.Transform, _centre, new Vector2(0, -150), _buttonSize, "Pause/MainMenu", Theme.Leave, () =>
        {
            screen.PauseGame(false);
            screen.LeaveRun();
        });
        var resumeSelector = UiBuild.Selector(resume, inPopup: false);
        var menuSelector = UiBuild.Selector(menu, inPopup: false);
        UiBuild.Chain(Enum.SelectDirection.Down, resumeSelector, menuSelector);

        var hint = UiBuild.Label(UiBuild.Rect("Hint", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(640, 50)), "Pause/KeysHint", 30, Theme.Cream);
        view.AddComponent<ObjectSwitcher>().ObjectForTV = hint.SceneObject;
        hint.SceneObject.SetActive(false);

        var panel = view.AddComponent<PausePanel>();
        panel.View = view;
        panel.DefaultSelector = UiBuild.Defaults(card, resumeSelector, menuSelector);
        view.SetActive(false);
        return panel;
    }
}
