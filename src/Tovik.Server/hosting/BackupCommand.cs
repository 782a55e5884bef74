using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Tovik.Server.Storage;

namespace Tovik.Server.Hosting;

/// <summary>
/// <c>backup DESTINATION</c>: copies the SQLite database consistently while the server runs, with
/// SQLite's online backup (a read snapshot, so writers go on meanwhile), then checks the copy.
/// </summary>
public static class BackupCommand
{
    public const string Name = "backup";

    /// <returns>0 when the copy is made and whole; 1 when it cannot be; 2 for a wrong command line.</returns>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The destination comes first; the rest are the server's own settings (--data-dir ...).
        if (args.Count == 0 || args[0].StartsWith('-'))
        {
            error.WriteLine("Usage: Tovik.Server backup DESTINATION [--data-dir DIR]  (copies the SQLite database while the server runs)");
            return 2;
        }

        var destination = args[0];
        ServerSettings settings;
        try
        {
            var config = new ConfigurationBuilder();
            SettingsSources.Add(config, new GameServerOptions { Args = [.. args.Skip(1)] }, AppContext.BaseDirectory);
            settings = ServerSettings.From(config.Build(), AppContext.BaseDirectory);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("The backup cannot start: " + e.Message);
            return 1;
        }

        if (settings.PostgresConnection.Length > 0)
        {
            error.WriteLine("The server keeps its data in PostgreSQL; back that up with pg_dump.");
            return 1;
        }

        var target = Path.GetFullPath(destination);
        if (File.Exists(target) || Directory.Exists(target))
        {
            error.WriteLine($"The backup is not written: {target} exists already.");
            return 1;
        }

        if (!File.Exists(settings.DatabasePath))
        {
            error.WriteLine($"There is no database to back up at {settings.DatabasePath}.");
            return 1;
        }

        var partial = target + ".partial";
        try
        {
            // Owner-only from the start: the copy holds what the database holds.
            using (new FileStream(partial, OwnerOnlyFiles.NewFile()))
            {
            }

            string check;
            using (var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = settings.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 30 }.ToString()))
            using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                source.Open();
                copy.Open();
                source.BackupDatabase(copy);
                using var command = copy.CreateCommand();
                // The copy stands alone: no write-ahead log beside it.
                command.CommandText = "PRAGMA journal_mode=DELETE;";
                command.ExecuteNonQuery();
                command.CommandText = "PRAGMA integrity_check;";
                check = command.ExecuteScalar() as string ?? "";
            }

            if (check != "ok")
            {
                File.Delete(partial);
                error.WriteLine("The backup was not kept: its integrity check says " + check);
                return 1;
            }

            File.Move(partial, target);
            output.WriteLine($"Backed up {settings.DatabasePath} to {target} ({new FileInfo(target).Length} bytes, integrity ok).");
            return 0;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            File.Delete(partial);
            error.WriteLine("The backup failed: " + e.Message);
            return 1;
        }
    }
}
