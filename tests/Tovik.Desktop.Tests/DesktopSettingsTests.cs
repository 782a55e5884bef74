/*
 * Checks how DesktopSettings merges its sources and how a bad value is reported, from Load through
 * HostOptions to the exit code of Program.Main. Each test gets two fresh folders, one for
 * appsettings.json and one for the user's settings.json. The Load helper passes --data-dir each
 * time, which keeps the player's real folder out of the tests. Environment variables go through
 * SetVariable, so that Dispose can remove them again.
 */
using Tovik.Engine;

namespace Tovik.Desktop.Tests;

// Both start the entry, which writes to the process-wide standard error, and set process-wide variables.
[Collection("Program entry")]
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string _program = Directory.CreateTempSubdirectory("tovik-program-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("tovik-data-").FullName;
    /// <summary>
    /// Names of the variables a test has set, kept for Dispose.
    /// </summary>
    private readonly List<string> _variables = [];

    [Fact]
    public void The_command_line_beats_the_environment_which_beats_the_user_file_which_beats_appsettings()
    {
        File.WriteAllText(Path.Combine(_program, "appsettings.json"), """{ "WINDOW": "640x360", "SEED": "1", "FULLSCREEN": true, "Server": { "Url": "http://127.0.0.1:5000" } }""");
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{ "WINDOW": "800x450", "SEED": "2" }""");
        SetVariable("TOVIK_WINDOW", "1024x576");

        // WINDOW is now set in all four sources, and the command line's 1600x900 must win. SEED is
        // in both files, where the user file's 2 beats 1. FULLSCREEN and the server address stand
        // in appsettings.json alone and must still come through.
        var settings = Load("--window", "1600x900");
        var options = settings.HostOptions("assets");

        Assert.Equal((1600, 900), options.WindowSize);
        Assert.Equal(2, options.Seed);
        Assert.True(options.Fullscreen);
        // The nested Url inside Server is reached by joining the names with a colon, and the
        // lookup ignores case.
        Assert.Equal("http://127.0.0.1:5000", settings.Values.GetString("server:url"));
        Assert.Equal(_data, options.DataDir);
        // An option that no source sets stays null instead of taking a default number.
        Assert.Null(options.ExitAfterSeconds);
    }

    [Theory]
    [InlineData("--window abc", "The option --window is 'abc', which is not WIDTHxHEIGHT")]
    [InlineData("--window 0x0", "The option --window is '0x0', which is outside the sizes a window can have: each side is 1 to 16384 pixels")]
    [InlineData("--autoplay-miss 2", "The option --autoplay-miss is '2', which is not between 0 and 1")]
    [InlineData("--autoplay-delay -5", "The option --autoplay-delay is '-5', which is not between 0 and 10000")]
    [InlineData("--exit-after soon", "The option --exit-after is 'soon', which is not a number")]
    [InlineData("--exit-after -1", "The option --exit-after is '-1', which is not between 0 and")]
    [InlineData("--screenshot shot.jpg", "The option --screenshot is 'shot.jpg', which does not end in .png")]
    [InlineData("--fullscreen=maybe", "The option --fullscreen is 'maybe', which is not true or false")]
    [InlineData("--seed 1.5", "The option --seed is '1.5', which is not a whole number")]
    public void A_value_that_cannot_be_read_is_named_with_where_it_came_from(string args, string message)
    {
        // Load and HostOptions both run inside the lambda, so the test does not depend on which of
        // them rejects the value.
        var error = Assert.Throws<SettingException>(() => Load(args.Split(' ')).HostOptions("assets"));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("environment", "The environment variable TOVIK_EXIT_AFTER is 'later'")]
    [InlineData("appsettings", "The setting EXIT_AFTER in {program}/appsettings.json is 'later'")]
    [InlineData("user file", "The setting EXIT_AFTER in {data}/settings.json is 'later'")]
    public void A_bad_value_from_a_file_or_the_environment_names_where_it_was_set(string source, string message)
    {
        // Each case puts the same bad value into exactly one source, so the message can only be
        // right if the origin is remembered with the value.
        switch (source)
        {
            case "environment":
                SetVariable("TOVIK_EXIT_AFTER", "later");
                break;
            case "appsettings":
                File.WriteAllText(Path.Combine(_program, "appsettings.json"), """{ "EXIT_AFTER": "later" }""");
                break;
            default:
                File.WriteAllText(Path.Combine(_data, "settings.json"), """{ "EXIT_AFTER": "later" }""");
                break;
        }

        var error = Assert.Throws<SettingException>(() => Load().HostOptions("assets"));

        // The folders have new names on each run while attribute arguments must be constants, so
        // the placeholders are filled in here.
        Assert.StartsWith(message.Replace("{program}", _program, StringComparison.Ordinal).Replace("{data}", _data, StringComparison.Ordinal), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_can_be_set_by_its_documented_environment_variable()
    {
        foreach (var option in CommandLine.Options)
        {
            // Capitals and underscores only, so that TOVIK_ followed by the key is a usable
            // variable name.
            Assert.Matches("^[A-Z][A-Z_]*$", option.Key);
        }

        SetVariable("TOVIK_TV", "true");
        SetVariable("TOVIK_DEV_PANEL", "true");

        var settings = Load().Values;

        // The key is looked up through the option's own name, which ties --tv to TOVIK_TV: a
        // renamed key would make this fail.
        Assert.True(settings.GetBool(CommandLine.Find("--tv")!.Key));
        Assert.True(settings.GetBool(CommandLine.Find("--dev-panel")!.Key));
    }

    [Theory]
    [InlineData("appsettings.json")]
    [InlineData("settings.json")]
    public void A_malformed_settings_file_stops_the_start_naming_the_file(string file)
    {
        var folder = file == "appsettings.json" ? _program : _data;
        // The text ends after a comma with no closing brace, so it is not valid JSON.
        File.WriteAllText(Path.Combine(folder, file), """{ "Window": "1280x720", """);

        // Load alone must throw here: a broken file stops the start before any single value is
        // read from it.
        var error = Assert.Throws<SettingException>(() => Load());

        Assert.Contains(Path.Combine(folder, file), error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--window", "abc")]
    [InlineData("--language", "fr")]
    public void The_entry_exits_with_code_2_and_one_line_for_a_bad_option(string option, string value)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(2, Program.Main(["--data-dir", _data, option, value]));
        }
        finally
        {
            Console.SetError(before);
        }

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A stack trace or a second message would add lines, so exactly one line means the error
        // was reported as a setting problem.
        Assert.Single(lines);
        Assert.Contains(option, lines[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/home/p", "/xdg", "/xdg/tovik")]
    [InlineData("/home/p", "relative/dir", "/home/p/.local/share/tovik")]
    [InlineData("/home/p", null, "/home/p/.local/share/tovik")]
    public void The_default_data_folder_follows_the_desktop_conventions(string home, string? xdg, string expected)
    {
        // The expected paths follow the XDG convention, which does not apply on these two systems.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };

        // Variables are passed in as a lookup, so the process environment stays untouched. A
        // relative XDG_DATA_HOME is ignored just like a missing one, and both fall back to
        // .local/share under the home folder.
        Assert.Equal(expected, UserDataFolder.Default(name => environment.GetValueOrDefault(name)));
    }

    public void Dispose()
    {
        foreach (var name in _variables)
        {
            // Setting null removes the variable, so later tests in this process do not see it.
            Environment.SetEnvironmentVariable(name, null);
        }

        Directory.Delete(_program, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The test's own arguments follow --data-dir, and the program folder is passed separately
    /// because appsettings.json is read from there.
    /// </summary>
    private DesktopSettings Load(params string[] args) => DesktopSettings.Load(["--data-dir", _data, .. args], _program);

    private void SetVariable(string name, string value)
    {
        _variables.Add(name);
        Environment.SetEnvironmentVariable(name, value);
    }
}
