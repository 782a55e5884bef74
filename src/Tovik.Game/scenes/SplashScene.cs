/*
 * Builds the splash canvas with its background, logo and tagline, and hands all three to the
 * SplashScreen component.
 */
using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>The first scene: the sky background and the logo, faded by the splash screen.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build()
    {
        // Holds back waking until the method ends, so the components wake with their fields and
        // picture keys already set.
        using var scope = BuildScope.Begin();
        var canvas = SceneParts.Canvas();
        var background = SceneParts.FullScreenPicture(canvas.Transform, "Background", "SplashBackground");

        var logo = new SceneObject("Logo", rect: true, parent: canvas.Transform);
        logo.RectTransform!.SizeDelta = new Vector2(1200f, 640f);
        logo.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        var logoImage = PictureByKey.Show(logo, "SplashLogo");
        logoImage.PreserveAspect = true;

        // Anchored to the logo's foot, so it moves along with the logo.
        var tagline = UiBuild.Label(UiBuild.Rect("Tagline", logo.Transform, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(1000, 90)), "Game/Tagline", 76, Theme.Tagline);

        var splash = canvas.AddComponent<SplashScreen>();
        splash.Background = background;
        splash.Logo = logoImage;
        splash.Tagline = tagline;
    }
}
