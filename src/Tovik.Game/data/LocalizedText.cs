using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Shows the translation of <see cref="Term"/> in the text on its object, in the current language.</summary>
public class LocalizedText : Component
{
    private string _term = "";

    /// <summary>The term shown; setting it translates at once.</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            Refresh();
        }
    }

    /// <summary>Writes the translation into the text; the term itself when nothing translates it.</summary>
    public void Refresh()
    {
        if (GetComponent<Text>() is { } text && _term.Length > 0)
        {
            text.Content = TermLookup.Translate(_term);
        }
    }

    protected override void OnEnable() => Refresh();
}
