/*
 * Checks the parsing of the term table, its fallback to English and the shipped translations. The
 * first tests parse small texts held in the code, while the last two read Terms.csv from the
 * output folder and hold its content to the same rules. Places pulls out the brace placeholders so
 * that two languages can be compared.
 */
namespace Tovik.Tests.Data;

public class TermTableTests
{
    /// <summary>
    /// Mixes both line endings with a quoted cell that holds a comma, doubled quotes and a line
    /// break, and leaves one Spanish cell empty.
    /// </summary>
    private const string Table = "Key,English,Spanish\r\nPopup/Yes,Yes,Sí\n\"Popup/Long\",\"Wait, \"\"really\"\"\nnow\",\nGame/Hours,hours,horas\n";

    /// <summary>
    /// An empty cell and an unknown language both fall back to English, while an unknown term gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Popup/Yes", "Spanish", "Sí")]
    [InlineData("Popup/Yes", "English", "Yes")]
    [InlineData("Popup/Long", "English", "Wait, \"really\"\nnow")]
    [InlineData("Popup/Long", "Spanish", "Wait, \"really\"\nnow")]
    [InlineData("Game/Hours", "Klingon", "hours")]
    [InlineData("Popup/Missing", "English", null)]
    public void Terms_translate_with_english_where_a_cell_or_column_is_missing(string term, string language, string? text)
    {
        Assert.Equal(text, TermTable.Parse("Terms", Table).Translate(term, language));
    }

    /// <summary>
    /// Rows are counted from 1 after the header, so "B,b" below "A,a,b" is row 2. A fault in the
    /// header itself has no row, and English must be the first language column.
    /// </summary>
    [Theory]
    [InlineData("Term,English\nA,a\n", null, "header")]
    [InlineData("Key,Spanish,English\nA,a,b\n", null, "header")]
    [InlineData("Key,English,English\nA,a,b\n", null, "own name")]
    [InlineData("Key,English,Spanish\nA,a,b\nB,b\n", 2, "2 cells")]
    [InlineData("Key,English\nA,a\nA,b\n", 2, "already has row 1")]
    [InlineData("Key,English\n,a\n", 1, "no term")]
    [InlineData("Key,English\nA,\"a\n", 1, "never closed")]
    public void A_bad_term_table_names_its_row(string text, int? row, string fault)
    {
        var error = Assert.Throws<StaticTableException>(() => TermTable.Parse("Terms", text));
        Assert.Equal(("Terms", row), (error.Key, error.Row));
        Assert.Contains(fault, error.Problem);
    }

    [Fact]
    public void Shipped_terms_are_english_first_with_a_second_language()
    {
        var table = TermTable.Parse("Terms", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "terms", "Terms.csv")));
        // Looks at the first two languages only, so further columns can be added behind them.
        Assert.Equal(["English", "Spanish"], table.Languages.Take(2));
        Assert.Equal("segundos", table.Translate("Game/Seconds", "Spanish"));
    }

    [Fact]
    public void Every_shipped_term_is_translated_with_the_same_places()
    {
        var table = TermTable.Parse("Terms", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "terms", "Terms.csv")));
        Assert.Empty(table.Untranslated("Spanish"));
        foreach (var term in table.Terms)
        {
            Assert.True(
                Places(table.Translate(term, "English")!).SequenceEqual(Places(table.Translate(term, "Spanish")!)),
                $"{term} has other places in Spanish than in English");
        }
    }

    /// <summary>
    /// Sorted because word order may differ between languages: "{0} of {1}" matches "{1} de {0}".
    /// Repeats still count, so a placeholder used twice must appear twice in both.
    /// </summary>
    private static IEnumerable<string> Places(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, "{[^}]*}").Select(m => m.Value).Order(StringComparer.Ordinal);
}
