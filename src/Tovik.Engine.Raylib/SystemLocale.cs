using System.Globalization;

namespace Tovik.Engine.Raylib;

/// <summary>
/// The language the desktop is set to. On Linux that is the first of LC_ALL, LC_MESSAGES and LANG
/// that is set (the order the C library honours for messages); elsewhere the user interface culture.
/// "C" and "POSIX" are the untranslated default, English.
/// </summary>
public static class SystemLocale
{
    private static readonly string[] _variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The two-letter code of this machine's language.</summary>
    public static string LanguageCode() =>
        OperatingSystem.IsLinux()
            ? LanguageCode(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture)
            : FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The code from the locale variables read through <paramref name="environment"/>; <paramref name="fallback"/>'s when none is set.</summary>
    public static string LanguageCode(Func<string, string?> environment, CultureInfo fallback)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(fallback);
        foreach (var name in _variables)
        {
            if (environment(name) is { Length: > 0 } locale)
            {
                return FromLocaleName(locale);
            }
        }

        return FromCulture(fallback);
    }

    /// <summary>The culture's two-letter code; the invariant culture counts as English.</summary>
    public static string FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return culture.Name.Length == 0 ? "en" : culture.TwoLetterISOLanguageName;
    }

    /// <summary>"es_ES.UTF-8", "es-MX" and "es" all give "es"; "C" and "POSIX" give "en".</summary>
    public static string FromLocaleName(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var end = locale.IndexOfAny(['_', '-', '.', '@']);
        var language = (end < 0 ? locale : locale[..end]).Trim().ToLowerInvariant();
        return language is "" or "c" or "posix" ? "en" : language;
    }
}
