using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Takes the place, size and shape of a highlighted element, so the dimming leaves a window around it.</summary>
public class TutorialMask : Component
{
    private Transform? _parent;

    /// <summary>The overlay the mask governs.</summary>
    public RectTransform? Overlay;

    /// <summary>The mask's shape.</summary>
    public Image Image = null!;

    /// <summary>The mask's own rectangle.</summary>
    public RectTransform Rect = null!;

    /// <summary>The glowing frame around the window; it has a size of its own, so a mask shrunk to nothing still showed it.</summary>
    public SceneObject? Frame;

    /// <summary>Takes the place and the picture of <paramref name="highlight"/>'s element.</summary>
    public void Show(TutorialHighlight highlight)
    {
        Overlay?.SetParent(_parent, keepWorldPosition: true);
        if (highlight.Transform.Parent == _parent)
        {
            // Lifted beside the mask: the same rectangle and scale in the same parent (a tall window scales some elements up).
            Transform.SetParent(_parent, keepWorldPosition: true);
            Show(highlight.Rect);
            Transform.LocalScale = highlight.Transform.LocalScale;
        }
        else
        {
            Transform.SetParent(highlight.Parent, keepWorldPosition: true);
            Show(highlight.Rect);
            Transform.SetParent(_parent, keepWorldPosition: true);
        }

        Transform.SetAsFirstSibling();
        Image.Picture = highlight.Image?.Picture;
        Image.Enabled = true;
        Frame?.SetActive(true);
        Overlay?.SetParent(Transform, keepWorldPosition: true);
    }

    /// <summary>Copies the pivot, anchors, anchored position and size of <paramref name="rect"/>.</summary>
    public void Show(RectTransform rect)
    {
        Rect.Pivot = rect.Pivot;
        Rect.AnchorMin = rect.AnchorMin;
        Rect.AnchorMax = rect.AnchorMax;
        Rect.AnchoredPosition = rect.AnchoredPosition;
        var size = rect.Rect.Size;
        Rect.SizeDelta = size - ((rect.AnchorMax - rect.AnchorMin) * Rect.ParentRect.Size);
    }

    /// <summary>Shrinks the mask to nothing.</summary>
    public void Hide()
    {
        var span = (Rect.AnchorMax - Rect.AnchorMin) * Rect.ParentRect.Size;
        Rect.SizeDelta = -span;
        Image.Enabled = false;
        Frame?.SetActive(false);
    }

    protected override void Awake()
    {
        _parent = Transform.Parent;
        Hide();
    }
}
