/*
 * Routes on the first argument: autoplay and startup run their own reports and return, while
 * anything else, including no arguments, goes to BenchmarkSwitcher with the arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace Tovik.Benchmarks;

/// <summary>Runs the benchmark suites chosen on the command line.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "autoplay")
        {
            Gameplay.AutoplayReport.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "startup")
        {
            Gameplay.StartupReport.Run(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
