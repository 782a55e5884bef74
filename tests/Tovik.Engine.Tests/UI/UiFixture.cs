using System.Numerics;
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.UI;

/// <summary>Small builders for canvas trees in tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var obj = new SceneObject(name, rect: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var obj = new SceneObject(name, rect: true, parent: parent);
        var rect = obj.RectTransform!;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A button with an image, centred at <paramref name="center"/> (canvas units from the canvas centre).</summary>
    public static Button Button(Transform parent, string name, Vector2 center, Vector2 size, List<string> clicks)
    {
        var rect = Rect(parent, name, center, size);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddBoundListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Canvas units of a point given relative to the canvas centre.</summary>
    public static Vector2 At(float x, float y) => new(960f + x, 540f + y);
}
