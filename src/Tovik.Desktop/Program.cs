using Tovik.Engine;
using Tovik.Engine.Raylib;

namespace Tovik.Desktop;

/// <summary>Entry point of the desktop game: read the settings, start the log, open the window, run the game.</summary>
public static class Program
{
    public const int BadSetting = 2;
    public const int Failure = 1;

    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(CommandLine.Usage());
            return 0;
        }

        if (args.Contains("--version"))
        {
            Console.WriteLine(BuildInfo.Line());
            return 0;
        }

        // The graphics driver loads while the settings are read.
        RaylibHost.Prepare();
        DesktopSettings settings;
        RunRecord? replay;
        try
        {
            settings = DesktopSettings.Load(args, AppContext.BaseDirectory);
            CheckShow(settings.Values);
            replay = settings.Values.GetString(SettingKeys.Replay) is { } file ? ReplayFile.Read(file) : null;
            GameLanguage.Requested(settings.Values);
        }
        catch (SettingException error)
        {
            Console.Error.WriteLine(error.Message);
            return BadSetting;
        }

        FileLog log;
        string? tightened;
        try
        {
            tightened = DataFolderAccess.Tighten(settings.DataDir);
            log = new FileLog(settings.DataDir, Console.Out, () => DateTime.Now);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {settings.DataDir} cannot be written: {error.Message}");
            return BadSetting;
        }

        using (log)
        {
            if (tightened is not null)
            {
                log.Write(LogLevel.Warning, tightened);
            }

            RaylibHostOptions options;
            try
            {
                options = settings.HostOptions(Path.Combine(AppContext.BaseDirectory, "assets"), log);
            }
            catch (SettingException error)
            {
                Console.Error.WriteLine(error.Message);
                return BadSetting;
            }

            return Run(settings, options, log, replay);
        }
    }

    private static int Run(DesktopSettings settings, RaylibHostOptions options, FileLog log, RunRecord? replay)
    {
        bool embedded;
        try
        {
            // Read before the window: the engine that opens with it reads its settings afresh.
            GameSettings.Source = settings.Values.GetString;
            embedded = WantsEmbeddedServer(log);
        }
        catch (SettingException error)
        {
            Console.Error.WriteLine(error.Message);
            return BadSetting;
        }

        RaylibHost host;
        try
        {
            // What the game registers (scenes, templates, its own settings checked) does not need the window.
            host = new RaylibHost(options, () => GameBootstrap.Register(settings.Values));
        }
        catch (InvalidOperationException error)
        {
            // One plain line: the game cannot run here at all.
            Console.Error.WriteLine(error.Message);
            return Failure;
        }
        catch (SettingException error)
        {
            // A setting the game reads for itself turned out unreadable.
            log.Write(LogLevel.Error, error.Message);
            return BadSetting;
        }

        // The server starts on the thread pool once the window is open: its cold start would slow the window's
        // own, and it has the whole splash to get ready.
        var server = embedded ? EmbeddedServer.Start(settings.DataDir, settings.Values, log) : null;

        using (host)
        {
            host.Runtime.Log.Write(LogLevel.Info, $"Pelloria starting; data in {settings.DataDir}, log in {log.Path}");
            try
            {
                if (server is not null)
                {
                    ConnectionSettings.ServerStarting = server.Address;
                }

                if (settings.Values.GetString(SettingKeys.Show) is { } show)
                {
                    GameBootstrap.Show(show);
                }
                else if (replay is not null)
                {
                    GameBootstrap.Watch(replay);
                }
                else
                {
                    GameBootstrap.Start();
                }

                return host.Run();
            }
            catch (SettingException error)
            {
                // A setting the game reads for itself turned out unreadable.
                log.Write(LogLevel.Error, error.Message);
                return BadSetting;
            }
            finally
            {
                server?.Stop(log);
            }
        }
    }

    /// <summary>An unknown --show name stops the start before the window opens, with the list of names.</summary>
    private static void CheckShow(Settings values)
    {
        if (values.GetString(SettingKeys.Show) is { } name && ShowCatalog.Find(name) is null)
        {
            throw values.Bad(SettingKeys.Show, name, "names nothing to show; the names are: " + string.Join(", ", ShowCatalog.Names));
        }
    }

    /// <summary>Whether the game hosts its own server: not when the player plays offline or names a remote server.</summary>
    private static bool WantsEmbeddedServer(FileLog log)
    {
        if (ConnectionSettings.Offline)
        {
            log.Write(LogLevel.Info, "Playing offline: no game server, every run is settled on this machine.");
            return false;
        }

        if (ConnectionSettings.ServerBase is { } remote)
        {
            log.Write(LogLevel.Info, $"Playing against the game server at {remote}.");
            return false;
        }

        return true;
    }
}
