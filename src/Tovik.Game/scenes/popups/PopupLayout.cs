using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The pieces every popup template is made of: the faded root, backdrop, panel, labels and buttons with their selectors.</summary>
public static class PopupLayout
{
    /// <summary>The button's place on the panel: left or right of the centre, near the bottom.</summary>
    public static readonly Vector2 LeftPlace = new(-190f, -170f);

    /// <summary>The right-hand button place.</summary>
    public static readonly Vector2 RightPlace = new(190f, -170f);

    /// <summary>The single button's place.</summary>
    public static readonly Vector2 CentrePlace = new(0f, -170f);

    /// <summary>
    /// Every question answers the same way: yes (agree, buy, rate, see it) on the left in green, no (decline, later,
    /// close) on the right in red; the remote lights the no first, so a stray OK never commits to anything.
    /// </summary>
    public const string YesPicture = "PopupButtonGreen";

    /// <summary>The declining answer's plate.</summary>
    public const string NoPicture = "PopupButtonRed";

    /// <summary>The size of a popup button.</summary>
    public static readonly Vector2 ButtonSize = new(300f, 100f);

    /// <summary>Asks <see cref="Root{T}"/> for the shared popup frame drawn at the panel's size.</summary>
    public const string Framed = "PopupFrame";

    /// <summary>
    /// The popup's root (full screen, faded by a canvas group, driven by the popup animator) with a hidden
    /// backdrop and a hidden panel of <paramref name="panelSize"/> drawn by <paramref name="panelArt"/>
    /// (the shared frame by default; none leaves the panel to the caller); the popup component goes on the root.
    /// In an upright window the popup is drawn larger.
    /// </summary>
    public static T Root<T>(string key, Vector2 panelSize, out SceneObject content, string? panelArt = Framed)
        where T : PopupBase, new()
    {
        var root = new SceneObject(key, rect: true);
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        TallWindowZoom.Add(root, panelSize.X);

        var overlay = new SceneObject("Overlay", rect: true, parent: root.Transform);
        overlay.RectTransform!.Stretch();
        overlay.AddComponent<Image>().Color = Theme.PopupBackdrop;
        overlay.SetActive(false);

        content = new SceneObject("Content", rect: true, parent: root.Transform);
        content.RectTransform!.SizeDelta = panelSize;
        content.Transform.LocalScale = PopupClips.HiddenScale;
        if (panelArt != null)
        {
            PictureByKey.Show(content, panelArt == Framed ? PopupFrame.Key(panelSize) : panelArt);
        }

        content.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.Controller = PopupClips.Controller(PopupBase.EventParameter, PopupBase.SyncEvent, "Overlay", "Content");

        var popup = root.AddComponent<T>();
        popup.Animator = animator;
        popup.Overlay = overlay;
        popup.Content = content;
        return popup;
    }

    /// <summary>An empty rect object at <paramref name="position"/> (from the panel's centre) of <paramref name="size"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var box = new SceneObject(name, rect: true, parent: parent.Transform);
        box.RectTransform!.AnchoredPosition = position;
        box.RectTransform.SizeDelta = size;
        return box;
    }

    /// <summary>A label at <paramref name="position"/> (from the panel's centre) of <paramref name="size"/>.</summary>
    public static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string font, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Box(parent, name, position, size);
        var text = label.AddComponent<Text>();
        text.FontKey = font;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = Theme.PopupText;
        return text;
    }

    /// <summary>The title label along the top of the panel, underlined by a faint rule.</summary>
    public static Text Title(SceneObject content, float panelHeight, string? term = null)
    {
        var title = UiBuild.FitOneLine(Label(content, "Title", new Vector2(0f, (panelHeight / 2f) - 80f), new Vector2(Math.Min(780f, content.RectTransform!.SizeDelta.X - 80f), 80f), Theme.DisplayFont, 56f));
        title.Color = Theme.PopupTitle;

        // The rule belongs to the title rather than to the panel art, so a panel without a title
        // shows no empty title bar, and the rule stays under the title whatever the panel's height.
        var rule = new SceneObject("TitleRule", rect: true, parent: content.Transform);
        rule.RectTransform!.AnchoredPosition = new Vector2(0f, (panelHeight / 2f) - 128f);
        rule.RectTransform.SizeDelta = new Vector2(content.RectTransform!.SizeDelta.X - 128f, 6f);
        var line = rule.AddComponent<Image>();
        line.Color = Theme.PopupTitleRule;
        line.RaycastTarget = false;
        if (term != null)
        {
            title.SceneObject.AddComponent<LocalizedText>().Term = term;
        }

        return title;
    }

    /// <summary>
    /// A button of <paramref name="picture"/> with a centred label and a remote-control selector whose
    /// highlight frame is hidden until it is selected.
    /// </summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, string picture, out Text label, out MenuSelector selector) =>
        Button(parent, name, position, ButtonSize, picture, out label, out selector);

    /// <summary>
    /// A button of <paramref name="size"/>; <paramref name="inPopup"/> false for a panel card that is no popup,
    /// whose selector then acts while no popup is up.
    /// </summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, string picture, out Text label, out MenuSelector selector, bool inPopup = true)
    {
        var obj = Box(parent, name, position, size);
        PictureByKey.Show(obj, picture);
        var button = obj.AddComponent<Button>();

        label = UiBuild.FitOneLine(Label(obj, "Label", new Vector2(0f, 4f), size - new Vector2(28f, 20f), Theme.DisplayFont, 44f));

        // In a popup it acts only at its popup's own depth, which the popup records when it opens.
        selector = UiBuild.Selector(button, inPopup);
        return button;
    }

    /// <summary>A button of <see cref="Button(SceneObject, string, Vector2, Vector2, string, out Text, out MenuSelector, bool)"/> labelled with <paramref name="term"/> that clicks with the click sound.</summary>
    public static Button TermButton(SceneObject parent, string name, Vector2 position, Vector2 size, string picture, string term, Action onClick, out MenuSelector selector, bool inPopup = true)
    {
        var button = Button(parent, name, position, size, picture, out var label, out selector, inPopup);
        LocalizedText.Show(label, term);
        var sound = button.SceneObject.AddComponent<ButtonBase>();
        button.OnClick.AddBoundListener(sound.PlayButtonClick);
        button.OnClick.AddBoundListener(onClick);
        return button;
    }

    /// <summary>Links two side-by-side selectors and lights the right-hand one whenever the panel is shown.</summary>
    public static DefaultSelector Pair(SceneObject content, MenuSelector left, MenuSelector right)
    {
        left.SetLink(Enum.SelectDirection.Right, right);
        right.SetLink(Enum.SelectDirection.Left, left);
        var defaults = content.AddComponent<DefaultSelector>();
        defaults.SetDefault(right, [left]);
        return defaults;
    }

    /// <summary>Lights a panel's only selector whenever the panel is shown.</summary>
    public static DefaultSelector Single(SceneObject content, MenuSelector only)
    {
        var defaults = content.AddComponent<DefaultSelector>();
        defaults.SetDefault(only, []);
        return defaults;
    }

    /// <summary>An empty place marker on the panel.</summary>
    public static RectTransform Place(SceneObject content, string name, Vector2 position)
    {
        var place = new SceneObject(name, rect: true, parent: content.Transform);
        place.RectTransform!.AnchoredPosition = position;
        return place.RectTransform;
    }
}
