namespace Tovik.Engine.UI;

/// <summary>Draws a picture (or a plain rectangle of its colour when it has none) over its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The share of the picture drawn when <see cref="Type"/> is filled, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The edge (or, radially, the quarter) the fill starts from; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Keeps the picture's proportions and fills the whole rectangle, cutting off what overflows (full-screen backgrounds).</summary>
    public bool Cover { get; set; }

    /// <summary>The part of the picture shown, as fractions of it (y up): all of it unless <see cref="Cover"/> cuts some off.</summary>
    public (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) PictureWindow
    {
        get
        {
            var r = LocalRect;
            if (!Cover || Picture is null || Picture.Width <= 0f || Picture.Height <= 0f || r.Width <= 0f || r.Height <= 0f)
            {
                return (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            }

            var rectAspect = r.Width / r.Height;
            var pictureAspect = Picture.Width / Picture.Height;
            if (rectAspect > pictureAspect)
            {
                var shown = pictureAspect / rectAspect;
                return (new(0f, (1f - shown) / 2f), new(1f, (1f + shown) / 2f));
            }

            var part = rectAspect / pictureAspect;
            return (new((1f - part) / 2f, 0f), new((1f + part) / 2f, 1f));
        }
    }

    /// <summary>Sizes the rectangle to the picture's own size in canvas units; no picture leaves it as it is.</summary>
    public void SetNativeSize()
    {
        if (Picture is null || RectTransform is not { } rect)
        {
            return;
        }

        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = Picture.Size;
    }

    /// <summary>The part of <see cref="Graphic.LocalRect"/> the picture occupies (smaller than it when the aspect is kept).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = LocalRect;
            if (!PreserveAspect || Picture is null || Picture.Width <= 0f || Picture.Height <= 0f || r.Width <= 0f || r.Height <= 0f)
            {
                return r;
            }

            var aspect = Picture.Width / Picture.Height;
            if (r.Width / r.Height > aspect)
            {
                var width = r.Height * aspect;
                return new Rect(r.X + ((r.Width - width) * 0.5f), r.Y, width, r.Height);
            }

            var height = r.Width / aspect;
            return new Rect(r.X, r.Y + ((r.Height - height) * 0.5f), r.Width, height);
        }
    }
}
