using System.Collections;
using System.Globalization;
using Tovik.Engine;

namespace Tovik;

/// <summary>One-shot callbacks, time padding and the pausable timer.</summary>
public static class Util
{
    /// <summary>
    /// Clears the referenced callback, then invokes it once. Clearing first means a callback
    /// can never fire twice, even when it re-enters or sets the reference again.
    /// </summary>
    public static void ExecuteCallback(ref Action? callback)
    {
        var toRun = callback;
        if (toRun == null)
        {
            return;
        }

        callback = null;
        toRun();
    }

    /// <inheritdoc cref="ExecuteCallback(ref Action?)"/>
    public static void ExecuteCallback<T>(ref Action<T>? callback, T param)
    {
        var toRun = callback;
        if (toRun == null)
        {
            return;
        }

        callback = null;
        toRun(param);
    }

    /// <inheritdoc cref="ExecuteCallback(ref Action?)"/>
    public static void ExecuteCallback<T1, T2>(ref Action<T1, T2>? callback, T1 param1, T2 param2)
    {
        var toRun = callback;
        if (toRun == null)
        {
            return;
        }

        callback = null;
        toRun(param1, param2);
    }

    /// <summary>The decimal text of <paramref name="number"/>, padded on the left with '0'.</summary>
    public static string TimePadding(int number, int padding = 2) =>
        number.ToString(CultureInfo.InvariantCulture).PadLeft(padding, '0');

    /// <summary>"mm:ss" of a number of seconds.</summary>
    public static string TimeFormatMinuteSecond(int second) =>
        TimePadding(second / 60) + ":" + TimePadding(second % 60);

    /// <summary>
    /// Routine that calls <paramref name="onComplete"/> once <paramref name="duration"/> seconds have passed
    /// on frames where <paramref name="condition"/> was false; while it is true the timer stands still.
    /// </summary>
    public static IEnumerator CreatePauseableRoutine(float duration, Func<bool>? condition, Action? onComplete)
    {
        if (condition == null || onComplete == null)
        {
            yield break;
        }

        var timer = 0f;
        if (duration <= 0f)
        {
            onComplete();
            yield break;
        }

        while (timer < duration)
        {
            if (!condition())
            {
                timer += Time.DeltaTime;
            }

            yield return null;
        }

        onComplete();
    }
}
