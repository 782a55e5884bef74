using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Shows the translation of <see cref="Term"/> in the text on its object, in the current language,
/// with its numbered places ({0}, {1} ...) filled from the arguments. The localization writes it
/// again when the language changes, and it writes itself whenever its object is shown. Every word a
/// player reads reaches a text through here; a text bound to no term holds numbers only.
/// </summary>
public class LocalizedText : Component
{
    private string _term = "";
    private object?[] _arguments = [];
    private Func<string, string>? _fill;
    private bool _bound;

    /// <summary>The term shown; setting it shows it without arguments.</summary>
    public string Term
    {
        get => _term;
        set => Show(value);
    }

    /// <summary>What fills the term's numbered places.</summary>
    public IReadOnlyList<object?> Arguments => _arguments;

    /// <summary>The localized text of <paramref name="text"/>'s object, added when it has none.</summary>
    public static LocalizedText Of(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
    }

    /// <summary>Shows <paramref name="term"/> in <paramref name="text"/>, its places filled from <paramref name="arguments"/>.</summary>
    public static LocalizedText Show(Text text, string term, params object?[] arguments)
    {
        var localized = Of(text);
        localized.Show(term, arguments);
        return localized;
    }

    /// <summary>Shows a value that needs no translation (a number, a price); the text stops following a term.</summary>
    public static void ShowPlain(Text text, string value)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.GetComponent<LocalizedText>()?.Release();
        text.Content = value;
    }

    /// <summary>Shows <paramref name="term"/>, its places filled from <paramref name="arguments"/>; an empty term shows nothing.</summary>
    public void Show(string term, params object?[] arguments)
    {
        if (string.IsNullOrEmpty(term))
        {
            ShowNothing();
            return;
        }

        _term = term;
        _arguments = arguments ?? [];
        _fill = null;
        _bound = true;
        Refresh();
    }

    /// <summary>Shows <paramref name="term"/> as <paramref name="fill"/> shapes its translation, for places that are named rather than numbered.</summary>
    public void Show(string term, Func<string, string> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (string.IsNullOrEmpty(term))
        {
            ShowNothing();
            return;
        }

        _term = term;
        _arguments = [];
        _fill = fill;
        _bound = true;
        Refresh();
    }

    /// <summary>Writes the translation into the text; the term itself when nothing translates it.</summary>
    public void Refresh()
    {
        if (!_bound || GetComponent<Text>() is not { } text)
        {
            return;
        }

        // Until the terms are loaded there is nothing to show; a term the loaded table lacks shows as itself.
        text.Content = TermLookup.Source is null ? string.Empty : Compose(TermLookup.Translate(_term));
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Empties the text and leaves it to whoever writes it next.</summary>
    private void ShowNothing()
    {
        Release();
        if (GetComponent<Text>() is { } text)
        {
            text.Content = string.Empty;
        }
    }

    /// <summary>Leaves the text to whoever writes it next, until a term is shown again.</summary>
    private void Release()
    {
        _term = "";
        _arguments = [];
        _fill = null;
        _bound = false;
    }

    private string Compose(string translation)
    {
        if (_fill is { } fill)
        {
            return fill(translation);
        }

        if (_arguments.Length == 0)
        {
            return translation;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, translation, _arguments);
        }
        catch (FormatException)
        {
            // A translation with a broken place shows as it stands rather than failing the frame.
            Log.Warning($"The translation of '{_term}' does not take {_arguments.Length} argument(s): {translation}");
            return translation;
        }
    }
}
