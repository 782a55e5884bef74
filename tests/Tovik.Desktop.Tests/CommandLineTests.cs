/*
 * Checks how CommandLine.Parse turns arguments into settings, which errors it raises, and that the
 * option table and the help text agree. Each parse case is written as one string that Split cuts
 * into arguments. The last test goes through Program.Main instead, because there the exit code is
 * the result.
 */
using Tovik.Engine;

namespace Tovik.Desktop.Tests;

// Both start the entry, which writes to the process-wide standard error, and set process-wide variables.
[Collection("Program entry")]
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--data-dir /tmp/x", "DATA_DIR=/tmp/x")]
    [InlineData("--data-dir=/tmp/x --fullscreen", "DATA_DIR=/tmp/x;FULLSCREEN=true")]
    [InlineData("--fullscreen=false", "FULLSCREEN=false")]
    [InlineData("--exit-after 9 --screenshot shot.png", "EXIT_AFTER=9;SCREENSHOT=shot.png")]
    [InlineData("--window 800x600 --window 1024x768", "WINDOW=1024x768")]
    [InlineData("--seed -5", "SEED=-5")]
    [InlineData("", "")]
    public void Options_become_settings_by_their_keys(string args, string expected)
    {
        var values = CommandLine.Parse(Split(args));

        // Sorting by key keeps the expected text independent of the order Parse yields. A repeated
        // option leaves one entry with its last value, so 800x600 followed by 1024x768 gives only
        // WINDOW=1024x768.
        Assert.Equal(expected, string.Join(";", values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}")));
    }

    [Theory]
    [InlineData("--tvv", "Unknown option '--tvv'")]
    [InlineData("stray", "Unknown option 'stray'")]
    [InlineData("--window", "The option --window needs a value: --window WIDTHxHEIGHT.")]
    [InlineData("--data-dir --fullscreen", "The option --data-dir needs a value")]
    public void An_unknown_option_or_a_missing_value_is_named(string args, string message)
    {
        var error = Assert.Throws<SettingException>(() => CommandLine.Parse(Split(args)));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_has_its_own_name_and_key_and_appears_in_the_help()
    {
        Assert.Equal(CommandLine.Options.Count, CommandLine.Options.Select(o => o.Name).Distinct().Count());
        // Keys are compared in upper case, so two that differ only in case count as duplicates.
        Assert.Equal(CommandLine.Options.Count, CommandLine.Options.Select(o => o.Key.ToUpperInvariant()).Distinct().Count());
        Assert.All(CommandLine.Options, o => Assert.Contains(o.Name, CommandLine.Usage(), StringComparison.Ordinal));
    }

    [Fact]
    public void The_help_lists_every_show_name_and_an_unknown_one_stops_the_start_with_code_2()
    {
        Assert.All(["menu", "pause", "game-over", "consent"], name => Assert.Contains($"  {name} ", CommandLine.Usage(), StringComparison.Ordinal));
        var dataDir = Directory.CreateTempSubdirectory("tovik-show-").FullName;
        try
        {
            Assert.Equal(Program.BadSetting, Program.Main(["--show", "nope", "--data-dir", dataDir]));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Empty pieces are dropped, so an empty string gives no arguments at all. A value that itself
    /// contains a space cannot be written this way.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
