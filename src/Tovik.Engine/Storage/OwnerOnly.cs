namespace Tovik.Engine;

/// <summary>
/// Folders and files that only their owner may open: the player's tables, settings, account and logs (which name
/// the player's e-mail). On Windows the per-user folders are private already and these rights are not read.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    private const UnixFileMode Others =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder (and missing parents) for its owner only; an existing one is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    /// <summary>Options that open a file for writing (<paramref name="mode"/>) and create it readable by its owner only.</summary>
    public static FileStreamOptions NewFile(FileMode mode = System.IO.FileMode.Create)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    /// <summary>Writes <paramref name="text"/> to a file its owner alone may read, as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        using (var stream = new FileStream(path, NewFile()))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
        }

        Tighten(path);
    }

    /// <summary>
    /// Takes every right of other users off an existing file or folder (a file made by an older copy keeps its rights
    /// through a rewrite). Returns the rights it had when they were wider, or null when nothing changed.
    /// </summary>
    public static UnixFileMode? Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || !(File.Exists(path) || Directory.Exists(path)))
        {
            return null;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & Others) == 0)
        {
            return null;
        }

        File.SetUnixFileMode(path, mode & ~Others);
        return mode;
    }
}
