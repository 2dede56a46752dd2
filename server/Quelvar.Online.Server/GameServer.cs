/*
 * Puts the server together and carries each request to its endpoint. BuildAsync reads the options,
 * opens the store, registers the services and lines up the middleware. ReadAccessToken then checks
 * the bearer token and leaves the player id in HttpContext.Items under PlayerItem. The rate
 * limiter picks its bucket by that entry, RequirePlayer refuses /v1 group requests without it, and
 * PlayerOf hands it to the handlers, so it must be set before any of them runs. ReadAccessToken
 * also wraps the rest of the pipeline and turns storage and bad-request exceptions into JSON
 * answers.
 */
using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Quelvar.Online.Contract;
using Quelvar.Online.Server.Endpoints;
using Quelvar.Online.Server.Security;
using Quelvar.Online.Server.Storage;

namespace Quelvar.Online.Server;

/// <summary>Builds the game-services web application: storage, tokens, limits, request logs and the /v1 endpoints.</summary>
public static class GameServer
{
    /// <summary>
    /// Ties the policy registered in ConfigureLimits to the routes in SessionEndpoints that ask for
    /// it by name; both must use this constant.
    /// </summary>
    public const string SignInPolicy = "sign-in";
    private const string PlayerItem = "player";

    /// <summary>
    /// Builds the application from the command line and configuration; <paramref name="configure"/>
    /// may change the builder first (tests give their own settings and clock).
    /// </summary>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(json => json.IncludeScopes = false);
        // The framework's own request lines name paths and query strings; the server writes its own, without them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Registered before the callback runs, because the last registration of a service wins and
        // a clock added there must replace this one.
        builder.Services.AddSingleton(TimeProvider.System);
        configure?.Invoke(builder);

        // Read after the callback, so settings it adds to the configuration count.
        var options = builder.Configuration.GetSection("GameServices").Get<GameServerOptions>() ?? new GameServerOptions();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // The server-wide cap fits the largest body, a saved game. Routes marked WithJsonLimit
            // lower it to 16 KB for themselves.
            kestrel.Limits.MaxRequestBodySize = Limits.MaxSavedGameBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.AddServerHeader = false;
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(20));
        builder.Services.AddRateLimiter(limiter => ConfigureLimits(limiter, options));
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        });

        // Opened before the application is built, so a database that cannot be opened stops the
        // start instead of failing requests later.
        var store = await GameStore.OpenAsync(options.ConnectionString);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(services =>
        {
            var log = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SigningKey));
            var key = SigningKey.Load(options.SigningKey, options.SigningKeyFile, path => ServerLog.SigningKeyCreated(log, path));
            return new AccessTokens(key, services.GetRequiredService<TimeProvider>(), TimeSpan.FromMinutes(options.AccessTokenMinutes));
        });

        var app = builder.Build();
        // A singleton from a factory is made on first use. Asking for it here loads or creates the
        // signing key at start, so a malformed or short key stops the server before it takes
        // requests.
        app.Services.GetRequiredService<AccessTokens>();
        // The order matters. Forwarded headers come first so that the limiter sees the client's
        // address. The log wraps the token check and so records its 401 and 503 answers. The token
        // is read before the limiter, which needs the player, and routing precedes the limiter so
        // that the policy of the chosen endpoint is known.
        app.UseForwardedHeaders();
        app.UseMiddleware<RequestLog>();
        app.Use(ReadAccessToken);
        app.UseRouting();
        app.UseRateLimiter();

        app.MapGet(Paths.Health, async (GameStore db, CancellationToken cancellation) =>
            await db.IsHealthyAsync(cancellation) ? Results.Ok(new HealthAnswer("ok", db.Dialect.Name)) : Results.Json(new HealthAnswer("storage unavailable", db.Dialect.Name), statusCode: 503));
        SessionEndpoints.Map(app);
        // The filter covers only what is mapped on this group; the health and session routes are
        // mapped on the application and need no sign-in.
        var player = app.MapGroup("/v1").AddEndpointFilter(RequirePlayer);
        AccountEndpoints.Map(player);
        LeaderboardEndpoints.Map(player);
        SavedGameEndpoints.Map(player);
        // The container does not dispose an instance that was handed to it ready-made, so the
        // store is closed here, once the host has stopped. The callback is synchronous and has to
        // block until that is done.
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        return app;
    }

    /// <summary>The signed-in player of a request that passed <see cref="RequirePlayer"/>.</summary>
    public static string PlayerOf(HttpContext context) => (string)context.Items[PlayerItem]!;

    /// <summary>Refuses a request whose access token is missing; a present but bad token never gets this far.</summary>
    private static ValueTask<object?> RequirePlayer(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next) =>
        invocation.HttpContext.Items.ContainsKey(PlayerItem)
            ? next(invocation)
            : ValueTask.FromResult<object?>(Results.Json(new ErrorAnswer("sign in first"), statusCode: 401));

    /// <summary>
    /// Reads the bearer token before the rate limiter, which limits each player by it. A bad token is
    /// refused here, so no endpoint sees a request with a forged or expired one; storage failures
    /// become 503, which clients may retry.
    /// </summary>
    private static async Task ReadAccessToken(HttpContext context, RequestDelegate next)
    {
        // No header means an anonymous request, which goes on. Any other header must hold a valid
        // bearer token, even on routes that need none, so a client must leave out an expired
        // access token when it signs in or refreshes.
        var header = context.Request.Headers.Authorization.ToString();
        if (header.Length > 0)
        {
            var player = header.StartsWith("Bearer ", StringComparison.Ordinal)
                ? context.RequestServices.GetRequiredService<AccessTokens>().Validate(header["Bearer ".Length..])
                : null;
            if (player is null)
            {
                await Results.Json(new ErrorAnswer("the access token is not valid"), statusCode: 401).ExecuteAsync(context);
                return;
            }

            context.Items[PlayerItem] = player;
        }

        // Once the response has started, its status and headers are already sent and cannot be
        // replaced; the filters then let the exception pass on.
        try
        {
            await next(context);
        }
        catch (DbException exception) when (!context.Response.HasStarted)
        {
            // Only the exception's type name is logged, not its message.
            ServerLog.StorageFailed(context.RequestServices.GetRequiredService<ILogger<GameStore>>(), exception.GetType().Name);
            context.Response.Clear();
            context.Response.Headers.RetryAfter = "1";
            await Results.Json(new ErrorAnswer("storage unavailable"), statusCode: 503).ExecuteAsync(context);
        }
        catch (BadHttpRequestException exception) when (!context.Response.HasStarted)
        {
            // The exception brings its own status, such as 413 for a body over the limit.
            context.Response.Clear();
            await Results.Json(new ErrorAnswer(exception.Message), statusCode: exception.StatusCode).ExecuteAsync(context);
        }
    }

    private static void ConfigureLimits(RateLimiterOptions limiter, GameServerOptions options)
    {
        limiter.RejectionStatusCode = 429;
        limiter.OnRejected = (rejected, _) =>
        {
            // Falls back to one second when the limiter gives no waiting time. The header takes
            // whole seconds, so the time is rounded up: 0.2 becomes 1 and 1.4 becomes 2.
            var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(1);
            rejected.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return ValueTask.CompletedTask;
        };
        // A request needs a token from both buckets. With the default options, each player has 120
        // a minute and all players behind one address share 1200. A request without a player
        // counts only against its address.
        limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(AddressOf(context), _ => PerMinute(options.AddressRequestsPerMinute))),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Items.TryGetValue(PlayerItem, out var player)
                    ? RateLimitPartition.GetTokenBucketLimiter((string)player!, _ => PerMinute(options.PlayerRequestsPerMinute))
                    : RateLimitPartition.GetNoLimiter(string.Empty)));
        // Applies on top of the global limiter, with buckets of its own, so a sign-in also spends
        // from the address's general allowance.
        limiter.AddPolicy(SignInPolicy, context =>
            RateLimitPartition.GetTokenBucketLimiter(AddressOf(context), _ => PerMinute(options.SignInsPerAddressPerMinute)));
    }

    /// <summary>
    /// Requests without a remote address all share the one "unknown" bucket.
    /// </summary>
    private static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    // A bucket of a minute's worth that refills every second, so a short burst passes and a steady flood does not.
    private static TokenBucketRateLimiterOptions PerMinute(int perMinute) => new()
    {
        TokenLimit = Math.Max(1, perMinute),
        TokensPerPeriod = Math.Max(1, perMinute / 60),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

/// <summary>
/// Storage holds the database dialect's name whether the check passes or not; Status and the HTTP
/// code, 200 or 503, tell the outcome.
/// </summary>
public sealed record HealthAnswer(string Status, string Storage);
