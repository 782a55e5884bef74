using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Small helpers the interface builders share: rect objects, pictures, labels and buttons.</summary>
public static class UiBuild
{
    public static readonly Color Ink = new(0.15f, 0.2f, 0.22f);

    public static readonly Color Cream = new(1f, 0.98f, 0.9f);

    public static readonly Color Sun = new(1f, 0.79f, 0.16f);

    public static SceneObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, rect: true, parent: parent);
        var rect = obj.RectTransform!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return obj;
    }

    public static SceneObject Stretch(string name, Transform parent)
    {
        var obj = new SceneObject(name, rect: true, parent: parent);
        obj.RectTransform!.Stretch();
        return obj;
    }

    public static Image Picture(SceneObject obj, string key, bool preserveAspect = true)
    {
        var image = obj.AddComponent<Image>();
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        PictureLoader.Into(image, key);
        return image;
    }

    public static Image Panel(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject obj, string content, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, string font = "Font_Crewniverse")
    {
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontKey = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded-looking button: a coloured plate with a label, clicking with the click sound.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label, Color plate, Action onClick)
    {
        var obj = Rect(name, parent, anchor, position, size);
        Panel(obj, plate);
        var button = obj.AddComponent<Button>();
        button.Transition = ButtonTransition.Scale;
        var sound = obj.AddComponent<ButtonBase>();
        button.OnClick.AddBoundListener(sound.PlayButtonClick);
        button.OnClick.AddBoundListener(onClick);
        if (plate.A > 0)
        {
            var shade = Rect("Shade", obj.Transform, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(size.X, 12), new Vector2(0.5f, 0));
            Panel(shade, new Color(0, 0, 0, 0.18f)).RaycastTarget = false;
        }
        var text = Stretch("Label", obj.Transform);
        Label(text, label, size.Y * 0.45f, Color.White);
        return button;
    }

    /// <summary>A number that slides to new values, drawn as a label.</summary>
    public static SlidingNumber Number(SceneObject obj, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Label(obj, "0", size, color, alignment);
        text.RichText = false;
        text.Wrap = false;
        var number = obj.AddComponent<SlidingNumber>();
        number.Text = text;
        return number;
    }
}
