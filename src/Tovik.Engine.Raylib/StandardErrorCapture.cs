using System.Runtime.InteropServices;

namespace Tovik.Engine.Raylib;

/// <summary>
/// Catches what native libraries print straight to the process's standard error while an action runs (the sound
/// libraries' lines when there is no sound card), so the terminal stays quiet and the lines can go to the log.
/// </summary>
internal static partial class StandardErrorCapture
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="action"/> with standard error sent to a temporary file and returns what was written there.</summary>
    public static string Run(Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            action();
            return string.Empty;
        }

        var path = Path.GetTempFileName();
        try
        {
            int saved;
            using (var file = new FileStream(path, FileMode.Truncate, FileAccess.Write, FileShare.ReadWrite))
            {
                Console.Error.Flush();
                saved = Dup(StandardError);
                if (saved < 0 || Dup2((int)file.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
                {
                    action();
                    return string.Empty;
                }

                try
                {
                    action();
                }
                finally
                {
                    Dup2(saved, StandardError);
                    Close(saved);
                }
            }

            return File.ReadAllText(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
