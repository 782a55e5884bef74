/*
 * Starts a server on a temporary data folder that has been made too open in one of four ways, and
 * expects the start to fail. Each row names a setup, the words the error begins with and the
 * reason it contains, so the message has to blame the right one of folder and database. Afterwards
 * the test checks that the refused start changed neither the folder's mode nor its contents by way
 * of a new key file.
 */
using Tovik.Server.Tests.Support;

namespace Tovik.Server.Tests.Hosting;

/// <summary>A data folder or database that someone else could write or swap stops the start, with one line saying which.</summary>
public class DataFolderTests
{
    [Theory]
    [InlineData("folder open to all", "The data folder ", "mode 777")]
    [InlineData("folder open to the group", "The data folder ", "mode 770")]
    [InlineData("database open to others", "The database ", "mode 662")]
    [InlineData("database is a link", "The database ", "is a symbolic link")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task An_unsafe_data_folder_or_database_stops_the_start_and_is_left_as_it_was(string setup, string start, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("tovik-data-").FullName;
        var database = Path.Combine(dir, "tovik-server.db");
        var elsewhere = Path.Combine(Path.GetTempPath(), "tovik-elsewhere-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            switch (setup)
            {
                case "folder open to all":
                    File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
                    break;
                case "folder open to the group":
                    File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_000);
                    break;
                case "database open to others":
                    await File.WriteAllBytesAsync(database, []);
                    // The bits are read, write and execute for owner, group and others, so 110 110
                    // 010 is octal 662: others may write but not read.
                    File.SetUnixFileMode(database, (UnixFileMode)0b110_110_010);
                    break;
                default:
                    // The link points to a real file outside the data folder, so the start is
                    // refused for the link itself and not for a missing target.
                    await File.WriteAllBytesAsync(elsewhere, []);
                    File.CreateSymbolicLink(database, elsewhere);
                    break;
            }

            var modeBefore = File.GetUnixFileMode(dir);
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(dataDir: dir));

            Assert.StartsWith(start, error.Message, StringComparison.Ordinal);
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error.Message);
            Assert.Equal(modeBefore, File.GetUnixFileMode(dir));
            // No key file may appear, which shows that the check comes before the start writes its
            // signing key.
            Assert.False(File.Exists(Path.Combine(dir, "id-token.key")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            // Deleting the folder removes only the link, so its target needs a delete of its own.
            // In the other cases the file was never made, and File.Delete accepts that.
            File.Delete(elsewhere);
        }
    }
}
