using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A bar filled to amount / maximum with the two numbers written beside it.</summary>
public class SlidingBarText : Component
{
    /// <summary>The fill image.</summary>
    public Image? Image;

    /// <summary>The "amount/maximum" label.</summary>
    public Text? Text;

    /// <summary>Shows <paramref name="amount"/> of <paramref name="maxAmount"/>.</summary>
    public void Set(int amount, int maxAmount)
    {
        if (Text != null)
        {
            Text.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", amount, maxAmount);
        }

        if (Image != null)
        {
            Image.FillAmount = maxAmount == 0 ? 0f : (float)amount / maxAmount;
        }
    }
}
