namespace Tovik;

/// <summary>Sizes of the interface that code sets at run time.</summary>
public static class UiMetrics
{
    /// <summary>
    /// Canvas units per text point. Text sizes in the game's code are points of a half-size
    /// (960 x 540) layout; the canvas is 1920 x 1080, so a point is two canvas units.
    /// </summary>
    public const float TextPoint = 2f;
}
