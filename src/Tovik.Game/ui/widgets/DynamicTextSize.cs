using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Makes a rectangle as tall as its text; the height is taken when shown or when asked.</summary>
public class DynamicTextSize : UiElement
{
    /// <summary>The rich-text label measured.</summary>
    public Text? Text;

    /// <summary>The rectangle sized; by default this object's own.</summary>
    public RectTransform? Rect;

    private bool _pending;

    /// <summary>Replaces the text; the height follows at the next show or <see cref="SyncSize"/>.</summary>
    public void SetText(string text)
    {
        if (Text != null)
        {
            Text.Content = text;
        }
    }

    /// <summary>Sets the rectangle's height to the text's height at its width.</summary>
    public void SyncSize()
    {
        var rect = Rect ?? RectTransform;
        if (Text == null || rect == null)
        {
            return;
        }

        // Before the first layout the text has no width to wrap at; the layout step finishes the job.
        if (Text.LocalRect.Width <= 0f)
        {
            _pending = true;
            return;
        }

        _pending = false;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, Text.PreferredHeight);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => SyncSize();

    /// <inheritdoc/>
    protected override void OnLayout()
    {
        if (_pending)
        {
            SyncSize();
        }
    }
}
