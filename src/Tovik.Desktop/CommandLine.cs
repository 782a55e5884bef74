/*
 * Translates command-line arguments into setting keys and values, driven by one table of options.
 * Parse matches each argument to a row by name through Find and stores its value under the row's
 * key, while ForKey goes the other way, from a key back to its option, so that DesktopSettings can
 * name the option a bad value came from. Usage prints the same table, so a new row appears in the
 * help without further work. "--help" and "--version" are not rows, so Parse throws for them
 * unless the caller deals with them first.
 */
using Tovik.Engine;

namespace Tovik.Desktop;

/// <summary>
/// The options the game understands. To add one, add a row to <see cref="Options"/> and read its key from the
/// settings; "--name VALUE" and "--name=VALUE" both work, flags take no value.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A row whose third argument is null is a flag. Both lookups return the first match, so a
    /// repeated name or key would hide the later row, and the order here is the order of the help.
    /// </summary>
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        new("--data-dir", SettingKeys.DataDir, "DIR", "folder for stored data, logs and screenshots (default: the user data folder)"),
        new("--exit-after", SettingKeys.ExitAfter, "SECONDS", "quit cleanly after this much real time"),
        new("--screenshot", SettingKeys.Screenshot, "FILE", "write a PNG of the window just before quitting"),
        new("--window", SettingKeys.Window, "WIDTHxHEIGHT", "window size in pixels (default: last size, 1280x720 at first start)"),
        new("--fullscreen", SettingKeys.Fullscreen, null, "start in full screen"),
        new("--seed", SettingKeys.Seed, "N", "seed of the random source that decides play"),
        new("--tv", Helper.TelevisionSetting, null, "television mode: arrow keys, confirm and back instead of the pointer"),
        new("--language", GameLanguage.Setting, "CODE", $"language of the texts: {GameLanguage.Codes} (default: the system's language, else English)"),
        new("--dev-panel", UnitTestPanel.Setting, null, "add the developer test panel to the game screen (F1 or its corner button opens it)"),
        new("--mute", SettingKeys.Mute, null, "play without sound"),
        new("--frame-stats", SettingKeys.FrameStats, null, "log the average and 99th-percentile frame time at exit"),
        new("--autoplay", SettingKeys.Autoplay, null, "let the automatic player play (a demo; it retries after each game over)"),
        new("--autoplay-delay", SettingKeys.AutoplayDelay, "MS", "the automatic player's reaction time (default 150)"),
        new("--autoplay-miss", SettingKeys.AutoplayMiss, "P", "the automatic player's chance of wasting a shot, 0 to 1 (default 0)"),
        new("--show", SettingKeys.Show, "NAME", "open one screen, panel or popup on its own, to look at it (names below)"),
        new("--replay", SettingKeys.Replay, "FILE", "play a saved run again in the run view (the last run is kept in the data folder at replays/last.run)"),
        new("--server", SettingKeys.ServerUrl, "URL", "play against the game server at URL instead of the one inside the game"),
        new("--offline", SettingKeys.Offline, null, "play without any server: every run is settled on this machine"),
    ];

    /// <summary>Turns the arguments into setting keys and values; throws <see cref="SettingException"/> for an unknown option or a missing value.</summary>
    public static Dictionary<string, string?> Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Keys ignore case here, as they do in ForKey, whereas option names must match exactly.
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? arg[..equals] : arg;
            var option = Find(name)
                ?? throw new SettingException($"Unknown option '{name}'. Run with --help to see the options.");
            string value;
            if (option.IsFlag)
            {
                // A flag takes a value only after an equals sign, as in "--mute=false". In "--mute
                // false" the second word is read as an option of its own and throws.
                value = equals > 0 ? arg[(equals + 1)..] : "true";
            }
            else if (equals > 0)
            {
                // The text is taken as it stands, so "--window=" stores an empty string, and a
                // value that looks like an option can be given this way.
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count && !IsOption(args[i + 1]))
            {
                // Advancing the index consumes the value, so the loop does not read it again as an
                // option. "--seed -5" takes "-5", but "--data-dir --mute" falls through to the
                // error below.
                value = args[++i];
            }
            else
            {
                throw new SettingException($"The option {option.Name} needs a value: {option.Name} {option.Value}.");
            }

            // Assigning by index lets a repeated option replace the earlier value instead of
            // throwing.
            values[option.Key] = value;
        }

        return values;
    }

    /// <summary>
    /// Returns null for an unknown name, which Parse turns into an error; the comparison is
    /// case-sensitive, so "--Mute" is not found.
    /// </summary>
    public static CommandLineOption? Find(string name)
    {
        foreach (var option in Options)
        {
            if (string.Equals(option.Name, name, StringComparison.Ordinal))
            {
                return option;
            }
        }

        return null;
    }

    /// <summary>
    /// Ignores case because the key may come from a configuration source spelled differently from
    /// the table.
    /// </summary>
    public static CommandLineOption? ForKey(string key)
    {
        foreach (var option in Options)
        {
            if (string.Equals(option.Key, key, StringComparison.OrdinalIgnoreCase))
            {
                return option;
            }
        }

        return null;
    }

    public static string Usage()
    {
        var lines = new List<string> { "Usage: Tovik.Desktop [options]", string.Empty, "Options:" };
        foreach (var option in Options)
        {
            var left = option.IsFlag ? option.Name : $"{option.Name} {option.Value}";
            // The left column is padded to 28 characters: "--window WIDTHxHEIGHT" has 21 and gets
            // 7 spaces. Longer text is not cut but pushes its help to the right.
            lines.Add($"  {left,-28} {option.Help}");
        }

        // These two are written by hand because the table does not hold them.
        lines.Add($"  {"--help",-28} show this list");
        lines.Add($"  {"--version",-28} show the version and the commit it was built from");
        lines.Add(string.Empty);
        lines.Add("Names for --show:");
        foreach (var entry in ShowCatalog.Entries)
        {
            lines.Add($"  {entry.Name,-28} {entry.About}");
        }

        lines.Add(string.Empty);
        lines.Add("Every option is also a setting: in appsettings.json by its key (\"WINDOW\": \"1280x720\"), or as an");
        lines.Add("environment variable TOVIK_ plus the key (TOVIK_WINDOW=1280x720, TOVIK_DATA_DIR=...).");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>A dash followed by a letter or a dash starts an option; "-5" is a value.</summary>
    private static bool IsOption(string arg) => arg.Length > 1 && arg[0] == '-' && !char.IsDigit(arg[1]) && arg[1] != '.';
}
