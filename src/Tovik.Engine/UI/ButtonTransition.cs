namespace Tovik.Engine.UI;

/// <summary>How a button shows that it is hovered, pressed or not interactable.</summary>
public enum ButtonTransition
{
    None,

    /// <summary>Multiplies the target graphic's colour by the tint of the state.</summary>
    ColorTint,

    /// <summary>Scales the button's object while it is pressed.</summary>
    Scale,
}
