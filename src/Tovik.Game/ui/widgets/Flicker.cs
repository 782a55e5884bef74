using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>Makes a group of objects blink for a while; they always end visible.</summary>
public class Flicker : Component
{
    /// <summary>Seconds of each hidden and each shown phase.</summary>
    public const float FLICKER_DELAY = 0.2f;

    /// <summary>The blinking objects.</summary>
    public SceneObject?[] Objects = [];

    private RoutineHandle _routine;

    /// <summary>Blinks for at least <paramref name="seconds"/> (whole hide-show pairs), then calls <paramref name="callback"/>.</summary>
    public void SetFlicker(float seconds, Action? callback)
    {
        StopFlicker();
        _routine = StartRoutine(FlickerRoutine(seconds, callback));
    }

    /// <summary>Stops blinking and shows every object; the callback is not called.</summary>
    public void StopFlicker()
    {
        if (_routine.IsRunning)
        {
            StopRoutine(_routine);
            _routine = default;
        }

        SetVisible(true);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => StopFlicker();

    private IEnumerator FlickerRoutine(float seconds, Action? callback)
    {
        // Counting phases rather than adding up 0.2 keeps a duration such as 0.8 from gaining a
        // blink through rounding.
        var phases = 0;
        while (phases * FLICKER_DELAY < seconds)
        {
            SetVisible(false);
            yield return Wait.Seconds(FLICKER_DELAY);
            SetVisible(true);
            yield return Wait.Seconds(FLICKER_DELAY);
            phases += 2;
        }

        _routine = default;
        callback?.Invoke();
    }

    private void SetVisible(bool visible)
    {
        foreach (var target in Objects)
        {
            target?.SetActive(visible);
        }
    }
}
