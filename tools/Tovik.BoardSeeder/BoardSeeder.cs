/*
 * Fills a server's high-score board by running the real game client without a screen. Run parses
 * the options, Seed goes through the players in order, and Play does one player's whole session
 * and sums it up in a SeededPlayer, from which Run works out the exit code. The game moves on only
 * when its host is stepped, so each wait for the server steps frames, mostly through Until,
 * instead of blocking. Frames are game time, while the deadlines in Until and for the board are
 * real time.
 */
using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.BoardSeeder;

/// <summary>
/// Plays runs of the automatic player with the whole game under the headless host, as fast as the machine
/// goes, against a game server, as several players one after another: each signs in with an account of its
/// own, settles its runs and sends their records as the game does, so the server plays them through and
/// puts the confirmed ones on the high-score board. Ends by printing the board.
/// </summary>
public static class BoardSeeder
{
    /// <summary>
    /// The exit code for bad usage; Run answers 0 or 1 for a seeding that was started.
    /// </summary>
    public const int Bad = 2;

    /// <summary>Real seconds a player may take to reach the menu, and a request to be answered.</summary>
    private const int WaitRealSeconds = 60;

    /// <summary>
    /// The defaults and ranges in this text are written out again in Parse, so a change to one
    /// needs the same change in the other.
    /// </summary>
    private const string Help = """
        Tovik.BoardSeeder: plays runs of the automatic player against a game server as several players, with
        their records, so the server's high-score board fills with confirmed runs.

          --server URL     the game server (required), e.g. http://127.0.0.1:5080/
          --players N      how many players, 1 to 30 (default 5); each is a new account
          --runs N         runs per player, 1 to 50 (default 3)
          --data-dir DIR   keep the players' data folders here (their accounts), so seeding again plays as
                           the same players; default: a temporary folder, deleted after
          --seed N         the first player's random seed (default 1); the players after it take the next ones
          --miss P         the automatic player's chance of wasting a shot, 0 to 1 (default 0.3)
          --delay MS       its reaction time, 0 to 2000 (default 150)
          --wait S         seconds to wait, after each player, for the server to confirm its best (default 60)

        The runs are played much faster than real time, so the server must be started with its pace
        check off (TOVIK_RUN_PACE_CHECK=false); otherwise it refuses them and this says so. Exit code 0 when
        every player settled its runs and its best is on the board, 1 when the server could not be reached,
        refused runs or did not confirm a best in time, 2 on bad usage.
        """;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Help is recognised only as the first argument, and whatever follows it is ignored.
        if (args is ["--help" or "-h" or "help", ..])
        {
            output.WriteLine(Help);
            return 0;
        }

        SeedOptions options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return Bad;
        }

        var players = Seed(options, output, error);
        if (players.Any(p => p.OnBoard < p.Best))
        {
            error.WriteLine("Some bests are not on the board yet: the server has not confirmed their runs (is REPLAY_WORKERS 0, or --wait too short?).");
        }

        // Seed stops early when a player cannot sign in, so the count matters: with 5 players
        // asked for and the third failing, the list holds 2 and the code is 1, even if both of
        // those did well.
        return players.Count == options.Players && players.All(p => p.Runs == options.Runs && p.Refused == 0 && p.OnBoard >= p.Best) ? 0 : 1;
    }

    /// <summary>Plays every player's runs, telling progress on <paramref name="output"/>; the players that signed in.</summary>
    public static List<SeededPlayer> Seed(SeedOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var root = options.DataDir ?? Directory.CreateTempSubdirectory("tovik-seed-").FullName;
        var players = new List<SeededPlayer>();
        try
        {
            for (var i = 1; i <= options.Players; i++)
            {
                // Only the last player gets the writer for the board, so it is printed once, after
                // the others have played. A seeding that breaks off earlier prints no board.
                var last = i == options.Players;
                var player = Play(options, i, Path.Combine(root, "player-" + i.ToString(CultureInfo.InvariantCulture)), last ? output : null, error);
                if (player is null)
                {
                    break;
                }

                // Added before the refusal check below, so a player whose runs were refused still
                // counts in the exit code.
                players.Add(player);
                output.WriteLine(string.Format(
                    CultureInfo.InvariantCulture,
                    "player {0} {1}: {2} runs, {3} paid, best {4}, on the board {5}, {6} records taken{7}",
                    i,
                    player.Email,
                    player.Runs,
                    player.Paid,
                    player.Best,
                    player.OnBoard,
                    player.RecordsTaken,
                    player.Refused > 0 ? $", {player.Refused} refused" : ""));
                // Gives up only when not one run was paid; a player with some refused and some
                // paid runs does not stop the next ones.
                if (player.Refused > 0 && player.Paid == 0)
                {
                    error.WriteLine("The server refused the runs as too fast to have been played: start it with TOVIK_RUN_PACE_CHECK=false.");
                    break;
                }
            }
        }
        finally
        {
            // A folder named by the user is kept, because the accounts in it let a later seeding
            // play as the same players.
            if (options.DataDir is null)
            {
                TryDelete(root);
            }
        }

        return players;
    }

    /// <summary>One player's session; the last one also prints the board. None when it could not sign in.</summary>
    private static SeededPlayer? Play(SeedOptions options, int index, string dataDir, TextWriter? board, TextWriter error)
    {
        Directory.CreateDirectory(dataDir);
        // The index starts at 1, so the first player gets the seed itself: with --seed 10, player
        // 3 plays on 12.
        using var host = new HeadlessHost(new HeadlessOptions
        {
            AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDir = dataDir,
            Seed = options.Seed + index - 1,
        });
        using var scope = host.Enter();
        // Numbers are written in the invariant culture, so 0.3 does not become "0,3" on a machine
        // with a decimal comma.
        GameBootstrap.Register(new Settings(
        [
            new(ConnectionSettings.ServerUrlName, options.Server.ToString()),
            new(AutoplaySettings.EnabledKey, "true"),
            new(AutoplaySettings.MissKey, options.MissChance.ToString(CultureInfo.InvariantCulture)),
            new(AutoplaySettings.DelayKey, options.ReactionMs.ToString(CultureInfo.InvariantCulture)),
        ]));
        GameBootstrap.Start();
        // Waits for the login sequence to end as well as for the screen; whether the login worked
        // is checked separately below.
        if (!Until(host, () => ScreenBase.GetInstance() is GameScreen { IsReady: true } && Manager.Instance!.Login.IsLoginSequence == false, WaitRealSeconds))
        {
            error.WriteLine($"Player {index} never reached the menu:\n" + Problems(host));
            return null;
        }

        var root = Manager.Instance!;
        if (!root.Login.IsPlatformLogin || !root.Request.HasToken)
        {
            error.WriteLine($"Player {index} could not sign in to the server at {options.Server}:\n" + Problems(host));
            return null;
        }

        var screen = (GameScreen)ScreenBase.GetInstance()!;
        var popup = screen.PopupGameOver;
        var refused = 0;
        // The handler already in place is kept and called after the count, so the popup still
        // shows its message.
        var shown = popup.ShowInfo;
        popup.ShowInfo = key =>
        {
            if (key == "Game/CheatDetected")
            {
                refused++;
            }

            shown?.Invoke(key);
        };

        // At most half an hour of game time a run, in case the automatic player never loses.
        var runs = 0;
        var paid = 0;
        var wasShown = false;
        // The limit is one budget for all runs together: 108,000 frames each, half an hour at 60
        // frames a second, so 3 runs share 324,000. When it is used up, runs stays below the
        // number asked for and Run answers 1.
        for (long frame = 0; runs < options.Runs && frame < options.Runs * 30L * 60 * 60; frame++)
        {
            host.Step(1);
            // Frames go by at full speed except while a request is open; the short sleep then
            // gives the transfer real time, so less game time passes before the answer.
            if (root.Request.OpenRequests > 0)
            {
                Thread.Sleep(1);
            }

            // Counts only the frame in which the popup appears; it stays up for many frames, and
            // each would otherwise count as a run.
            if (popup.IsPopupActive && !wasShown)
            {
                runs++;
                // This counts runs that brought coins, not the coins themselves.
                paid += popup.Settlement.Coin > 0 ? 1 : 0;
            }

            wasShown = popup.IsPopupActive;
        }

        // The last settlement and records must be through before the best is read. The result is
        // not looked at: after the time limit the session goes on with what it has.
        Until(host, () => root.Request.OpenRequests == 0 && !root.Replays.IsSending, WaitRealSeconds);
        var best = DataSelf.Instance!.User.HighScore;

        // The server plays the records through in the background; the best is on the board once it confirmed it.
        var page = ReadBoard(host);
        var deadline = Environment.TickCount64 + (options.WaitSeconds * 1000L);
        // A board that cannot be read, or has no entry for the player, counts as 0. With --wait 0
        // the board is normally read just once, and a best of 0 needs no waiting.
        while ((page?.Player?.Score ?? 0) < best && Environment.TickCount64 < deadline)
        {
            // The condition never holds, so this steps the game for about a second between two
            // reads of the board.
            Until(host, () => false, 1);
            page = ReadBoard(host);
        }

        if (board is not null)
        {
            PrintBoard(page, board);
        }

        return new SeededPlayer(DataSelf.Instance.User.UserId ?? "", runs, paid, refused, best, page?.Player?.Score ?? 0, root.Replays.Taken);
    }

    private static LeaderboardPage? ReadBoard(HeadlessHost host)
    {
        LeaderboardPage? page = null;
        // Kept apart from page because the answer itself may be null. Null therefore reaches the
        // caller both for such an answer and when none came in time.
        var asked = false;
        Manager.Instance!.Login.Services.LoadBoard(GPGSIds.leaderboard_highscore, LeaderboardUI.Top, answer =>
        {
            page = answer;
            asked = true;
        });
        Until(host, () => asked, WaitRealSeconds);
        return page;
    }

    /// <summary>The top ten as the last player reads them.</summary>
    private static void PrintBoard(LeaderboardPage? page, TextWriter output)
    {
        if (page is null)
        {
            output.WriteLine("The board cannot be read.");
            return;
        }

        output.WriteLine("The board:");
        foreach (var entry in page.Top)
        {
            // Rank and score are aligned right and the name left; a name over 24 characters is not
            // cut but pushes its score to the right.
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,3}. {1,-24} {2,8}", entry.Rank, entry.DisplayName, entry.Score));
        }
    }

    /// <summary>Steps frames, with a real pause between them for the transfers, until the condition holds or the real time is up.</summary>
    private static bool Until(HeadlessHost host, Func<bool> condition, int seconds)
    {
        var deadline = Environment.TickCount64 + (seconds * 1000L);
        // The condition is tested before the clock, so one that already holds answers true without
        // stepping a frame.
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                return false;
            }

            host.Step(1);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>
    /// Collects what the game logged at warning level or above, since a failed sign-in gives Play
    /// no exception to report.
    /// </summary>
    private static string Problems(HeadlessHost host) =>
        string.Join("\n", host.Logs.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => "  " + e.Message));

    /// <summary>
    /// Every option takes a value, and a repeated option overrides the earlier one. Faults are
    /// thrown as ArgumentException, which Run prints before it answers Bad.
    /// </summary>
    private static SeedOptions Parse(string[] args)
    {
        Uri? server = null;
        var (players, runs, seed, reaction, wait) = (5, 3, 1, 150, 60);
        var miss = 0.3f;
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // The next argument is taken as the value whatever it looks like: "--players --runs"
            // fails because "--runs" is not a whole number.
            var value = i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            switch (name)
            {
                case "--server":
                    // The slash is added because a relative path joined to a base address replaces
                    // whatever follows the last slash.
                    server = Uri.TryCreate(value.EndsWith('/') ? value : value + "/", UriKind.Absolute, out var url) && url.Scheme is "http" or "https"
                        ? url
                        : throw new ArgumentException($"--server needs an http or https address, not '{value}'.");
                    break;
                case "--players": players = Whole(name, value, 1, 30); break;
                case "--runs": runs = Whole(name, value, 1, 50); break;
                // Half the int range leaves room for the player index that Play adds, so the sum
                // cannot overflow.
                case "--seed": seed = Whole(name, value, int.MinValue / 2, int.MaxValue / 2); break;
                case "--delay": reaction = Whole(name, value, 0, 2000); break;
                case "--wait": wait = Whole(name, value, 0, 600); break;
                case "--data-dir": dataDir = Path.GetFullPath(value); break;
                case "--miss":
                    // The range pattern also turns down NaN, which TryParse accepts.
                    miss = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var chance) && chance is >= 0 and <= 1
                        ? chance
                        : throw new ArgumentException($"--miss needs a number from 0 to 1, not '{value}'.");
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{name}'; --help lists them.");
            }
        }

        return new SeedOptions(server ?? throw new ArgumentException("--server URL is needed; --help lists the options."), players, runs, dataDir, seed, miss, reaction, wait);
    }

    /// <summary>
    /// Both ends are allowed values. A number too big for an int fails to parse and gets the same
    /// message as one out of range.
    /// </summary>
    private static int Whole(string name, string value, int least, int most) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && number >= least && number <= most
            ? number
            : throw new ArgumentException($"{name} needs a whole number from {least} to {most}, not '{value}'.");

    /// <summary>
    /// Called from a finally block, where an IOException let through would replace the result or
    /// the error already on its way.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held only leaves a temporary folder behind.
        }
    }
}
