using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>The game scene: the shooting range under the game's title.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build()
    {
        using var scope = BuildScope.Begin();
        var canvas = SceneParts.Canvas();
        SceneParts.FullScreenPicture(canvas.Transform, "Background", "GameBackground");

        var title = new SceneObject("Title", rect: true, parent: canvas.Transform);
        var rect = title.RectTransform!;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -120f);
        rect.SizeDelta = new Vector2(1100f, 300f);
        PictureByKey.Show(title, "GameTitle").PreserveAspect = true;
    }
}
