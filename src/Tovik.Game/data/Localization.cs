using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The game's localization: the term table, the current language and the refresh of every
/// translated text on show. A term the table lacks is shown as the term itself.
/// </summary>
public class Localization : Component
{
    /// <summary>Asset key of the term table.</summary>
    public const string TermsKey = "Terms";

    private TermTable? _terms;
    private string _currentLanguage = nameof(SystemLanguage.English);

    /// <summary>Raised after the current language has changed and the texts on show were refreshed.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>The language texts are shown in, by its name ("English"); a language without a column shows English.</summary>
    public string CurrentLanguage
    {
        get => _currentLanguage;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _currentLanguage)
            {
                return;
            }

            _currentLanguage = value;
            RefreshAll();
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>Shows the texts in <paramref name="language"/> when the term table has its column; otherwise nothing changes.</summary>
    public void Use(SystemLanguage language)
    {
        var name = language.ToString();
        if (Languages.Contains(name))
        {
            CurrentLanguage = name;
        }
    }

    /// <summary>The languages of the term table, English first; empty before the table is loaded.</summary>
    public IReadOnlyList<string> Languages => _terms?.Languages ?? [];

    /// <summary>Registers the template of the localization's root object under <paramref name="key"/>, once per engine run.</summary>
    public static void RegisterTemplate(string key)
    {
        if (Templates.Find(key) is null)
        {
            Templates.Register(key, () =>
            {
                var root = new SceneObject(key);
                root.AddComponent<Localization>();
                return root;
            });
        }
    }

    /// <summary>Loads the term table and makes shared code translate through it.</summary>
    /// <exception cref="StaticTableException">The term table is missing or bad.</exception>
    public async Task LoadTermsAsync(AddressableManager addressable)
    {
        var text = await addressable.LoadAssetAsync<TextAsset>(TermsKey)
            ?? throw new StaticTableException(TermsKey, null, "the asset is missing");
        _terms = TermTable.Parse(TermsKey, text.Text);
        TermLookup.Source = GetTranslation;
    }

    /// <summary>The translation of <paramref name="term"/> in the current language, or null when the table lacks it.</summary>
    public string? GetTranslation(string term) => _terms?.Translate(term, _currentLanguage);

    /// <summary>The translation of <paramref name="term"/>, or the term itself when the table lacks it.</summary>
    public string Translate(string term) => GetTranslation(term) ?? term;

    /// <summary>Translates again every text on show; hidden ones translate when they are shown.</summary>
    public void RefreshAll()
    {
        foreach (var text in SceneObject.FindAll<LocalizedText>())
        {
            text.Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (TermLookup.Source == GetTranslation)
        {
            TermLookup.Source = null;
        }
    }
}
