using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The full-screen loading overlay: a dim layer over everything, catching every click, with a spinner.</summary>
public static class LoadingFrontTemplate
{
    public const string Key = "LoadingFront";

    /// <summary>Draws above every other canvas of the game.</summary>
    public const int SortOrder = 1000;

    public static SceneObject Build()
    {
        var root = SceneParts.Canvas(Key, SortOrder);

        var dim = new SceneObject("Dim", rect: true, parent: root.Transform);
        dim.RectTransform!.Stretch();
        dim.AddComponent<Image>().Color = Theme.LoadingDim;

        var spinner = new SceneObject("Spinner", rect: true, parent: root.Transform);
        spinner.RectTransform!.SizeDelta = new Vector2(160f, 160f);
        var image = PictureByKey.Show(spinner, "LoadingSpinner");
        image.RaycastTarget = false;
        spinner.AddComponent<Spinner>();
        return root;
    }
}
