/*
 * Registers the guided tour's canvas and presenters under string names and assembles them in code.
 * Register pairs each name with a builder; a builder makes a root object, adds the presenter
 * component, fills the references that component works through and returns the root. Point and
 * Place make the child objects that BuildArrow and BuildBox hand to their presenters.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The tour's canvas and its four presenters: text box, arrow, mask and overlay.</summary>
public static class TutorialTemplates
{
    /// <summary>Above the popups, below the loading overlay.</summary>
    public const int CanvasSortOrder = 600;

    private static readonly Vector2 _boxSize = new(1100f, 300f);

    public static void Register()
    {
        Templates.Register("TutorialCanvas", () => SceneParts.Canvas("TutorialCanvas", CanvasSortOrder));
        Templates.Register("TutorialBox", BuildBox);
        Templates.Register("TutorialArrow", BuildArrow);
        Templates.Register("TutorialMask", BuildMask);
        Templates.Register("TutorialOverlay", BuildOverlay);
    }

    private static SceneObject BuildBox()
    {
        var box = PopupLayout.Root<TutorialBox>("TutorialBox", _boxSize, out var content);

        // The box's backdrop is see-through: the tour's own overlay does the dimming, so the box never darkens the lifted element.
        box.Overlay!.GetComponent<Image>()!.Color = Color.Clear;
        // Being transparent is not enough: with its raycast off as well, the backdrop does not
        // take clicks meant for what lies beneath it.
        box.Overlay.GetComponent<Image>()!.RaycastTarget = false;
        PictureByKey.Show(content, "TutorialBoxPanel");
        box.BoxRect = content.RectTransform!;

        var label = PopupLayout.Label(content, "Text", new Vector2(50f, 14f), new Vector2(900f, 210f), Theme.BodyFont, 44f, TextAlignment.MiddleLeft);
        label.Color = Theme.Ink;
        label.Wrap = true;
        box.Text = label;
        var typing = content.AddComponent<TypingText>();
        typing.Text = label;
        // At this rate a text of 100 letters takes about 2 seconds to type out.
        typing.SecondPerLetter = 0.02f;
        box.Typing = typing;

        var hint = PopupLayout.Label(content, "Continue", new Vector2(260f, -112f), new Vector2(540f, 44f), Theme.BodyFont, 28f, TextAlignment.MiddleRight);
        hint.Color = Theme.Muted;
        DeviceText.On(hint, "Tutorial/Continue", "Tutorial/ContinueTv");

        // The confirm key does the same as a click (the tour listens for it on every device).
        var button = content.AddComponent<Button>();
        button.OnClick.AddBoundListener(box.OnClickOrTypeOut);
        box.ButtonList = [button];

        // The entries are told apart by their order: centre, top, bottom. A box 300 high centred
        // on the top or bottom place reaches 150 towards the edge, so the offset of 190 leaves a
        // gap of 40.
        box.Location =
        [
            Place(box.SceneObject, "Center", new Vector2(0.5f, 0.5f), Vector2.Zero),
            Place(box.SceneObject, "Top", new Vector2(0.5f, 1f), new Vector2(0f, -190f)),
            Place(box.SceneObject, "Bottom", new Vector2(0.5f, 0f), new Vector2(0f, 190f)),
        ];
        return box.SceneObject;
    }

    private static SceneObject BuildArrow()
    {
        var obj = new SceneObject("TutorialArrow", rect: true);
        var arrow = obj.AddComponent<TutorialArrow>();
        arrow.Rect = obj.RectTransform!;
        arrow.Offset = new Vector2(0f, 40f);

        // The tip of each picture is at the arrow box's centre, which the arrow places beside its target.
        arrow.PointDown = Point(obj, "Down", "TutorialArrowDown", pivotY: 0f);
        arrow.PointUp = Point(obj, "Up", "TutorialArrowUp", pivotY: 1f);
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject BuildMask()
    {
        var obj = new SceneObject("TutorialMask", rect: true);
        var mask = obj.AddComponent<TutorialMask>();
        mask.Rect = obj.RectTransform!;
        mask.Image = obj.AddComponent<Image>();
        mask.Image.RaycastTarget = false;

        // A glowing frame a little larger than the element it takes the place of.
        var frame = new SceneObject("Frame", rect: true, parent: obj.Transform);
        frame.RectTransform!.Stretch();
        // On a stretched rect this is added to the parent's size, so it must follow Stretch. A
        // mask of 200 by 100 gets a frame of 248 by 148, which is 24 more on each side.
        frame.RectTransform.SizeDelta = new Vector2(48f, 48f);
        PictureByKey.Show(frame, "TutorialMaskFrame").RaycastTarget = false;
        mask.Frame = frame;
        // The mask's own image stays undrawn at first, so the frame is what shows.
        mask.Image.Color = Color.Clear;
        return obj;
    }

    private static SceneObject BuildOverlay()
    {
        var obj = new SceneObject("TutorialOverlay", rect: true);
        obj.RectTransform!.Stretch();
        var overlay = obj.AddComponent<TutorialOverlay>();
        overlay.Image = obj.AddComponent<Image>();
        // The copy made by "with" takes its alpha from TutorialOverlay, leaving the shared theme
        // colour as it is.
        overlay.Image.Color = Theme.TourDim with { A = TutorialOverlay.DimAlpha };
        obj.AddComponent<Button>().OnClick.AddBoundListener(overlay.OnClickOverlay);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The pivot decides which edge sits on the arrow's centre: 0 puts the bottom edge there, so
    /// the picture rises 120 above it, and 1 puts the top edge there, so it hangs below.
    /// </summary>
    private static SceneObject Point(SceneObject arrow, string name, string picture, float pivotY)
    {
        var point = new SceneObject(name, rect: true, parent: arrow.Transform);
        point.RectTransform!.Pivot = new Vector2(0.5f, pivotY);
        point.RectTransform.SizeDelta = new Vector2(96f, 120f);
        PictureByKey.Show(point, picture).RaycastTarget = false;
        return point;
    }

    /// <summary>
    /// Equal anchors pin the place to one point of the root, so it follows that point when the root
    /// changes size. It draws nothing and serves as a position.
    /// </summary>
    private static RectTransform Place(SceneObject root, string name, Vector2 anchor, Vector2 position)
    {
        var place = new SceneObject("Place" + name, rect: true, parent: root.Transform);
        place.RectTransform!.AnchorMin = anchor;
        place.RectTransform.AnchorMax = anchor;
        place.RectTransform.AnchoredPosition = position;
        return place.RectTransform;
    }
}
