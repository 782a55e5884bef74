namespace Tovik.Server.Hosting;

/// <summary>
/// Refuses a data folder or database file that someone else could swap or write: the database and
/// the signing key live there, so another user's write would be theirs to forge.
/// </summary>
public static class DataFolderCheck
{
    private const UnixFileMode OthersMayWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    /// <exception cref="InvalidOperationException">The folder or the database is unsafe; the message says which and what to do.</exception>
    public static void Check(string dataDir, string? databasePath)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (Directory.Exists(dataDir) && (File.GetUnixFileMode(dataDir) & OthersMayWrite) != 0)
        {
            throw new InvalidOperationException(
                $"The data folder {dataDir} may be written by other users (mode {Mode(dataDir)}); make it the server's own (chmod 700) or choose another DATA_DIR.");
        }

        if (databasePath is null || (!File.Exists(databasePath) && new FileInfo(databasePath).LinkTarget is null))
        {
            return;
        }

        if (new FileInfo(databasePath).LinkTarget is { } target)
        {
            throw new InvalidOperationException($"The database {databasePath} is a symbolic link (to {target}); put the database file itself there.");
        }

        if ((File.GetUnixFileMode(databasePath) & OthersMayWrite) != 0)
        {
            throw new InvalidOperationException(
                $"The database {databasePath} may be written by other users (mode {Mode(databasePath)}); make it the server's own (chmod 600).");
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);
}
