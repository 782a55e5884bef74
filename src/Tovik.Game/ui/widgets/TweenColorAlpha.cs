using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Eases a graphic's alpha from one value toward another, fast at first and slower as it nears.</summary>
public class TweenColorAlpha : Component
{
    private const float SnapDistance = 0.01f;

    /// <summary>The graphic faded.</summary>
    public Graphic? Graphic;

    /// <summary>The alpha at the start.</summary>
    public float From;

    /// <summary>The alpha reached.</summary>
    public float To = 1f;

    /// <summary>How fast it closes the gap, per second.</summary>
    public float Speed = 4f;

    private bool _isPlay;

    /// <summary>Whether it is fading.</summary>
    public bool IsPlaying => _isPlay;

    /// <summary>Sets the alpha to <see cref="From"/> and starts.</summary>
    public void Play()
    {
        SetAlpha(From);
        _isPlay = true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_isPlay || Graphic == null)
        {
            return;
        }

        var alpha = Graphic.Color.A;
        alpha += Time.DeltaTime * (To - alpha) * Speed;
        if (MathF.Abs(To - alpha) < SnapDistance)
        {
            alpha = To;
            _isPlay = false;
        }

        SetAlpha(alpha);
    }

    private void SetAlpha(float alpha)
    {
        if (Graphic != null)
        {
            Graphic.Color = Graphic.Color.WithAlpha(alpha);
        }
    }
}
