/*
 * Checks the Unix rights of the data folder in two situations: a new folder that the game fills
 * itself, and an existing one whose files and folders were left open. DataFolderAccess.Tighten
 * runs first in the new folder and after the files are laid out in the old one, and both tests end
 * in OwnerOnlyAndUnreadableToOthers. That helper compares the modes and then, where it can, really
 * tries to read each file as another user. On Windows the tests return early, having checked
 * nothing.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Tovik.Engine;
using Xunit.Abstractions;

namespace Tovik.Desktop.Tests;

/// <summary>The player's data folder, and every file in it that holds the player's secrets or e-mail, is the owner's alone.</summary>
public sealed class DataFolderAccessTests : IDisposable
{
    /// <summary>
    /// In octal this is 644, the mode that the report from Tighten must quote for a file.
    /// </summary>
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Adding execute for owner, group and others turns 644 into 755, the mode the report must
    /// quote for the folder.
    /// </summary>
    private const UnixFileMode OpenFolder = Open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private readonly ITestOutputHelper _output;
    private readonly string _parent;

    public DataFolderAccessTests(ITestOutputHelper output)
    {
        _output = output;
        _parent = Directory.CreateTempSubdirectory("tovik-access-").FullName;
        if (!OperatingSystem.IsWindows())
        {
            // Other users may walk up to the data folder, so only its own rights keep them out.
            File.SetUnixFileMode(_parent, OpenFolder);
        }
    }

    /// <summary>
    /// The constructor creates only the parent, so each test decides whether this folder exists
    /// before Tighten runs.
    /// </summary>
    private string DataDir => Path.Combine(_parent, "data");

    private static readonly string[] _secretFiles =
        ["store.json", "store.json.tmp", "store.json.User.unreadable-1", "settings.json", "account.json", "logs/pelloria.log", "logs/pelloria.previous.log"];

    [Fact]
    public void What_the_game_writes_into_a_new_data_folder_only_its_owner_can_read()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The folder does not exist yet, so there are no open rights to report and the result is
        // null.
        Assert.Null(DataFolderAccess.Tighten(DataDir));
        using (var log = new FileLog(DataDir, TextWriter.Null, () => DateTime.UnixEpoch))
        {
            log.Write(LogLevel.Info, "UserEmail: player@example.org");
        }

        var store = KeyValueStore.OpenOrSetAside(Path.Combine(DataDir, "store.json"), _ => { });
        store.SetString("User", "damaged");
        store.SetString("Device", "token inside");
        store.Commit();
        // Setting the value aside leaves the file store.json.User.unreadable-1, which holds player
        // data too and is therefore in the list checked below.
        store.SetAsideValue("User");
        new DeviceAccount("player@example.org", "device secret").Save(Path.Combine(DataDir, DeviceAccount.FileName));

        OwnerOnlyAndUnreadableToOthers(["store.json", "store.json.User.unreadable-1", "account.json", "logs/pelloria.log"]);
    }

    [Fact]
    public void A_folder_left_open_by_an_earlier_copy_is_closed_at_start_with_one_line()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var file in _secretFiles)
        {
            var path = Path.Combine(DataDir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "the player's secret");
            // The mode is set explicitly because the one a new file gets depends on the umask of
            // the process.
            File.SetUnixFileMode(path, Open);
        }

        File.SetUnixFileMode(DataDir, OpenFolder);
        File.SetUnixFileMode(Path.Combine(DataDir, "logs"), OpenFolder);
        // Shows that the probe can tell the difference: before tightening, user nobody must not be
        // refused. Comparing with false also accepts null, the answer where the probe cannot run.
        Assert.NotEqual(false, ReadableByNobody(Path.Combine(DataDir, "store.json")));

        var line = DataFolderAccess.Tighten(DataDir);

        Assert.NotNull(line);
        Assert.Contains("the folder (was 755)", line, StringComparison.Ordinal);
        Assert.Contains("store.json (was 644)", line, StringComparison.Ordinal);
        Assert.Contains(Path.Combine("logs", "pelloria.log") + " (was 644)", line, StringComparison.Ordinal);
        // A second call finds nothing left to change, so the line appears only at the start that
        // closed something.
        Assert.Null(DataFolderAccess.Tighten(DataDir));

        // The old log moves aside as this start's log opens, and stays closed.
        using (new FileLog(DataDir, TextWriter.Null, () => DateTime.UnixEpoch))
        {
        }

        OwnerOnlyAndUnreadableToOthers(_secretFiles);
    }

    [UnsupportedOSPlatform("windows")]
    private void OwnerOnlyAndUnreadableToOthers(string[] files)
    {
        Assert.Equal(OwnerOnly.FolderMode, File.GetUnixFileMode(DataDir));
        Assert.Equal(OwnerOnly.FolderMode, File.GetUnixFileMode(Path.Combine(DataDir, "logs")));
        foreach (var file in files)
        {
            var path = Path.Combine(DataDir, file);
            // A plain equality assertion would not say which file failed, so the message carries
            // its name and mode.
            Assert.True(OwnerOnly.FileMode == File.GetUnixFileMode(path), $"{file} is {File.GetUnixFileMode(path)}");
        }

        foreach (var file in files)
        {
            // Null means the read could not be tried; the file then rests on the mode check above.
            if (ReadableByNobody(Path.Combine(DataDir, file)) is { } readable)
            {
                Assert.False(readable, $"user nobody read {file}");
            }
        }
    }

    /// <summary>Whether user nobody can read the file; null, with the reason written, where this cannot be tried.</summary>
    private bool? ReadableByNobody(string path)
    {
        if (Environment.UserName != "root")
        {
            _output.WriteLine("Not reading as user nobody: the tests do not run as root, so they cannot switch users; the rights alone were checked.");
            return null;
        }

        // Clearing the supplementary groups matters because the process starts as root and could
        // otherwise keep access through one of root's groups.
        ProcessStartInfo start = new("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", "--", "cat", path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            using var process = Process.Start(start)!;
            // The output is drained before the wait, since a child blocked on a full pipe would
            // not exit.
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            _output.WriteLine($"Not reading as user nobody: setpriv cannot run here ({error.Message}); the rights alone were checked.");
            return null;
        }
    }

    public void Dispose() => Directory.Delete(_parent, recursive: true);
}
