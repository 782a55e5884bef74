using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The pause panel: one card in the popup frame with resume and main menu that the pointer clicks and the
/// keys walk (up and down, Confirm presses); the line that explains the keys shows on a television only.
/// </summary>
public static class PausePanelBuilder
{
    private static readonly Vector2 _cardSize = new(900, 560);
    private static readonly Vector2 _buttonSize = new(460, 110);

    public static PausePanel Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("PauseUI", canvas.Transform);
        TallWindowZoom.Add(view, _cardSize.X);
        UiBuild.Panel(view, Theme.PopupBackdrop);
        var card = PopupLayout.Box(view, "Card", Vector2.Zero, _cardSize);
        UiBuild.Picture(card, PopupFrame.Key(_cardSize), preserveAspect: false);
        PopupLayout.Title(card, _cardSize.Y, "Pause/Title");

        var resume = PopupLayout.TermButton(card, "Resume", new Vector2(0, 20), _buttonSize, "PopupButtonGreen", "Pause/Resume", screen.ResumeGame, out var resumeSelector, inPopup: false);
        var menu = PopupLayout.TermButton(card, "MainMenu", new Vector2(0, -115), _buttonSize, "PopupButtonRed", "Pause/MainMenu", () =>
        {
            screen.PauseGame(false);
            screen.LeaveRun();
        }, out var menuSelector, inPopup: false);
        UiBuild.Chain(Enum.SelectDirection.Down, resumeSelector, menuSelector);

        var hint = PopupLayout.Label(card, "Hint", new Vector2(0, -222), new Vector2(760, 50), Theme.BodyFont, 30);
        LocalizedText.Show(hint, "Pause/KeysHint");
        view.AddComponent<ObjectSwitcher>().ObjectForTV = hint.SceneObject;
        hint.SceneObject.SetActive(false);

        var panel = view.AddComponent<PausePanel>();
        panel.View = view;
        panel.DefaultSelector = UiBuild.Defaults(card, resumeSelector, menuSelector);
        view.SetActive(false);
        return panel;
    }
}
