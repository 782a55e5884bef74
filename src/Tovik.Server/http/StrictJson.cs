using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Tovik.Server.Http;

/// <summary>
/// Checks untrusted UTF-8 JSON without building a tree: one object, nested no deeper than 32,
/// valid UTF-8, and no object naming a member twice at any depth (a second value for the same
/// name could be read differently by different readers).
/// </summary>
public static class StrictJson
{
    /// <summary>The reader settings every request body is read with.</summary>
    public static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = 32,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Up to this many members an object's names are compared one by one; more go into a set.
    private const int FewNames = 16;

    public static bool IsOneObject(ReadOnlySpan<byte> utf8)
    {
        if (!Utf8.IsValid(utf8))
        {
            return false;
        }

        var reader = new Utf8JsonReader(utf8, Options);
        var names = new Names();
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            names.Open();
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        names.Open();
                        break;
                    case JsonTokenType.StartArray:
                        names.OpenArray();
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        names.Close();
                        break;
                    case JsonTokenType.PropertyName when !names.Add(ref reader):
                        return false;
                }
            }

            return reader.BytesConsumed == utf8.Length || IsBlank(utf8[(int)reader.BytesConsumed..]);
        }
        catch (JsonException)
        {
            return false;
        }
        finally
        {
            names.Dispose();
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> rest) => rest.IndexOfAnyExcept(" \t\r\n"u8) < 0;

    /// <summary>The unescaped names of the open objects, one after another in a pooled buffer.</summary>
    private struct Names : IDisposable
    {
        private byte[] _text;
        private int _textLength;
        private int[] _ends;
        private int _count;
        private int[] _levels;
        private int _depth;
        private HashSet<string>?[]? _sets;

        public Names()
        {
            _text = ArrayPool<byte>.Shared.Rent(512);
            _ends = ArrayPool<int>.Shared.Rent(64);
            _levels = ArrayPool<int>.Shared.Rent(40);
        }

        public void Open() => Push(_count);

        // An array has no names: its level only marks where it closes.
        public void OpenArray() => Push(-1);

        public void Close()
        {
            var start = _levels[--_depth];
            if (start >= 0)
            {
                _count = start;
                _textLength = start == 0 ? 0 : _ends[start - 1];
                if (_sets?[_depth] is { } set)
                {
                    set.Clear();
                    _sets[_depth] = null;
                }
            }
        }

        /// <summary>Adds the reader's member name to the innermost object; false when it is there already.</summary>
        public bool Add(ref Utf8JsonReader reader)
        {
            var from = _textLength;
            var raw = reader.ValueSpan;
            Grow(ref _text, _textLength + raw.Length);
            var length = reader.ValueIsEscaped ? reader.CopyString(_text.AsSpan(from)) : Copy(raw, _text.AsSpan(from));
            var name = _text.AsSpan(from, length);
            var start = _levels[_depth - 1];
            var count = _count - start;
            if (count >= FewNames)
            {
                _sets ??= new HashSet<string>?[40];
                if (_sets[_depth - 1] is not { } set)
                {
                    set = new HashSet<string>(StringComparer.Ordinal);
                    for (var i = start; i < _count; i++)
                    {
                        set.Add(Encoding.UTF8.GetString(_text.AsSpan(i == 0 ? 0 : _ends[i - 1], _ends[i] - (i == 0 ? 0 : _ends[i - 1]))));
                    }

                    _sets[_depth - 1] = set;
                }

                if (!set.Add(Encoding.UTF8.GetString(name)))
                {
                    return false;
                }
            }
            else
            {
                for (var i = start; i < _count; i++)
                {
                    var begin = i == 0 ? 0 : _ends[i - 1];
                    if (_text.AsSpan(begin, _ends[i] - begin).SequenceEqual(name))
                    {
                        return false;
                    }
                }
            }

            Grow(ref _ends, _count + 1);
            _ends[_count++] = _textLength = from + length;
            return true;
        }

        public readonly void Dispose()
        {
            ArrayPool<byte>.Shared.Return(_text);
            ArrayPool<int>.Shared.Return(_ends);
            ArrayPool<int>.Shared.Return(_levels);
        }

        private void Push(int start)
        {
            Grow(ref _levels, _depth + 1);
            _levels[_depth++] = start;
        }

        private static int Copy(ReadOnlySpan<byte> raw, Span<byte> destination)
        {
            raw.CopyTo(destination);
            return raw.Length;
        }

        private static void Grow<T>(ref T[] array, int needed)
        {
            if (needed <= array.Length)
            {
                return;
            }

            var bigger = ArrayPool<T>.Shared.Rent(Math.Max(needed, array.Length * 2));
            array.AsSpan().CopyTo(bigger);
            ArrayPool<T>.Shared.Return(array);
            array = bigger;
        }
    }
}
