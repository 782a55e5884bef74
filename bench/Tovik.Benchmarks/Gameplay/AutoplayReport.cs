using System.Globalization;

namespace Tovik.Benchmarks.Gameplay;

/// <summary>
/// The difficulty curve: plays seeded runs with the automatic player and prints the wave each run
/// reached. Run as: dotnet run -c Release --project bench/Tovik.Benchmarks -- autoplay [runs] [delayMs] [miss] [waveCap]
/// </summary>
public static class AutoplayReport
{
    public static void Run(string[] args)
    {
        var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var delay = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        var miss = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        var cap = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 12;
        var reached = new List<int>();
        for (var seed = 1; seed <= runs; seed++)
        {
            using var game = new GameplayHarness(seed, delay / 1000f, miss);
            var wave = game.PlayOneRun(cap);
            var lives = game.Screen.HealthBarSettings.Health;
            reached.Add(wave);
            Console.WriteLine(FormattableString.Invariant($"seed {seed,2}: wave {wave,2}  score {game.Screen.ScoreCountSetting.GetScore(),6}  lives {lives}  {(game.Screen.CheckGameOver() ? "game over" : "still playing at the cap")}"));
        }
        Console.WriteLine(FormattableString.Invariant($"delay {delay} ms, miss {miss}: waves reached min {reached.Min()}, median {reached.Order().ElementAt(reached.Count / 2)}, max {reached.Max()}"));
        foreach (var group in reached.GroupBy(w => w).OrderBy(g => g.Key))
        {
            Console.WriteLine(FormattableString.Invariant($"  wave {group.Key,2}: {new string('#', group.Count())} {group.Count()}"));
        }
    }
}
