namespace Tovik;

/// <summary>A text reader over part of a char array, reused from answer to answer instead of a string per answer.</summary>
internal sealed class CharsReader : TextReader
{
    private char[] _chars = [];
    private int _length;
    private int _at;

    /// <summary>Reads <paramref name="length"/> chars of <paramref name="chars"/> from the start.</summary>
    public void Reset(char[] chars, int length)
    {
        _chars = chars;
        _length = length;
        _at = 0;
    }

    /// <summary>Lets go of the array (it goes back to its pool).</summary>
    public void Clear() => Reset([], 0);

    public override int Peek() => _at < _length ? _chars[_at] : -1;

    public override int Read() => _at < _length ? _chars[_at++] : -1;

    public override int Read(char[] buffer, int index, int count)
    {
        var n = Math.Min(count, _length - _at);
        Array.Copy(_chars, _at, buffer, index, n);
        _at += n;
        return n;
    }

    public override int Read(Span<char> buffer)
    {
        var n = Math.Min(buffer.Length, _length - _at);
        _chars.AsSpan(_at, n).CopyTo(buffer);
        _at += n;
        return n;
    }
}
