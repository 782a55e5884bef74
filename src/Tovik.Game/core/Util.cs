using System.Globalization;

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
}
