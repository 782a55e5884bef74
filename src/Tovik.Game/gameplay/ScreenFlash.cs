using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A full-screen flash that fades out; hidden, and so not drawn, the rest of the time.</summary>
public sealed class ScreenFlash : Component
{
    private RoutineHandle _fading;

    public Image Image { get; set; } = null!;

    /// <summary>Lights the screen at <paramref name="alpha"/> and fades it out over <paramref name="seconds"/> of game time.</summary>
    public void Flash(float alpha, float seconds)
    {
        if (_fading.IsRunning)
        {
            _fading.Stop();
        }

        Image.SceneObject.SetActive(true);
        _fading = StartRoutine(Fading(alpha, seconds));
    }

    private IEnumerator Fading(float alpha, float seconds)
    {
        for (var elapsed = 0f; elapsed < seconds; elapsed += Time.DeltaTime)
        {
            Image.Color = Image.Color.WithAlpha(alpha * (1f - (elapsed / seconds)));
            yield return null;
        }

        Image.SceneObject.SetActive(false);
    }
}
