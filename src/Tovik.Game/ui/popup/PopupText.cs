using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The label, font, icon and listener helpers the standard popups share.</summary>
internal static class PopupText
{
    /// <summary>Shows the translation of <paramref name="term"/>, again after a change of language; an empty term shows nothing.</summary>
    public static void SetTerm(Text? label, string term)
    {
        if (label != null)
        {
            LocalizedText.Show(label, term);
        }
    }

    /// <summary>Shows <paramref name="text"/> as it stands.</summary>
    public static void SetPlain(Text? label, string text)
    {
        if (label != null)
        {
            LocalizedText.ShowPlain(label, text);
        }
    }

    /// <summary>Draws <paramref name="label"/> in the loaded font of <paramref name="font"/>; before the fonts are loaded the label keeps its font key.</summary>
    public static void SetFont(Text? label, Enum.Font font)
    {
        if (label == null)
        {
            return;
        }

        label.Font = DataStatic.Instance?.FontData?.GetValueOrDefault(font);
        label.FontKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Font_{0}", font);
    }

    /// <summary>Shows the icon table's picture of <paramref name="icon"/>.</summary>
    public static void SetIcon(Image? image, Enum.Icon icon)
    {
        if (image != null && DataStatic.Instance?.IconSpriteData?.GetValueOrDefault(icon) is { } picture)
        {
            image.Picture = picture;
        }
    }

    /// <summary>Adds <paramref name="action"/> as a run-time listener when both are set.</summary>
    public static void AddListener(Button? button, Action? action)
    {
        if (button != null && action != null)
        {
            button.OnClick.AddListener(action);
        }
    }
}
