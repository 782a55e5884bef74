using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.Configuration.Memory;
using Tovik.Engine;
using Tovik.Engine.Raylib;

namespace Tovik.Desktop;

/// <summary>
/// The settings of one start, in rising precedence: appsettings.json beside the program, settings.json in the
/// data folder, TOVIK_ environment variables, the command line. Anything unreadable throws a <see cref="SettingException"/>.
/// </summary>
public sealed class DesktopSettings
{
    public const string EnvironmentPrefix = "TOVIK_";
    public const string UserSettingsFile = "settings.json";

    private DesktopSettings(Settings settings, string dataDir)
    {
        Values = settings;
        DataDir = dataDir;
    }

    /// <summary>Every setting, for the game to read its own.</summary>
    public Settings Values { get; }

    public string DataDir { get; }

    public static DesktopSettings Load(IReadOnlyList<string> args, string programDir)
    {
        var arguments = CommandLine.Parse(args);
        var first = Build(programDir, null, arguments);
        var dataDirText = first.GetString(SettingKeys.DataDir);
        var dataDir = string.IsNullOrWhiteSpace(dataDirText) ? UserDataFolder.Default() : FullPath(first, SettingKeys.DataDir, dataDirText);
        return new DesktopSettings(Build(programDir, dataDir, arguments), dataDir);
    }

    /// <summary>The window host's options from the settings; throws <see cref="SettingException"/> for a bad value.</summary>
    public RaylibHostOptions HostOptions(string assetsDir, ILogSink? log = null)
    {
        (int, int)? window = null;
        if (Values.GetString(SettingKeys.Window) is { } windowText)
        {
            window = ReadWindowSize(windowText);
        }

        // The game reads these itself once it runs; a value it cannot use stops the start here instead.
        Values.GetDouble(SettingKeys.AutoplayDelay, 0d, min: 0d, max: 10000d);
        Values.GetDouble(SettingKeys.AutoplayMiss, 0d, min: 0d, max: 1d);

        double? exitAfter = Values.Has(SettingKeys.ExitAfter) ? Values.GetDouble(SettingKeys.ExitAfter, 0d, min: 0d, max: 1e7) : null;
        string? screenshot = null;
        if (Values.GetString(SettingKeys.Screenshot) is { } shot)
        {
            screenshot = FullPath(Values, SettingKeys.Screenshot, shot);
            if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                throw Values.Bad(SettingKeys.Screenshot, shot, "does not end in .png");
            }
        }

        return new RaylibHostOptions
        {
            DataDir = DataDir,
            AssetsDir = assetsDir,
            IconPath = Path.Combine(assetsDir, "core", "GameIcon.svg"),
            LogSink = log,
            WindowSize = window,
            Fullscreen = Values.GetBool(SettingKeys.Fullscreen),
            Sound = !Values.GetBool(SettingKeys.Mute),
            FrameStats = Values.GetBool(SettingKeys.FrameStats),
            ExitAfterSeconds = exitAfter,
            ScreenshotPath = screenshot,
            StorePageTemplate = Values.GetString("STORE_PAGE") ?? SystemUrlOpener.ShippedStorePage,
            // Play differs from run to run unless a seed is asked for; the host may read the clock.
            Seed = Values.GetInt(SettingKeys.Seed, Environment.TickCount),
        };
    }

    private (int Width, int Height) ReadWindowSize(string text)
    {
        if (RaylibHost.TryParseSize(text.Trim(), out var size))
        {
            return size;
        }

        var parts = text.Trim().Split('x', 'X');
        if (parts.Length == 2 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit)))
        {
            throw Values.Bad(SettingKeys.Window, text, $"is outside the sizes a window can have: each side is 1 to {RaylibHost.MaxWindowSide} pixels");
        }

        throw Values.Bad(SettingKeys.Window, text, "is not WIDTHxHEIGHT (for example 1280x720)");
    }

    private static Settings Build(string programDir, string? dataDir, Dictionary<string, string?> arguments)
    {
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(programDir, "appsettings.json"), optional: true, reloadOnChange: false);
        if (dataDir is not null)
        {
            builder.AddJsonFile(Path.Combine(dataDir, UserSettingsFile), optional: true, reloadOnChange: false);
        }

        builder.AddEnvironmentVariables(EnvironmentPrefix).AddInMemoryCollection(arguments);
        IConfigurationRoot root;
        try
        {
            root = builder.Build();
        }
        catch (Exception error) when (error is InvalidDataException or FormatException or JsonException)
        {
            throw new SettingException(Describe(error));
        }

        return new Settings(root.AsEnumerable(), key => SourceOf(root, key));
    }

    private static string FullPath(Settings settings, string key, string path)
    {
        try
        {
            return Path.GetFullPath(path.Trim());
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw settings.Bad(key, path, "is not a usable path");
        }
    }

    /// <summary>The later source wins, so the first one found from the end is the one the value came from.</summary>
    private static string SourceOf(IConfigurationRoot root, string key)
    {
        var providers = root.Providers.ToList();
        for (var i = providers.Count - 1; i >= 0; i--)
        {
            if (!providers[i].TryGet(key, out _))
            {
                continue;
            }

            return providers[i] switch
            {
                MemoryConfigurationProvider => CommandLine.ForKey(key) is { } option ? $"The option {option.Name}" : $"The option for {key}",
                EnvironmentVariablesConfigurationProvider => $"The environment variable {EnvironmentPrefix}{key.Replace(":", "__", StringComparison.Ordinal).ToUpperInvariant()}",
                JsonConfigurationProvider json => $"The setting {key} in {json.Source.FileProvider?.GetFileInfo(json.Source.Path ?? string.Empty).PhysicalPath ?? json.Source.Path}",
                _ => $"The setting {key}",
            };
        }

        return $"The setting {key}";
    }

    /// <summary>One line naming the file and the place the JSON breaks, from the exception chain.</summary>
    private static string Describe(Exception error)
    {
        var parts = new List<string>();
        for (var e = error; e is not null; e = e.InnerException)
        {
            parts.Add(e.Message.Replace('\n', ' ').Replace('\r', ' ').Trim().TrimEnd('.'));
        }

        return string.Join(": ", parts) + ".";
    }
}
