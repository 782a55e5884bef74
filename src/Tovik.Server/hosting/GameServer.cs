/*
 * Builds, runs and takes down the whole game server. StartAsync reads settings, tables and policy
 * first, then opens the store, sets up the request pipeline, maps the endpoints and starts
 * listening; only then does it create the session purge and hand out an instance. One store, one
 * set of sign-in limits and one metrics object are shared by the handlers, the middleware and the
 * replay workers. A failed start releases what was already made, and DisposeAsync does the same
 * for a running server, users of the store before the store itself.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;
using Tovik.Server.Http;
using Tovik.Server.Identity;
using Tovik.Server.Metrics;
using Tovik.Server.Replays;
using Tovik.Server.Rules;
using Tovik.Server.Storage;

namespace Tovik.Server.Hosting;

/// <summary>
/// The game server as an object: the standalone program runs one, the desktop game hosts one
/// in-process on loopback, and tests start one on port 0 with a temporary database.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IGameStore _store;
    private readonly SessionPurge _purge;
    private readonly SignInLimits _limits;
    private readonly ServerMetrics _metrics;
    private readonly ReplayVerifier _replays;

    /// <summary>
    /// Private, so that StartAsync is the way to an instance and whoever holds one has a server
    /// that was started. The instance owns the objects passed in and disposes them, except the
    /// settings and addresses, which are plain data.
    /// </summary>
    private GameServer(
        WebApplication app, IGameStore store, SessionPurge purge, SignInLimits limits, ServerMetrics metrics, ReplayVerifier replays, ServerSettings settings, IReadOnlyList<Uri> addresses)
    {
        _replays = replays;
        _app = app;
        _metrics = metrics;
        _store = store;
        _purge = purge;
        _limits = limits;
        Settings = settings;
        Addresses = addresses;
    }

    public ServerSettings Settings { get; }

    /// <summary>The server's services (its endpoints, health checks, options), for hosts and tests that look inside.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>The server's store, for tools and tests that look inside.</summary>
    public IGameStore Store => _store;

    /// <summary>The replay workers, for tools and benchmarks that hand them work.</summary>
    public ReplayVerifier Replays => _replays;

    /// <summary>The server's logs, for the host's own lines.</summary>
    public ILoggerFactory Logs => _app.Services.GetRequiredService<ILoggerFactory>();

    /// <summary>Every address the server listens on, with the real port when 0 was asked for.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>The first address, for example http://127.0.0.1:5080/.</summary>
    public Uri Address => Addresses[0];

    /// <summary>Reads the settings, tables and policy, opens the database and starts listening.</summary>
    /// <exception cref="InvalidOperationException">A setting is bad.</exception>
    /// <exception cref="InvalidDataException">A table is bad.</exception>
    /// <exception cref="IOException">The policy file or the database cannot be opened.</exception>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        var baseDir = AppContext.BaseDirectory;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = baseDir });
        // The builder brings its own default configuration sources. Clearing them leaves
        // SettingsSources as the one place that decides which settings count and in what order,
        // the same list the backup command reads.
        builder.Configuration.Sources.Clear();
        SettingsSources.Add(builder.Configuration, options, baseDir);
        var settings = ServerSettings.From(builder.Configuration, baseDir);
        // Tables, the assets folder and the policy are checked before the store exists, so a fault
        // here can simply throw with nothing to clean up.
        var tables = LoadTables(settings.TablesDir);
        if (!Directory.Exists(Path.Combine(settings.ReplayAssetsDir, "tables")))
        {
            throw new InvalidOperationException($"Setting REPLAY_ASSETS_DIR must be the game's assets folder (the one holding tables/); {settings.ReplayAssetsDir} is not.");
        }

        // Read once and kept in memory: a changed policy file is served only after a restart.
        var policy = File.ReadAllText(settings.PrivacyPolicyFile);

        // Under systemd: readiness and stop notices, and its console format (unless JSON is asked for, below).
        builder.Services.AddSystemd();
        if (settings.JsonLogs)
        {
            // One object per line, without scopes: they would carry request paths and connection ids.
            builder.Logging.AddJsonConsole(json =>
            {
                json.IncludeScopes = false;
                json.UseUtcTimestamp = true;
                json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
        }

        // The host's hook runs after the server's own logging setup, so it can add to it or
        // replace it.
        options.ConfigureLogging?.Invoke(builder.Logging);
        // Several addresses are separated by semicolons; blanks around them and a trailing
        // semicolon are dropped, so they do not become empty addresses.
        builder.WebHost.UseUrls(settings.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The slim builder leaves HTTPS out; deployments give Kestrel a certificate in the settings.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Kestrel's limit is tied to BodyReader's, so the two cannot drift apart when the
            // limit changes.
            kestrel.Limits.MaxRequestBodySize = BodyReader.Limit;
        });


        if (settings.ForwardedProxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                // The client's address only, and only from the named proxies: anyone else could write the header.
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // The default reads one hop only. Without a limit the middleware walks the header
                // from its right end for as long as each sender is a known proxy, so a chain of
                // two named proxies still yields the client's address.
                forwarded.ForwardLimit = null;
                // Both lists start out with loopback in them; they are emptied so that the
                // settings alone say which proxies count.
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                foreach (var proxy in settings.ForwardedProxies)
                {
                    forwarded.KnownIPNetworks.Add(proxy);
                }
            });
        }

        // Must come before the store is made and opened. With PostgreSQL there is no database
        // file, so null is passed and only the folder is checked; it still matters there, because
        // the signing key file may live in it.
        DataFolderCheck.Check(settings.DataDir, settings.PostgresConnection.Length == 0 ? settings.DatabasePath : null);
        var metrics = new ServerMetrics();
        // A store from the options wins; with no factory, or one that returns null, the settings
        // choose the store.
        var opened = options.StoreFactory?.Invoke(settings.DatabasePath) ?? OpenStore(settings, metrics);
        // The rest of the server uses the wrapped store, but the unwrapped one is kept for the
        // next step: the cast to ISharedBudgets has to ask the real store, not the wrapper.
        IGameStore store = new DatabaseTime(opened);

        // The last argument is null when the store does not implement ISharedBudgets.
        var limits = new SignInLimits(settings.AccountsPerAddress, settings.AccountsWindow, settings.SignInsPerAddress, settings.SignInsWindow, opened as ISharedBudgets);
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = limits.Limiter;
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = limits.OnRejectedAsync;
        });
        builder.Services.AddOpenApi(openApi => openApi.AddDocumentTransformer((document, _, _) =>
        {
            document.Info.Title = "Pelloria game server";
            document.Info.Description = "The game protocol, content, games-services, player data, health and metrics endpoints.";
            return Task.CompletedTask;
        }));
        // The store is captured rather than resolved from the services, where it is not registered
        // here. The tag is what the readiness endpoint filters on, and a check that takes over 10
        // seconds counts as failed.
        builder.Services.AddHealthChecks().Add(new HealthCheckRegistration(
            "database", _ => new DatabaseHealthCheck(store), HealthStatus.Unhealthy, [ReadyTag], TimeSpan.FromSeconds(10)));
        // Unknown until the port is bound, since port 0 lets the system choose. The lambda given
        // to MapEndpoints captures this variable, not its present value, and so sees the address
        // assigned after the start. It is consulted only when no public URL is set.
        Uri? ownAddress = null;
        WebApplication? app = null;
        ReplayVerifier? replays = null;
        SessionRules sessions;
        try
        {
            // Done before the server listens, so no request can reach a store that is not
            // initialized.
            await store.InitializeAsync(cancellationToken);
            app = builder.Build();
            // First in the pipeline, because it replaces the connection's remote address: what
            // follows, such as the limiter and the metrics access check, then sees the client
            // instead of the proxy.
            if (settings.ForwardedProxies.Count > 0)
            {
                app.UseForwardedHeaders();
            }

            // Routing first, so the figures and the limiter see which endpoint a request is for.
            app.UseRouting();
            // Placed before the limiter, so that requests turned away with 429 are counted too.
            app.Use((context, next) => Count(metrics, context, next));
            // Only endpoints with a budget are limited; the rest skip the limiter's per-request work.
            app.UseWhen(c => c.GetEndpoint()?.Metadata.GetMetadata<SignInBudgetMetadata>() is not null, limited => limited.UseRateLimiter());
            var assets = settings.ReplayAssetsDir;
            // Created before the endpoints are mapped because the replay rules take it as an
            // argument, but started only after the app listens.
            replays = new ReplayVerifier(
                store, (record, budget) => RunReplay.Play(record, assets, budget), settings.HighScoreBoard, settings.ReplayWorkers, settings.ReplayQueue,
                settings.ReplayBudget, TimeSpan.FromMinutes(1), options.Clock, metrics, app.Services.GetRequiredService<ILogger<ReplayVerifier>>());
            sessions = MapEndpoints(app, settings, tables, policy, store, limits, metrics, replays, options.Clock, () => settings.PublicUrl ?? ownAddress!);
            await app.StartAsync(cancellationToken);
            replays.Start();
        }
        catch
        {
            // Reached at any point of the start, so the verifier and the app may not exist yet.
            // Both go before the store, which they use. The bare throw keeps the first exception
            // and its stack trace for the caller.
            if (replays is not null)
            {
                await replays.DisposeAsync();
            }

            if (app is not null)
            {
                await app.DisposeAsync();
            }

            await store.DisposeAsync();
            limits.Dispose();
            metrics.Dispose();
            throw;
        }

        // Asked of the server after the start, when port 0 has become a real port. The wildcard
        // host is no address to connect to, so [::]:5080 is listed as localhost:5080.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a.Replace("[::]", "localhost", StringComparison.Ordinal)))
            .ToList();
        ownAddress = addresses[0];
        // Made last: it needs the session rules from MapEndpoints, and a start that failed earlier
        // has no purge to stop.
        var purge = new SessionPurge(sessions, settings.SessionPurgeInterval, app.Services.GetRequiredService<ILogger<SessionPurge>>());
        return new GameServer(app, store, purge, limits, metrics, replays, settings, addresses);
    }

    /// <summary>
    /// Joins the database check's registration to the readiness filter; a new check takes part in
    /// readiness only if it carries this tag.
    /// </summary>
    private const string ReadyTag = "ready";

    // As a plain delegate, not a request delegate, so the endpoint lands in the OpenAPI document.
    private static Delegate Described(Func<HttpContext, Task> handler) => handler;

    /// <summary>
    /// Runs the checks the predicate picks and answers 200 or 503. When it picks none, the report
    /// is healthy, which is how the liveness endpoint answers without touching the database. A
    /// degraded report counts as unavailable, like an unhealthy one.
    /// </summary>
    private static async Task HealthAsync(HttpContext context, HealthCheckService health, Func<HealthCheckRegistration, bool> checks)
    {
        var report = await health.CheckHealthAsync(checks, context.RequestAborted);
        var body = new JObject { ["status"] = report.Status == HealthStatus.Healthy ? "ok" : "unavailable" };
        // Entries are structs, so when none is at fault this yields a default entry with a null
        // description; the pattern then does not match and no reason is written.
        if (report.Entries.Values.FirstOrDefault(e => e.Status != HealthStatus.Healthy) is { Description: { } reason })
        {
            body["reason"] = reason;
        }

        // Keeps caches on the way from repeating an old state to whoever polls.
        context.Response.Headers.CacheControl = "no-store";
        await JsonText.WriteAsync(context, report.Status == HealthStatus.Healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable, body);
    }

    /// <summary>Counts every answer when its head goes out, so a client that has its answer sees it counted.</summary>
    private static Task Count(ServerMetrics metrics, HttpContext context, RequestDelegate next)
    {
        // Taken before the rest of the pipeline runs, while the callback fires just before the
        // headers go out. The time therefore covers the work up to the head of the answer, not the
        // sending of the body, and the status code is the final one.
        var started = Stopwatch.GetTimestamp();
        context.Response.OnStarting(() =>
        {
            // The route's pattern is used instead of the request path, so that requests for a
            // thousand different ids add up under one name, such as /games/v1/replays/{id}.
            // Requests that match no route share NoType.
            var endpoint = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? ServerMetrics.NoType;
            metrics.Http(endpoint, context.Response.StatusCode, Stopwatch.GetElapsedTime(started));
            return Task.CompletedTask;
        });
        return next(context);
    }

    private static GameTables LoadTables(string dir)
    {
        try
        {
            return GameTables.Load(dir);
        }
        catch (StaticTableException e)
        {
            // StaticTableException derives straight from Exception, so the filter in Program would
            // let it through. Wrapped like this it becomes the exception StartAsync documents,
            // with the table, row and problem still in its message.
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    /// <summary>
    /// Stops the web host only; the purge, the replay workers and the store are released by
    /// DisposeAsync.
    /// </summary>
    public Task StopAsync(CancellationToken cancellationToken = default) => _app.StopAsync(cancellationToken);

    /// <summary>
    /// The order matters: the purge and the replay workers use the store, and so do requests until
    /// the app is gone, so the store is closed after them. The limits and metrics go last because
    /// requests and the replay workers use them as well.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _purge.DisposeAsync();
        await _replays.DisposeAsync();
        await _app.DisposeAsync();
        await _store.DisposeAsync();
        _limits.Dispose();
        _metrics.Dispose();
    }

    /// <summary>
    /// A PostgreSQL connection setting selects that store; when it is empty, the SQLite file is
    /// used. Either store receives the metrics' Committed method as a callback.
    /// </summary>
    private static IGameStore OpenStore(ServerSettings settings, ServerMetrics metrics) => settings.PostgresConnection.Length > 0
        ? new PostgresGameStore(settings.PostgresConnection, settings.GroupCommit, metrics.Committed)
        : new SqliteGameStore(settings.DatabasePath, settings.GroupCommit, metrics.Committed);

    /// <summary>Maps every endpoint; answers the session rules for the purge.</summary>
    private static SessionRules MapEndpoints(
        WebApplication app, ServerSettings settings, GameTables tables, string policy, IGameStore store, SignInLimits limits, ServerMetrics metrics,
        ReplayVerifier verifier, TimeProvider clock, Func<Uri> linkBase)
    {
        // A key in the settings wins, and the key file in the data folder is then not touched. The
        // same key goes to both the id tokens and the session rules.
        var idTokenKey = settings.IdTokenKey ?? SigningKeyFile.LoadOrCreate(Path.Combine(settings.DataDir, "id-token.key"));
        var idTokens = new IdTokens(idTokenKey, settings.IdTokenIssuer, settings.GameId, settings.IdTokenLifetime, clock);
        // From here the rules are built in order of need: settlements take the daily rules, and
        // offline sync takes settlements, shop, daily and replays. Each is made once, so the
        // request handler and offline sync work through the same instances.
        var daily = new DailyAchievementRules(store, tables, clock);
        var sessions = new SessionRules(store, idTokens, idTokenKey, clock, settings.SessionLifetime, settings.RefreshWindow);
        var settlements = new SettlementRules(store, tables, daily, clock, settings.DoubleCoinWindow, settings.RunPaceCheck);
        var shop = new ShopRules(store, tables);
        var replays = new ReplayRules(store, verifier, clock, metrics);
        var game = new GameRequestHandler(
            new BasicCredentials(settings.AuthUsername, settings.AuthPassword),
            settings.GameId,
            settings.EnvelopeKey,
            sessions,
            new ProfileRules(store),
            settlements,
            daily,
            shop,
            new OfflineSyncRules(store, settlements, shop, daily, clock, app.Services.GetRequiredService<ILogger<OfflineSyncRules>>(), replays),
            replays,
            clock,
            limits,
            metrics,
            app.Services.GetRequiredService<ILogger<GameRequestHandler>>());
        // Runs during mapping, before the app starts to listen, so the first request does not have
        // to wait for it.
        game.WarmUp();
        var content = new ContentHandler(new BasicCredentials(settings.ContentUsername, settings.ContentPassword), settings.PrivacyPolicyName, policy);
        var services = new GamesServicesHandler(
            new GamesServicesRules(store, idTokens, clock), idTokens, settings.AchievementIds, settings.LeaderboardIds);

        // The base address goes in as a function because it may not be known until the port is
        // bound.
        var playerData = new PlayerDataHandler(new PlayerDataRules(store, clock, TimeSpan.FromMinutes(5)), idTokens, linkBase);

        const string Json = "application/json";
        // Carries no budget metadata, so the limiter middleware passes it by; the handler was
        // given the limits itself, and 429 is still among its declared answers.
        app.MapPost("/api/v2/request", Described(game.HandleAsync))
            .WithSummary("Game protocol: one encrypted request in, one encrypted answer out (Basic authentication)")
            .Accepts<EnvelopeRequestShape>(Json).Produces<EnvelopeAnswerShape>(StatusCodes.Status200OK, Json)
            .Produces(StatusCodes.Status401Unauthorized).Produces(StatusCodes.Status415UnsupportedMediaType).Produces(StatusCodes.Status429TooManyRequests);
        app.MapPost("/api/v1/request", Described(content.HandleAsync))
            .WithSummary("Content: the privacy policy (Basic authentication)")
            .Accepts<EnvelopeRequestShape>(Json).Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status401Unauthorized);
        // This metadata is what sends a request through the rate limiter; an endpoint mapped
        // without it is never limited by the middleware.
        app.MapPost("/games/v1/accounts", Described(services.CreateAccountAsync)).WithMetadata(new SignInBudgetMetadata(SignInBudget.Accounts))
            .WithSummary("Makes a games-services account; answers its address and device secret")
            .Produces(StatusCodes.Status201Created, contentType: Json).Produces(StatusCodes.Status429TooManyRequests);
        app.MapPost("/games/v1/signin", Described(services.SignInAsync)).WithMetadata(new SignInBudgetMetadata(SignInBudget.SignIn))
            .WithSummary("Signs in with the address and device secret; answers an id token")
            .Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status401Unauthorized).Produces(StatusCodes.Status429TooManyRequests);
        app.MapGet("/games/v1/achievements", Described(services.AchievementsAsync))
            .WithSummary("Every achievement of the game with the player's progress (bearer id token)").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status401Unauthorized);
        // A lambda instead of Described, so that the framework binds id from the route and lists
        // it as a parameter in the OpenAPI document.
        app.MapPost("/games/v1/achievements/{id}/progress", (HttpContext c, string id) => services.ReportProgressAsync(c, id))
            .WithSummary("Reports progress on an achievement (bearer id token)").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status404NotFound);
        app.MapPost("/games/v1/leaderboards/{id}/scores", (HttpContext c, string id) => services.SubmitScoreAsync(c, id))
            .WithSummary("Submits a score (bearer id token)").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status404NotFound);
        app.MapGet("/games/v1/leaderboards/{id}", (HttpContext c, string id) => services.BoardAsync(c, id))
            .WithSummary("The best scores of a leaderboard (?top=N)").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status404NotFound);
        app.MapGet("/games/v1/replays/{id}", (HttpContext c, string id) => services.ReplayAsync(c, id))
            .WithSummary("A confirmed run's record, to watch it (bearer id token)")
            .Produces(StatusCodes.Status200OK, contentType: "application/octet-stream").Produces(StatusCodes.Status401Unauthorized).Produces(StatusCodes.Status404NotFound);
        app.MapPost("/games/v1/players/me/data-page", Described(playerData.PageAddressAsync))
            .WithSummary("A one-time link to the player's data page (bearer id token)").Produces(StatusCodes.Status201Created, contentType: Json).Produces(StatusCodes.Status401Unauthorized);
        app.MapGet("/games/v1/players/me", Described(playerData.HeldAsync))
            .WithSummary("What is held on the player, kind by kind (bearer id token)").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status401Unauthorized);
        app.MapGet("/games/v1/players/me/name", Described(services.NameAsync))
            .WithSummary("The player's name on the leaderboards (bearer id token)").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status401Unauthorized);
        app.MapPut("/games/v1/players/me/name", Described(services.ChangeNameAsync))
            .WithSummary("Changes the player's name: 3 to 20 letters, digits, spaces and - _ . ', held by nobody else (bearer id token)")
            .Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status400BadRequest).Produces(StatusCodes.Status401Unauthorized).Produces(StatusCodes.Status409Conflict);
        app.MapDelete("/games/v1/players/me", Described(playerData.DeleteAsync))
            .WithSummary("Deletes everything held on the player (bearer id token)").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status401Unauthorized);
        app.MapGet(PlayerDataHandler.PagePath, Described(playerData.ShowPageAsync))
            .WithSummary("The player's data page (?code= from the link)").Produces(StatusCodes.Status200OK, contentType: "text/html").Produces(StatusCodes.Status410Gone);
        // Same path as the page itself: GET shows it, and the form on it posts back here.
        app.MapPost(PlayerDataHandler.PagePath, Described(playerData.DeleteFromPageAsync))
            .WithSummary("The data page's deletion form").Accepts<IFormCollection>("application/x-www-form-urlencoded").Produces(StatusCodes.Status200OK, contentType: "text/html");
        // Decided anew for each request from the remote address, which is the client's own when a
        // named proxy forwarded it.
        app.MapGet("/metrics", Described(c => settings.MetricsAccess.Allows(c.Connection.RemoteIpAddress)
            ? metrics.WriteAsync(c)
            : JsonText.WriteAsync(c, StatusCodes.Status403Forbidden, new JObject { ["error"] = "metrics are for loopback and METRICS_CLIENTS only" })))
            .WithSummary("Prometheus figures, for loopback and METRICS_CLIENTS").Produces(StatusCodes.Status200OK, contentType: "text/plain").Produces(StatusCodes.Status403Forbidden);

        // Alive needs nothing but the process; ready needs the database.
        app.MapGet("/healthz", (HttpContext c, HealthCheckService health) => HealthAsync(c, health, _ => false))
            .WithSummary("Alive: the process answers").Produces(StatusCodes.Status200OK, contentType: Json);
        // Picks checks by tag, so a further one joins by its registration alone.
        app.MapGet("/readyz", (HttpContext c, HealthCheckService health) => HealthAsync(c, health, check => check.Tags.Contains(ReadyTag)))
            .WithSummary("Ready: the database answers; 503 with the reason otherwise").Produces(StatusCodes.Status200OK, contentType: Json).Produces(StatusCodes.Status503ServiceUnavailable, contentType: Json);
        app.MapOpenApi().WithSummary("This description");
        // The purge must work with the same session rules as the endpoints, and they are made in
        // here.
        return sessions;
    }
}
