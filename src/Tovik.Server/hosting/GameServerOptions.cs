using Microsoft.Extensions.Logging;
using Tovik.Server.Storage;

namespace Tovik.Server.Hosting;

/// <summary>How a host starts the server: its command line, settings of its own and the clock.</summary>
public sealed class GameServerOptions
{
    /// <summary>Command-line arguments (<c>--urls</c>, <c>--data-dir</c>, <c>--KEY=value</c>).</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    /// <summary>Settings that win over every other source, for a host that embeds the server.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>
    /// Whether <c>appsettings.json</c> beside the executable and <c>TOVIK_</c> variables are read;
    /// a host that embeds the server and has settings of its own turns this off and passes <see cref="Settings"/>.
    /// </summary>
    public bool ReadEnvironment { get; init; } = true;

    /// <summary>Makes the store from the database path; the embedded SQLite store when unset.</summary>
    public Func<string, IGameStore>? StoreFactory { get; init; }

    /// <summary>Adds the host's own log sinks and filters.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>The clock of every rule: token expiry, settlement windows, the achievement day.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
