using Microsoft.Extensions.Configuration;

namespace Tovik.Server.Hosting;

/// <summary>
/// Layers the settings: the values shared with the game, the server's shipped defaults (both
/// compiled in, so an embedding host needs no file),
/// then <c>appsettings.json</c> beside the executable, <c>TOVIK_</c> environment variables,
/// the command line and finally the host's own values.
/// </summary>
public static class SettingsSources
{
    private static readonly Dictionary<string, string> _switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--urls"] = "URLS",
        ["--data-dir"] = "DATA_DIR",
        ["--postgres"] = "POSTGRES_CONNECTION",
    };

    public static void Add(IConfigurationBuilder builder, GameServerOptions options, string baseDir)
    {
        var defaults = typeof(SettingsSources).Assembly.GetManifestResourceStream("Tovik.Server.appsettings.json")
            ?? throw new InvalidOperationException("The shipped settings are missing from the server assembly.");
        builder.AddInMemoryCollection(SharedSettings.All.Select(s => KeyValuePair.Create(s.Name, (string?)s.Shipped)));
        builder.AddJsonStream(defaults);
        if (options.ReadEnvironment)
        {
            builder.AddJsonFile(Path.Combine(baseDir, "appsettings.json"), optional: true, reloadOnChange: false);
            builder.AddEnvironmentVariables("TOVIK_");
        }

        builder.AddCommandLine([.. options.Args], _switches);
        builder.AddInMemoryCollection(options.Settings);
    }
}
