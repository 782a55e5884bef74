using System.Runtime.InteropServices;

namespace Tovik.Engine;

/// <summary>
/// Flushes a folder's entry list to disk, so a file renamed into it is still there after a power cut. Only POSIX
/// systems need it; on Windows the rename is journaled with the file.
/// </summary>
internal static partial class FolderFlush
{
    private const int ReadOnly = 0;

    public static void Run(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
        {
            // The file itself is already flushed; a folder that cannot be opened loses only the power-cut guarantee.
            return;
        }

        try
        {
            Fsync(descriptor);
        }
        finally
        {
            Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
