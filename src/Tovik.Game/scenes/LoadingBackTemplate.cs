using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The back indicator: a small spinner in the bottom-right corner that catches no clicks.</summary>
public static class LoadingBackTemplate
{
    public const string Key = RequestManager.LoadingBackKey;

    /// <summary>Just under the front overlay, above every screen.</summary>
    public const int SortOrder = LoadingFrontTemplate.SortOrder - 1;

    public static SceneObject Build()
    {
        var root = SceneParts.Canvas(Key, SortOrder);
        var spinner = new SceneObject("Spinner", rect: true, parent: root.Transform);
        var rect = spinner.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(-32, 32);
        rect.SizeDelta = new Vector2(72, 72);
        var image = PictureByKey.Show(spinner, "LoadingSpinner");
        image.RaycastTarget = false;
        spinner.AddComponent<Spinner>();
        return root;
    }
}
