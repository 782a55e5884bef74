using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Small helpers the interface builders share: rect objects, pictures, labels, buttons and their selectors.</summary>
public static class UiBuild
{
    /// <summary>How much larger than its button the focus ring is.</summary>
    private static readonly Vector2 _ringMargin = new(40f, 40f);

    /// <summary>The room kept between a button's label and the sides of its plate.</summary>
    private const float LabelInset = 14f;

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
        var image = PictureByKey.Show(obj, key);
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Panel(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label showing the translation of <paramref name="term"/>; an empty term leaves it blank and unbound, for code to fill later.</summary>
    public static Text Label(SceneObject obj, string term, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, string font = Theme.DisplayFont)
    {
        var text = Plain(obj, size, color, alignment, font);
        if (term.Length > 0)
        {
            LocalizedText.Show(text, term);
        }

        return text;
    }

    /// <summary>A label for values that need no translation (numbers), which code writes.</summary>
    public static Text Plain(SceneObject obj, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, string font = Theme.DisplayFont)
    {
        var text = obj.AddComponent<Text>();
        text.FontKey = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded-looking button: a plate in the colour of <paramref name="style"/> with the translation of <paramref name="term"/>, clicking with the click sound.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string term, ButtonStyle style, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(style);
        var obj = Rect(name, parent, anchor, position, size);
        var plate = style.Plate;
        Panel(obj, plate);
        var button = obj.AddComponent<Button>();
        button.Transition = ButtonTransition.Scale;
        var sound = obj.AddComponent<ButtonBase>();
        button.OnClick.AddBoundListener(sound.PlayButtonClick);
        button.OnClick.AddBoundListener(onClick);
        if (plate.A > 0)
        {
            var shade = Rect("Shade", obj.Transform, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(size.X, 12), new Vector2(0.5f, 0));
            Panel(shade, Theme.PlateShade).RaycastTarget = false;
        }
        var text = Stretch("Label", obj.Transform);
        text.RectTransform!.SizeDelta = new Vector2(-2 * LabelInset, 0);
        FitOneLine(Label(text, term, size.Y * style.LabelShare, style.Label, font: style.Font));
        return button;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> on one line inside its box, shrinking it down to <paramref name="minShare"/> of
    /// its size when a language's words are longer: a label that wrapped or ran over would leave its plate.
    /// </summary>
    public static Text FitOneLine(Text text, float minShare = 0.6f)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Wrap = false;
        var fit = text.SceneObject.GetComponent<TextAutoSize>() ?? text.SceneObject.AddComponent<TextAutoSize>();
        (fit.MinSize, fit.MaxSize) = (text.FontSize * minShare, text.FontSize);
        return text;
    }

    /// <summary>
    /// Makes <paramref name="button"/> reachable by the remote: a selector whose highlight is a focus ring
    /// around the button, hidden until it is selected. A selector in a popup acts only while its popup is on top.
    /// </summary>
    public static MenuSelector Selector(Button button, bool inPopup)
    {
        ArgumentNullException.ThrowIfNull(button);
        var ringSize = button.RectTransform!.SizeDelta + _ringMargin;
        var ring = Rect("Highlight", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ringSize);
        PictureByKey.Show(ring, FocusRing.Key(ringSize)).RaycastTarget = false;
        ring.SetActive(false);
        var selector = button.SceneObject.AddComponent<MenuSelector>();
        selector.SelectObject = ring;
        selector.ClickAction = button;
        selector.IsForPopup = inPopup;
        selector.IsLastPopup = !inPopup;
        selector.ScalingFactor = 1.1f;
        return selector;
    }

    /// <summary>A tab of a panel's top row: a plate that turns orange while its page shows (or while lit on a remote), its caption growing with it.</summary>
    public static MenuSelector Tab(string name, Transform parent, Vector2 position, Vector2 size, string term, Action onClick)
    {
        var tab = Rect(name, parent, new Vector2(0.5f, 1), position, size);
        Panel(tab, Theme.TabPlate);
        var lit = Stretch("Lit", tab.Transform);
        Panel(lit, Theme.TabLit).RaycastTarget = false;
        lit.SetActive(false);
        var caption = Label(Stretch("Caption", tab.Transform), term, 17 * UiMetrics.TextPoint, Theme.OnPlate);
        var button = tab.AddComponent<Button>();
        button.Transition = ButtonTransition.Scale;
        button.OnClick.AddBoundListener(tab.AddComponent<ButtonBase>().PlayButtonClick);
        button.OnClick.AddBoundListener(onClick);
        var selector = tab.AddComponent<MenuSelector>();
        selector.SelectObject = lit;
        selector.ClickAction = button;
        selector.IsForCategory = true;
        selector.CategoryText = caption;
        selector.ScalingFactor = 1.08f;
        return selector;
    }

    /// <summary>Links each selector to the next one in <paramref name="forward"/> and back again.</summary>
    public static void Chain(Enum.SelectDirection forward, params MenuSelector[] selectors)
    {
        ArgumentNullException.ThrowIfNull(selectors);
        var backward = forward switch
        {
            Enum.SelectDirection.Left => Enum.SelectDirection.Right,
            Enum.SelectDirection.Right => Enum.SelectDirection.Left,
            Enum.SelectDirection.Up => Enum.SelectDirection.Down,
            _ => Enum.SelectDirection.Up,
        };
        for (var i = 1; i < selectors.Length; i++)
        {
            selectors[i - 1].SetLink(forward, selectors[i]);
            selectors[i].SetLink(backward, selectors[i - 1]);
        }
    }

    /// <summary>A default selector on <paramref name="holder"/> that lights <paramref name="first"/> and unlights the others whenever it is shown.</summary>
    public static DefaultSelector Defaults(SceneObject holder, MenuSelector first, params MenuSelector[] others)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var defaults = holder.AddComponent<DefaultSelector>();
        defaults.SetDefault(first, others);
        return defaults;
    }

    /// <summary>A number that slides to new values, drawn as a label.</summary>
    public static SlidingNumber Number(SceneObject obj, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Plain(obj, size, color, alignment);
        text.Content = "0";
        text.RichText = false;
        text.Wrap = false;
        var number = obj.AddComponent<SlidingNumber>();
        number.Text = text;
        return number;
    }
}
