namespace Tovik;

/// <summary>
/// Where shared code asks for the translation of an interface term. The localization of the
/// running engine sets <see cref="Source"/> once it has its table; until then a term stands for itself.
/// </summary>
public static class TermLookup
{
    /// <summary>Translates a term into the current language, or returns null when it has none.</summary>
    public static Func<string, string?>? Source
    {
        get => GameRuntimeState.Find()?.Terms;
        set => GameRuntimeState.Current.Terms = value;
    }

    /// <summary>The translation of <paramref name="term"/>, or the term itself when nothing translates it.</summary>
    public static string Translate(string term) => Source?.Invoke(term) ?? term;
}
