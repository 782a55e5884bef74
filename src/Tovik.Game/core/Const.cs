namespace Tovik;

/// <summary>Settings fixed when the game is built.</summary>
public static class Const
{
    /// <summary>Games between two interstitial videos, counted from each start of the game.</summary>
    public const int INTERSTITIAL_ADS_COUNT = 3;

    /// <summary>Games between two cross-promotion popups.</summary>
    public const int ADS_PROMOTION_COUNT = 2;

    /// <summary>Games before the rating prompt is offered.</summary>
    public const int CHECKING_RATE = 5;
}
