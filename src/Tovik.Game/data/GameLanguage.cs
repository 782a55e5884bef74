using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Which language the interface starts in. The setting <see cref="Setting"/> ("en" or "es") wins;
/// without it a stored device table decides (see <see cref="DataSelf"/>), and before that the
/// system's language, English when the system speaks neither.
/// </summary>
public static class GameLanguage
{
    /// <summary>The setting key: LANGUAGE in the settings files, TOVIK_LANGUAGE, --language.</summary>
    public const string Setting = "LANGUAGE";

    private static readonly (string Code, SystemLanguage Language)[] _codes =
    [
        ("en", SystemLanguage.English),
        ("es", SystemLanguage.Spanish),
    ];

    /// <summary>The codes the setting takes, for help texts: "en, es".</summary>
    public static string Codes => string.Join(", ", _codes.Select(c => c.Code));

    /// <summary>The language the settings ask for, or null when they leave it open.</summary>
    /// <exception cref="SettingException">The setting names no language the game speaks.</exception>
    public static SystemLanguage? Requested(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.GetString(Setting) is not { } text || text.Trim().Length == 0)
        {
            return null;
        }

        var wanted = text.Trim();
        foreach (var (code, language) in _codes)
        {
            if (string.Equals(wanted, code, StringComparison.OrdinalIgnoreCase)
                || string.Equals(wanted, language.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }

        throw settings.Bad(Setting, text, $"is not one of {Codes}");
    }

    /// <summary>The language of a two-letter code; English for a language the game does not speak.</summary>
    public static SystemLanguage FromCode(string? code)
    {
        foreach (var (known, language) in _codes)
        {
            if (string.Equals(code, known, StringComparison.OrdinalIgnoreCase))
            {
                return language;
            }
        }

        return SystemLanguage.English;
    }

    /// <summary>The system's language as far as the game speaks it.</summary>
    public static SystemLanguage System => FromCode(Application.SystemLanguage);

    /// <summary>The language to start in before any stored table is read: the setting's, else the system's.</summary>
    public static SystemLanguage Start(Settings settings) => Requested(settings) ?? System;
}
