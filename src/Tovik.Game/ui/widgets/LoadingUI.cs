using System.Collections;
using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The start-up loading bar: never ahead of the real loading, and on show for at least a minimum time.</summary>
public sealed class LoadingUI : Component
{
    private float _progress;

    public float MinimumShowSeconds { get; set; } = 2;

    public Image Slider { get; set; } = null!;

    public Text ProgressText { get; set; } = null!;

    /// <summary>Runs when the bar has filled and hidden itself.</summary>
    public Action? OnFinish { get; set; }

    /// <summary>The ceiling the loader raises as its steps complete.</summary>
    public float MaxProgress { get; set; }

    public float Progress => _progress;

    public void Initialize()
    {
        SceneObject.SetActive(true);
        _progress = 0;
        MaxProgress = 0;
        StartRoutine(Fill());
    }

    private IEnumerator Fill()
    {
        yield return null;
        while (true)
        {
            // Capped at full, or a long last frame would step past 1 and leave the bar stuck at 99 %.
            var next = MathF.Min(_progress + Time.DeltaTime / MinimumShowSeconds, 1f);
            if (MaxProgress >= next)
            {
                _progress = next;
                Slider.FillAmount = _progress;
                ProgressText.Content = string.Format(CultureInfo.InvariantCulture, "{0:N0} %", _progress * 100);
            }
            if (_progress >= 0.99f)
            {
                break;
            }
            yield return null;
        }
        SceneObject.SetActive(false);
        OnFinish?.Invoke();
    }
}
