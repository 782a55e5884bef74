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

    /// <summary>
    /// The bar follows the time on show, held back by the ceiling: loading that takes longer than the minimum
    /// ends the bar with it, and a minimum that outlasts the loading is not added on top of it.
    /// </summary>
    private IEnumerator Fill()
    {
        yield return null;
        var shown = 0f;
        while (true)
        {
            // A question of the first start (the data consent) stands alone on the art, without a bar beneath it.
            ShowBar(PopupBase.PopupStack.Count == 0);
            shown += Time.DeltaTime;
            // Capped at full, or a long last frame would step past 1 and leave the bar stuck at 99 %.
            var next = MathF.Min(MathF.Min(shown / MinimumShowSeconds, MaxProgress), 1f);
            if (next > _progress)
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

    private void ShowBar(bool shown)
    {
        (Slider.Transform.Parent ?? Slider.Transform).SceneObject.SetActive(shown);
        ProgressText.SceneObject.SetActive(shown);
    }
}
