namespace Tovik;

/// <summary>
/// The interface terms and their translations: a comma-separated table whose first column is
/// the term and every further column one language, English first. Cells may be quoted with
/// double quotes (a doubled quote inside stands for one), so texts can hold commas and line breaks.
/// </summary>
public class TermTable
{
    private readonly Dictionary<string, string[]> _terms = new(StringComparer.Ordinal);

    private TermTable(string[] languages)
    {
        Languages = languages;
    }

    /// <summary>The language columns in table order; the first is English.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>Every term of the table.</summary>
    public IEnumerable<string> Terms => _terms.Keys;

    /// <summary>Reads the table text of the asset <paramref name="key"/>.</summary>
    /// <exception cref="StaticTableException">The header or a row is bad; rows count from 1 after the header.</exception>
    public static TermTable Parse(string key, string text)
    {
        var rows = ReadRows(key, text);
        if (rows.Count == 0 || rows[0].Length < 2 || rows[0][0] != "Key" || rows[0][1] != nameof(SystemLanguage.English))
        {
            throw new StaticTableException(key, null, "the header must read Key,English followed by the other languages");
        }

        var header = rows[0];
        var languages = header[1..];
        if (languages.Distinct(StringComparer.Ordinal).Count() != languages.Length || languages.Any(string.IsNullOrWhiteSpace))
        {
            throw new StaticTableException(key, null, "every language column needs its own name");
        }

        var table = new TermTable(languages);
        var firstRow = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Length == 1 && row[0].Length == 0)
            {
                continue;
            }

            if (row.Length != header.Length)
            {
                throw new StaticTableException(key, i, $"has {row.Length} cells, the header {header.Length}");
            }

            if (string.IsNullOrWhiteSpace(row[0]))
            {
                throw new StaticTableException(key, i, "has no term");
            }

            if (!firstRow.TryAdd(row[0], i))
            {
                throw new StaticTableException(key, i, $"term '{row[0]}' already has row {firstRow[row[0]]}");
            }

            table._terms[row[0]] = row[1..];
        }

        return table;
    }

    /// <summary>
    /// The translation of <paramref name="term"/> into <paramref name="language"/>; English where that
    /// cell is empty or the language has no column; null when the table lacks the term.
    /// </summary>
    public string? Translate(string term, string language)
    {
        if (!_terms.TryGetValue(term, out var cells))
        {
            return null;
        }

        var column = IndexOf(language);
        return column > 0 && cells[column].Length > 0 ? cells[column] : cells[0];
    }

    /// <summary>The terms whose cell in <paramref name="language"/> is empty, so they show in English there.</summary>
    public IEnumerable<string> Untranslated(string language)
    {
        var column = IndexOf(language);
        return _terms.Where(term => column < 0 || term.Value[column].Length == 0).Select(term => term.Key);
    }

    /// <summary>Whether the table has a column for <paramref name="language"/>.</summary>
    public bool HasLanguage(string language) => IndexOf(language) >= 0;

    private int IndexOf(string language)
    {
        for (var i = 0; i < Languages.Count; i++)
        {
            if (string.Equals(Languages[i], language, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static List<string[]> ReadRows(string key, string text)
    {
        var rows = new List<string[]>();
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        var quoted = false;
        var line = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"')
                {
                    cell.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    cell.Append(c);
                }
            }
            else if (c == '"' && cell.Length == 0)
            {
                quoted = true;
            }
            else if (c == ',')
            {
                cells.Add(cell.ToString());
                cell.Clear();
            }
            else if (c is '\n' or '\r')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }

                cells.Add(cell.ToString());
                cell.Clear();
                rows.Add([.. cells]);
                cells.Clear();
                line++;
            }
            else
            {
                cell.Append(c);
            }
        }

        if (quoted)
        {
            throw new StaticTableException(key, Math.Max(line, 1), "a quoted cell is never closed");
        }

        if (cell.Length > 0 || cells.Count > 0)
        {
            cells.Add(cell.ToString());
            rows.Add([.. cells]);
        }

        return rows;
    }
}
