using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The two-button order shared by the question and the purchase popups: which button stands
/// at which place and, on a television, how the remote moves between them.
/// </summary>
internal static class ButtonPairLayout
{
    /// <summary>
    /// Puts the confirm button at <paramref name="positions"/>[1] when reversed, else at [0], and the reject
    /// button at the other place; on a television also relinks the selectors and the pre-selection.
    /// </summary>
    public static void SetReverse(
        bool isReverse,
        Button? confirmButton,
        Button? rejectButton,
        RectTransform?[] positions,
        MenuSelector?[] selectors,
        DefaultSelector? defaultSelector)
    {
        if (positions.Length >= 2)
        {
            MoveTo(confirmButton, positions[isReverse ? 1 : 0]);
            MoveTo(rejectButton, positions[isReverse ? 0 : 1]);
        }

        if (!TvMode.IsAndroidTv() || selectors.Length < 2)
        {
            return;
        }

        var first = selectors[0];
        var second = selectors[1];
        first?.SetLink(Enum.SelectDirection.Left, isReverse ? second : null);
        first?.SetLink(Enum.SelectDirection.Right, isReverse ? null : second);
        second?.SetLink(Enum.SelectDirection.Right, isReverse ? first : null);
        second?.SetLink(Enum.SelectDirection.Left, isReverse ? null : first);

        if (defaultSelector != null)
        {
            var preselected = isReverse ? first : second;
            var other = isReverse ? second : first;
            defaultSelector.SetDefault(preselected, other == null ? [] : [other]);
        }
    }

    private static void MoveTo(Button? button, RectTransform? place)
    {
        if (button?.RectTransform is { } rect && place != null)
        {
            rect.AnchoredPosition = place.AnchoredPosition;
        }
    }
}
