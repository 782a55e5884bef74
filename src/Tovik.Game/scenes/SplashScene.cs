using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The first scene: the sky background and the logo, faded by the splash screen.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build()
    {
        using var scope = BuildScope.Begin();
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();

        var background = new SceneObject("Background", rect: true, parent: canvas.Transform);
        background.RectTransform!.Stretch();
        var backgroundImage = PictureByKey.Show(background, "SplashBackground");

        var logo = new SceneObject("Logo", rect: true, parent: canvas.Transform);
        logo.RectTransform!.SizeDelta = new Vector2(1200f, 640f);
        logo.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        var logoImage = PictureByKey.Show(logo, "SplashLogo");
        logoImage.PreserveAspect = true;

        var splash = canvas.AddComponent<SplashScreen>();
        splash.Background = backgroundImage;
        splash.Logo = logoImage;
    }
}
