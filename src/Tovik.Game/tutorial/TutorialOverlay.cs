using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Dims the whole screen behind a tour step; a click on it is the generic continue.</summary>
public class TutorialOverlay : Component
{
    /// <summary>The dimming alpha of an opaque overlay.</summary>
    public const float DimAlpha = 0.94f;

    /// <summary>The dimming colour.</summary>
    public Image Image = null!;

    /// <summary>Shows the overlay on top of the tutorial canvas, clear or dimmed.</summary>
    public void Show(bool isTransparent = true)
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        var color = Image.Color;
        Image.Color = color with { A = isTransparent ? 0f : DimAlpha };
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The overlay's click: the generic continue, without a sound.</summary>
    public void OnClickOverlay() => Manager.Instance?.Tutorial.CheckNextStep(Manager.Instance.Tutorial.CurrentStep);
}
