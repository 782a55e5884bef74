using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Puts the game's own mouse-button callback in front of raylib's on the window library inside raylib's native
/// library, so every press and release reaches a <see cref="PointerButtonQueue"/> (raylib keeps only the state,
/// and loses a press and release that fall between two frames). The window library's functions are not exported,
/// so the callback setter is found through the library's symbol table; where that is not possible (another system,
/// a stripped library) the queue stays unfed and the frame reads the button's state as before.
/// </summary>
internal static unsafe class WindowButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";
    private const int LeftButton = 0;
    private const int Release = 0;

    private static PointerButtonQueue? _queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    private static Task<(nint Setter, string? Reason)>? _found;

    /// <summary>Starts looking for the callback setter once raylib's library is loaded: reading its symbol table can run beside the window's opening.</summary>
    public static void Prepare() => _found ??= Task.Run(FindSetter);

    /// <summary>Hooks the open window's button callback to <paramref name="queue"/>; returns why not when it cannot.</summary>
    public static string? Install(PointerButtonQueue queue)
    {
        var (address, reason) = (_found ?? Task.Run(FindSetter)).GetAwaiter().GetResult();
        if (reason is not null)
        {
            return reason;
        }

        var setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)address;
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window is open";
        }

        _queue = queue;
        _previous = setter(window, &OnButton);
        queue.IsFed = true;
        return null;
    }

    /// <summary>The address of the window library's button-callback setter inside the loaded raylib, or why it cannot be had.</summary>
    private static (nint Setter, string? Reason) FindSetter()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (0, "the window library's callbacks are reached on Linux only");
        }

        var path = LoadedPath();
        if (path is null)
        {
            return (0, "raylib's native library is not among the loaded ones");
        }

        var offsets = ElfSymbols.Find(path, Setter, Anchor);
        if (offsets is null)
        {
            return (0, $"{path} lists no {Setter}");
        }

        var library = NativeLibrary.Load(path);
        var anchor = NativeLibrary.GetExport(library, Anchor);
        return (anchor - (nint)offsets.Value.Anchor + (nint)offsets.Value.Target, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            _queue?.Add(action != Release);
        }

        if (_previous is not null)
        {
            _previous(window, button, action, mods);
        }
    }

    /// <summary>The file raylib's native library was loaded from, read from the process's memory map.</summary>
    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/', StringComparison.Ordinal);
            if (at >= 0 && Path.GetFileName(line[at..]).StartsWith("libraylib.so", StringComparison.Ordinal))
            {
                return line[at..];
            }
        }

        return null;
    }

    /// <summary>Reads symbol addresses from the full symbol table of a 64-bit little-endian ELF file.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2;

        public static (ulong Target, ulong Anchor)? Find(string path, string target, string anchor)
        {
            var file = File.ReadAllBytes(path);
            if (file.Length < 64 || file[0] != 0x7F || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2 || file[5] != 1)
            {
                return null;
            }

            var sections = (long)U64(file, 0x28);
            var sectionSize = U16(file, 0x3A);
            var count = U16(file, 0x3C);
            ulong? targetValue = null, anchorValue = null;
            for (var i = 0; i < count; i++)
            {
                var header = sections + (i * sectionSize);
                if (U32(file, header + 4) != SymbolTable)
                {
                    continue;
                }

                var offset = (long)U64(file, header + 0x18);
                var size = (long)U64(file, header + 0x20);
                var entry = (long)U64(file, header + 0x38);
                var strings = (long)U64(file, sections + (U32(file, header + 0x28) * sectionSize) + 0x18);
                for (var symbol = offset; symbol + entry <= offset + size; symbol += entry)
                {
                    var name = Name(file, strings + U32(file, symbol));
                    if (name.SequenceEqual(target.AsSpan()))
                    {
                        targetValue = U64(file, symbol + 8);
                    }
                    else if (name.SequenceEqual(anchor.AsSpan()))
                    {
                        anchorValue = U64(file, symbol + 8);
                    }
                }
            }

            return targetValue is { } t && anchorValue is { } a && t != 0 && a != 0 ? (t, a) : null;
        }

        private static ReadOnlySpan<char> Name(byte[] file, long at)
        {
            var end = Array.IndexOf(file, (byte)0, (int)at);
            return System.Text.Encoding.ASCII.GetString(file, (int)at, end - (int)at);
        }

        private static ushort U16(byte[] file, long at) => BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan((int)at));

        private static uint U32(byte[] file, long at) => BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan((int)at));

        private static ulong U64(byte[] file, long at) => BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan((int)at));
    }
}
