using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The game scene: the shooting range under the game's title.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build()
    {
        using var scope = BuildScope.Begin();
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();

        var background = new SceneObject("Background", rect: true, parent: canvas.Transform);
        background.RectTransform!.Stretch();
        PictureByKey.Show(background, "GameBackground");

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
