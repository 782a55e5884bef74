using System.Globalization;
using Tovik.Engine;

namespace Tovik.Desktop;

/// <summary>
/// Makes the data folder its owner's alone before anything is written to it: the folder and its logs folder, the
/// stored tables with their temporary and set-aside files, the settings, the account and the logs. Copies of the
/// game before this one left them readable by every user of the machine.
/// </summary>
public static class DataFolderAccess
{
    /// <summary>Creates or tightens the folder; returns the one log line to write when something was tightened, else null.</summary>
    public static string? Tighten(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }

        var existed = Directory.Exists(dataDir);
        OwnerOnly.CreateFolder(dataDir);
        if (!existed)
        {
            return null;
        }

        var changed = new List<string>();
        void One(string path)
        {
            if (OwnerOnly.Tighten(path) is { } was)
            {
                var name = Path.GetRelativePath(dataDir, path);
                changed.Add(string.Create(CultureInfo.InvariantCulture, $"{(name == "." ? "the folder" : name)} (was {Convert.ToString((int)was, 8)})"));
            }
        }

        One(dataDir);
        foreach (var pattern in (string[])["store.json*", DesktopSettings.UserSettingsFile, DeviceAccount.FileName + "*"])
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(dataDir, pattern).Order(StringComparer.Ordinal))
            {
                One(path);
            }
        }

        var logs = Path.Combine(dataDir, "logs");
        if (Directory.Exists(logs))
        {
            One(logs);
            foreach (var path in Directory.EnumerateFiles(logs).Order(StringComparer.Ordinal))
            {
                One(path);
            }
        }

        return changed.Count == 0
            ? null
            : $"Made the data folder {dataDir} readable by its owner only, as an earlier copy of the game left it open to other users: {string.Join(", ", changed)}.";
    }
}
