using System.Globalization;
using System.Text;

namespace Tovik;

/// <summary>
/// The names players carry on the leaderboard: a readable one made for every new account (two words and a
/// number, in English or Spanish), and the checks a name the player chooses must pass.
/// </summary>
public static class PlayerNames
{
    public const int ShortestName = 3;
    public const int LongestName = 20;

    private static readonly string[] _englishWords = ["Swift", "Brave", "Lucky", "Quiet", "Sharp", "Bold", "Keen", "Steady", "Happy", "Clever", "Calm", "Wild"];
    private static readonly string[] _englishAnimals = ["Falcon", "Fox", "Otter", "Hawk", "Badger", "Heron", "Lynx", "Owl", "Wolf", "Robin", "Hare", "Bear"];
    private static readonly string[] _spanishAnimals = ["Halcón", "Zorro", "Nutria", "Gavilán", "Tejón", "León", "Lince", "Búho", "Lobo", "Petirrojo", "Conejo", "Oso"];
    private static readonly string[] _spanishWords = ["Veloz", "Valiente", "Afortunado", "Sereno", "Certero", "Audaz", "Atento", "Firme", "Alegre", "Listo", "Tranquilo", "Salvaje"];

    /// <summary>A new name from <paramref name="pick"/> (given n, a number from 0 to n - 1): "Swift Falcon 42", "Halcón Veloz 42".</summary>
    public static string Make(Func<int, int> pick, string language)
    {
        ArgumentNullException.ThrowIfNull(pick);
        var number = 10 + pick(90);
        var word = pick(_englishWords.Length);
        var animal = pick(_englishAnimals.Length);
        return language == "es"
            ? string.Create(CultureInfo.InvariantCulture, $"{_spanishAnimals[animal]} {_spanishWords[word]} {number}")
            : string.Create(CultureInfo.InvariantCulture, $"{_englishWords[word]} {_englishAnimals[animal]} {number}");
    }

    /// <summary>Why <paramref name="name"/> cannot be a player's name, or null when it can (after <see cref="Tidy"/>).</summary>
    public static string? Problem(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var length = new StringInfo(name).LengthInTextElements;
        if (length is < ShortestName or > LongestName)
        {
            return $"a name has {ShortestName} to {LongestName} characters";
        }

        if (!name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '\'') || !name.Any(char.IsLetter))
        {
            return "a name has letters, digits, spaces and - _ . ' only, and at least one letter";
        }

        return name.Contains("  ", StringComparison.Ordinal) ? "a name has single spaces only" : null;
    }

    /// <summary>The name as kept: composed characters, no spaces at its ends.</summary>
    public static string Tidy(string name) => (name ?? "").Normalize(NormalizationForm.FormC).Trim();

    /// <summary>What two names share when they count as the same name: case and accents aside ("Búho" and "buho").</summary>
    public static string KeyOf(string name)
    {
        var plain = new StringBuilder();
        foreach (var c in Tidy(name).Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                plain.Append(char.ToLowerInvariant(c));
            }
        }

        return plain.ToString();
    }
}
