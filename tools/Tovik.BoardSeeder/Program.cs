namespace Tovik.BoardSeeder;

/// <summary>Fills a game server's leaderboard with runs of the automatic player.</summary>
public static class Program
{
    public static int Main(string[] args) => BoardSeeder.Run(args, Console.Out, Console.Error);
}
