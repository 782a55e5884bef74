using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// A scroll view the player can see the whole of. Every frame it fits the view again (the content grown to
/// its text, short content centred, a resized window), shows an arrow at each end where more lies beyond
/// (a click on it moves the view by a step), and on a page with nothing to light it scrolls by the arrow
/// keys too. The wheel and drags come from the scroll view itself.
/// </summary>
public sealed class ScrollList : Component
{
    private const float Edge = 0.001f;

    /// <summary>The scroll view.</summary>
    public ScrollRect Scroll = null!;

    /// <summary>The arrow at the start (the left end of a row, the top of a page); shown while more lies that way.</summary>
    public SceneObject? Before;

    /// <summary>The arrow at the other end.</summary>
    public SceneObject? After;

    /// <summary>How far an arrow's click moves the view, in canvas units.</summary>
    public float Step = 420f;

    /// <summary>A text that is the whole content: the content takes its height, so its last line can be reached.</summary>
    public Text? FitText;

    /// <summary>Room kept under the fitted text.</summary>
    public float TextPadding = 60f;

    /// <summary>The arrow keys scroll the view (a page of text, whose lines take no light); canvas units a second.</summary>
    public float KeySpeed;

    /// <summary>Whether the arrow keys are this page's now (no popup over it); null: always.</summary>
    public Func<bool>? TakesKeys;

    private bool IsRow => !Scroll.Vertical;

    /// <summary>More of the content lies before the view (left of a row, above a page).</summary>
    public bool MoreBefore => Reach() > 0f && (IsRow ? Scroll.HorizontalNormalizedPosition > Edge : Scroll.VerticalNormalizedPosition < 1f - Edge);

    /// <summary>More of the content lies after the view (right of a row, below a page).</summary>
    public bool MoreAfter => Reach() > 0f && (IsRow ? Scroll.HorizontalNormalizedPosition < 1f - Edge : Scroll.VerticalNormalizedPosition > Edge);

    /// <summary>Moves the view a step toward the start.</summary>
    public void StepBack() => Scroll.ScrollBy(Step);

    /// <summary>Moves the view a step toward the end.</summary>
    public void StepOn() => Scroll.ScrollBy(-Step);

    /// <summary>Fits the view now: the frame does it too, this is for a caller that reads the position at once.</summary>
    public void Fit()
    {
        if (FitText is { } text && Scroll.Content is { } content)
        {
            var height = text.PreferredHeight + TextPadding;
            if (MathF.Abs(content.SizeDelta.Y - height) > 0.5f)
            {
                var top = Scroll.VerticalNormalizedPosition;
                content.SizeDelta = content.SizeDelta with { Y = height };
                Scroll.VerticalNormalizedPosition = top;
            }
        }

        Scroll.Refit();
        Before?.SetActive(MoreBefore);
        After?.SetActive(MoreAfter);
    }

    protected override void Update()
    {
        if (KeySpeed > 0f && (TakesKeys?.Invoke() ?? true))
        {
            var toward = IsRow
                ? (Input.GetKey(Key.Left) ? 1f : 0f) - (Input.GetKey(Key.Right) ? 1f : 0f)
                : (Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.Down) ? 1f : 0f);
            if (toward != 0f)
            {
                Scroll.ScrollBy(toward * KeySpeed * Time.UnscaledDeltaTime);
            }
        }

        Fit();
    }

    private float Reach() => IsRow ? Scroll.Overflow.X : Scroll.Overflow.Y;
}
