using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Server.Hosting;

namespace Tovik.Benchmarks.Gameplay;

/// <summary>
/// Start to menu beside the splash's own minimum, in one run: the whole game headless on the real clock (each frame
/// steps by the time the last one really took, paced at 60 frames a second), from the first frame until the last
/// loading bar has gone and the menu takes input. The window's own opening and drawing are not in it.
/// By default the game starts its own server behind the splash as the desktop game does, on a data folder that an
/// unmeasured first start has signed in and answered the consent on; --offline starts without a server.
/// Run as: dotnet run -c Release --project bench/Tovik.Benchmarks -- startup [runs] [--offline]
/// </summary>
public static class StartupReport
{
    private const double FrameSeconds = 1d / 60d;

    public static void Run(string[] args)
    {
        var offline = args.Contains("--offline");
        var counts = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var runs = counts.Count > 0 ? int.Parse(counts[0], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var dataDir = offline ? null : Directory.CreateTempSubdirectory("tovik-bench-startup-").FullName;
        Console.WriteLine(offline ? "offline, no game server" : "with the game server inside the game, second starts");
        if (dataDir is not null)
        {
            StartOnce(dataDir);
        }

        for (var run = 1; run <= runs; run++)
        {
            var times = StartOnce(dataDir);
            Console.WriteLine(FormattableString.Invariant(
                $"run {run}: splash minimum {times.Minimum:0.00} s, start to menu {times.Menu:0.00} s ({times.Menu - times.Minimum:+0.00;-0.00} s); splash up {times.Splash:0.00}, loaded {times.Loaded:0.00}, game screen {times.Screen:0.00}, ready {times.Ready:0.00}"));
        }
    }

    private static Times StartOnce(string? dataDir)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDir = dataDir, AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
        Log.Enabled = false;
        GameBootstrap.Register();
        var server = dataDir is null ? null : Task.Run(() => GameServer.StartAsync(new GameServerOptions
        {
            ReadEnvironment = false,
            Settings = new Dictionary<string, string?> { ["URLS"] = "http://127.0.0.1:0", ["DATA_DIR"] = Path.Combine(dataDir, "server") },
            ConfigureLogging = logging => logging.ClearProviders(),
        }));
        if (server is not null)
        {
            ConnectionSettings.ServerStarting = server.ContinueWith(s => (Uri?)s.Result.Address, TaskScheduler.Default);
        }

        try
        {
            GameBootstrap.Start();
            return Measure(host);
        }
        finally
        {
            if (server is not null)
            {
                Task.Run(async () =>
                {
                    var running = await server;
                    await running.StopAsync();
                    await running.DisposeAsync();
                }).GetAwaiter().GetResult();
            }
        }
    }

    private static Times Measure(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        var last = 0d;
        var times = new Times();
        while (clock.Elapsed.TotalSeconds < 60)
        {
            var now = clock.Elapsed.TotalSeconds;
            host.Step(1, (float)Math.Clamp(now - last, 0.001, 0.25));
            last = now;
            var seconds = clock.Elapsed.TotalSeconds;
            if (SceneObject.FindAll<SplashScreen>().FirstOrDefault() is { } splash)
            {
                times.Splash = times.Splash == 0 ? seconds : times.Splash;
                times.Minimum = splash.BackgroundFadeInDuration + splash.LogoFadeInDuration + splash.ShowDuration + splash.FadeOutDuration;
                times.Loaded = splash.IsDone && times.Loaded == 0 ? seconds : times.Loaded;
            }

            if (ScreenBase.GetInstance() is GameScreen screen)
            {
                times.Screen = times.Screen == 0 ? seconds : times.Screen;
                times.Ready = screen.IsReady && times.Ready == 0 ? seconds : times.Ready;
                if (screen.IsReady && !screen.LoadingUI.SceneObject.ActiveSelf)
                {
                    times.Menu = seconds;
                    return times;
                }
            }

            // An unmeasured first start answers the consent it asks for.
            if (PopupBase.PopupStack.FirstOrDefault(p => p.IsPopupActive) is PopupConsent consent)
            {
                consent.ButtonList[^1].Press();
            }

            var wait = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }

        throw new InvalidOperationException("The menu did not come up within a minute.");
    }

    private sealed class Times
    {
        public double Minimum { get; set; }

        public double Splash { get; set; }

        public double Loaded { get; set; }

        public double Screen { get; set; }

        public double Ready { get; set; }

        public double Menu { get; set; }
    }
}
