using System.Text;

namespace Tovik.Server.Storage;

/// <summary>
/// Statements are written with named parameters (<c>@u</c>) for reading, and numbered once into
/// PostgreSQL's positional form (<c>$1</c>): Npgsql sends a statement whose parameters have no names
/// as it stands, instead of parsing and rewriting its text on every execution.
/// </summary>
internal static class PositionalSql
{
    /// <summary>
    /// <paramref name="sql"/> with each <c>@name</c> replaced by <c>$n</c>, n being the name's place in
    /// <paramref name="names"/> (from 1). Quoted text and quoted names are left as they are.
    /// </summary>
    /// <param name="names">The parameters in the order they are added to the command.</param>
    /// <exception cref="ArgumentException">The statement uses a name that is not in <paramref name="names"/>.</exception>
    public static string Number(string sql, IReadOnlyList<string> names)
    {
        var numbered = new StringBuilder(sql.Length);
        var quote = '\0';
        for (var i = 0; i < sql.Length; i++)
        {
            var c = sql[i];
            if (quote != '\0')
            {
                quote = c == quote ? '\0' : quote;
                numbered.Append(c);
            }
            else if (c is '\'' or '"')
            {
                quote = c;
                numbered.Append(c);
            }
            else if (c == '@' && i + 1 < sql.Length && IsNameStart(sql[i + 1]))
            {
                var end = i + 1;
                while (end < sql.Length && (IsNameStart(sql[end]) || char.IsAsciiDigit(sql[end])))
                {
                    end++;
                }

                var name = sql[(i + 1)..end];
                var place = IndexOf(names, name);
                if (place < 0)
                {
                    throw new ArgumentException($"The statement uses @{name}, which is not among its parameters.", nameof(names));
                }

                numbered.Append('$').Append(place + 1);
                i = end - 1;
            }
            else
            {
                numbered.Append(c);
            }
        }

        return numbered.ToString();
    }

    private static bool IsNameStart(char c) => char.IsAsciiLetter(c) || c == '_';

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
