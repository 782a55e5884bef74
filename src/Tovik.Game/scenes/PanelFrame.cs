using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>What the panels over the menu share: the dimmed field behind them, the title and the back button in the top-left corner.</summary>
public static class PanelFrame
{
    /// <summary>The widest content of a panel over the menu (the options' row, the shop's cards).</summary>
    public const float ContentWidth = 1560f;

    /// <summary>The backdrop of a panel whose content is <see cref="ContentWidth"/> wide at most, drawn larger in an upright window.</summary>
    public static void Backdrop(SceneObject view)
    {
        TallWindowZoom.Add(view, ContentWidth);
        SceneParts.MenuBackdrop(view.Transform);
        UiBuild.Panel(UiBuild.Stretch("Dim", view.Transform), Theme.MenuPanelDim);
    }

    public static Engine.UI.Text Title(SceneObject view, string term) =>
        UiBuild.Label(UiBuild.Rect("Title", view.Transform, new Vector2(0.5f, 1), new Vector2(0, -85), new Vector2(900, 110)), term, 84, Theme.PopupTitle);

    /// <summary>The back button, reachable by the remote; the back key does the same through the panel.</summary>
    public static MenuSelector BackButton(SceneObject view, Action back)
    {
        var button = UiBuild.Button("Back", view.Transform, new Vector2(0, 1), new Vector2(180, -85), new Vector2(260, 100), "Panel/Back", Theme.Leave, back);
        return UiBuild.Selector(button, inPopup: false);
    }
}
