/*
 * Checks how SystemLocale reduces locale variables, or failing those a culture, to a bare language
 * code.
 */
using System.Globalization;

namespace Tovik.Engine.Raylib.Tests;

public sealed class SystemLocaleTests
{
    /// <summary>
    /// Region, encoding and modifier are dropped, so "de_DE@euro" gives "de". "C" and "POSIX" count
    /// as set: they give "en" and do not fall through to the Spanish culture.
    /// </summary>
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG, culture -> code
    [InlineData("es_ES.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "en-US", "es")]
    [InlineData(null, "es_MX", "en_GB.UTF-8", "en-GB", "es")]
    [InlineData("", null, "en_US.UTF-8", "es-ES", "en")]
    [InlineData(null, null, "de_DE@euro", "es-ES", "de")]
    [InlineData(null, null, "C.UTF-8", "es-ES", "en")]
    [InlineData(null, null, "POSIX", "es-ES", "en")]
    [InlineData(null, null, null, "es-AR", "es")]
    [InlineData(null, null, null, "", "en")]
    public void The_first_locale_variable_set_decides_and_the_culture_only_when_none_is(string? all, string? messages, string? lang, string culture, string expected)
    {
        // Variables come from a lookup function, so the machine's own environment cannot change
        // the outcome.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        var code = SystemLocale.LanguageCode(name => variables.GetValueOrDefault(name), CultureInfo.GetCultureInfo(culture));

        Assert.Equal(expected, code);
    }
}
