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

    /// <summary>
    /// In an upright window the page is taller than the layout it was made for: what stands around the middle
    /// keeps its distance to the top instead, under the title and the tabs, so no gap opens between the header
    /// and the content. Elements anchored to a corner or an edge stay where they are; pages that fill the view
    /// are walked into.
    /// </summary>
    public static void KeepUnderHeader(SceneObject view)
    {
        ArgumentNullException.ThrowIfNull(view);
        for (var i = 0; i < view.Transform.ChildCount; i++)
        {
            var child = view.Transform.GetChild(i);
            if (child.SceneObject.RectTransform is not { } rect || child.SceneObject.GetComponent<TallWindowPlace>() is not null)
            {
                continue;
            }

            if (rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One)
            {
                KeepUnderHeader(child.SceneObject);
            }
            else if (rect.AnchorMin.Y == 0.5f && rect.AnchorMax.Y == 0.5f)
            {
                // Centred, or spanning the width at mid-height like the shop's rows.
                var place = child.SceneObject.AddComponent<TallWindowPlace>();
                place.AnchorY = 1f;
                place.Position = new Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y - (RectTransform.ReferenceSize.Y / 2f));
            }
        }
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
