using Tovik.Engine;

namespace Tovik;

/// <summary>How a built button looks: the plate's colour, the label's colour and font, and the label's size as a share of the button's height.</summary>
public sealed record ButtonStyle(Color Plate)
{
    public Color Label { get; init; } = Color.White;

    public string Font { get; init; } = Theme.DisplayFont;

    public float LabelShare { get; init; } = 0.45f;
}
