namespace Tovik.Engine.UI;

/// <summary>Draws a part of a picture over its rectangle: <see cref="UvRect"/> picks the part, in fractions of the picture (y up), and may run past it to repeat its edge.</summary>
public sealed class RawImage : Graphic
{
    public Picture? Picture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
