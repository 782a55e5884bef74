namespace Tovik.Engine.UI;

/// <summary>A drawable element of a canvas: a colour (with alpha), whether it catches the pointer, and a tint set by controls.</summary>
public abstract class Graphic : UiElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic; a graphic that catches it hides everything beneath from clicks.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier owned by the control on top of this graphic (button feedback), kept apart from <see cref="Color"/> so fades and tints do not fight.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>, faded by the canvas groups above.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A * CanvasGroup.EffectiveAlpha(Transform));

    /// <summary>Set while the graphic is in last frame's draw list: live under a live canvas.</summary>
    public bool IsDrawn { get; internal set; }
}
