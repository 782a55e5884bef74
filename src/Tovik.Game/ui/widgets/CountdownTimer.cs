using System.Collections;
using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// A whole-second countdown label. The routine runs on the game screen, so hiding the
/// label's own object does not stop the count.
/// </summary>
public class CountdownTimer : Component
{
    /// <summary>The label.</summary>
    public Text? Text;

    private RoutineHandle _routine;
    private Component? _mainRoutine;

    /// <summary>Shows <paramref name="seconds"/>, counts down once a second and calls <paramref name="callback"/> at 0.</summary>
    public void StartCountdown(int seconds, Action? callback)
    {
        _mainRoutine ??= ScreenBase.GetInstance();
        var host = _mainRoutine ?? this;
        if (_routine.IsRunning)
        {
            host.StopRoutine(_routine);
        }

        _routine = host.StartRoutine(Countdown(seconds, callback));
    }

    private IEnumerator Countdown(int seconds, Action? callback)
    {
        SceneObject.SetActive(true);
        var remaining = seconds;
        while (remaining > 0)
        {
            if (Text != null)
            {
                Text.Content = remaining.ToString(CultureInfo.InvariantCulture);
            }

            yield return Wait.Seconds(1f);
            remaining--;
        }

        callback?.Invoke();
        _routine = default;
        SceneObject.SetActive(false);
    }
}
