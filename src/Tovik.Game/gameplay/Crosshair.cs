namespace Tovik;

/// <summary>The two hit zones the shooter fires at.</summary>
public readonly record struct Crosshair(CrosshairDetection LeftCrosshair, CrosshairDetection RightCrosshair);
