using System.Buffers;
using Newtonsoft.Json;

namespace Tovik;

/// <summary>The shared char pool, for the JSON reader's and writer's working buffers (2 KB a request otherwise).</summary>
internal sealed class PooledChars : IArrayPool<char>
{
    public static PooledChars Instance { get; } = new();

    public char[] Rent(int minimumLength) => ArrayPool<char>.Shared.Rent(minimumLength);

    public void Return(char[]? array)
    {
        if (array is not null)
        {
            ArrayPool<char>.Shared.Return(array);
        }
    }
}
