using System.Diagnostics;
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Benchmarks.Gameplay;

/// <summary>
/// Start to menu beside the splash's own minimum, in one run: the whole game headless on the real clock (each frame
/// steps by the time the last one really took, paced at 60 frames a second), from the first frame until the last
/// loading bar has gone and the menu takes input. The window's own opening and drawing are not in it.
/// Run as: dotnet run -c Release --project bench/Tovik.Benchmarks -- startup [runs]
/// </summary>
public static class StartupReport
{
    private const double FrameSeconds = 1d / 60d;

    public static void Run(string[] args)
    {
        var runs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
        for (var run = 1; run <= runs; run++)
        {
            var (minimum, menu) = StartOnce();
            Console.WriteLine(FormattableString.Invariant($"run {run}: splash minimum {minimum:0.00} s, start to menu {menu:0.00} s ({menu - minimum:+0.00;-0.00} s)"));
        }
    }

    private static (double Minimum, double Menu) StartOnce()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
        Log.Enabled = false;
        GameBootstrap.Register();
        GameBootstrap.Start();
        var clock = Stopwatch.StartNew();
        var last = 0d;
        double minimum = 0;
        while (clock.Elapsed.TotalSeconds < 60)
        {
            var now = clock.Elapsed.TotalSeconds;
            host.Step(1, (float)Math.Clamp(now - last, 0.001, 0.25));
            last = now;
            if (minimum == 0 && SceneObject.FindAll<SplashScreen>().FirstOrDefault() is { } splash)
            {
                minimum = splash.BackgroundFadeInDuration + splash.LogoFadeInDuration + splash.ShowDuration + splash.FadeOutDuration;
            }

            if (ScreenBase.GetInstance() is GameScreen { IsReady: true } screen && !screen.LoadingUI.SceneObject.ActiveSelf)
            {
                return (minimum, clock.Elapsed.TotalSeconds);
            }

            var wait = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }

        throw new InvalidOperationException("The menu did not come up within a minute.");
    }
}
