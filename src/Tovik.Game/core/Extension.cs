using System.Collections;
using Newtonsoft.Json;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Copying, joining, shuffling and transparency helpers shared by the game.</summary>
public static class Extension
{
    /// <summary>A deep copy made through JSON with the serializer's default settings.</summary>
    public static T? Clone<T>(this T source) => Clone<T, T>(source);

    /// <summary>A copy of <paramref name="source"/> read as a <typeparamref name="TResult"/>: members carry over by name.</summary>
    public static TResult? Clone<TSource, TResult>(this TSource source) =>
        JsonConvert.DeserializeObject<TResult>(JsonConvert.SerializeObject(source));

    /// <summary>The items' texts joined with "," and no spaces; a missing item gives an empty text.</summary>
    public static string ToString<T>(List<T> list) => ToString((IEnumerable)list);

    /// <inheritdoc cref="ToString{T}(List{T})"/>
    public static string ToString<T>(T[] array) => ToString((IEnumerable)array);

    /// <inheritdoc cref="ToString{T}(List{T})"/>
    public static string ToString(IEnumerable enumerable)
    {
        var parts = new List<string>();
        foreach (var item in enumerable)
        {
            parts.Add(item?.ToString() ?? string.Empty);
        }

        return string.Join(",", parts);
    }

    /// <summary>Keeps the element's red, green and blue and sets its alpha, clamped to 0..1.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Color = graphic.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>Adds <paramref name="alpha"/> to the element's alpha, clamped to 0..1.</summary>
    public static void ModifyAlpha(this Graphic graphic, float alpha)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.SetAlpha(graphic.Color.A + alpha);
    }

    /// <summary>
    /// Routine that fades the element down to <paramref name="targetAlpha"/> over <paramref name="seconds"/>.
    /// The rate is fixed on the first step; a target at or above the current alpha ends it at once.
    /// </summary>
    public static IEnumerator FadeAlpha(this Graphic graphic, float targetAlpha, float seconds)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (seconds <= 0f)
        {
            // No time to fade over: jump down to the target rather than divide by zero.
            if (graphic.Color.A > targetAlpha)
            {
                graphic.SetAlpha(targetAlpha);
            }

            yield break;
        }

        var step = (targetAlpha - graphic.Color.A) / seconds;
        while (graphic.Color.A - targetAlpha >= 0.005f)
        {
            graphic.ModifyAlpha(step * Time.DeltaTime);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Permutes the items in place with the seeded random source of the game.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
