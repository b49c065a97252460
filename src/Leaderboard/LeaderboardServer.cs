using System.Diagnostics;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Prometheus;
using System.Net;
using Quenmarrow.Leaderboard.Protocol;
using Quenmarrow.Leaderboard.Storage;

namespace Quenmarrow.Leaderboard;

/// <summary>Builds the leaderboard server: one GET endpoint speaking the board's text protocol, a health endpoint,
/// and the store chosen by configuration.</summary>
public static partial class LeaderboardServer
{
    const string TextType = "text/plain; charset=utf-8";

    /// <param name="args">command-line arguments (configuration keys such as --urls or --Leaderboard:MaxScore=...)</param>
    /// <param name="settings">settings that win over every other source (tests and the load run use them)</param>
    /// <param name="logging">extra logging set-up (tests capture the log lines with it)</param>
    /// <summary>Name of the rate limit applied to the board's requests (health and metrics stay outside it).</summary>
    const string PerAddress = "per-address";

    /// <summary>Where a request's kind is left for the access log.</summary>
    const string KindItem = "leaderboard.kind";
    const string ReasonItem = "leaderboard.reason";

    /// <summary>Builds the server and opens its store; throws <see cref="StoreUnavailableException"/> when the store
    /// cannot be opened (the file, or Redis unreachable or too old), after logging why.</summary>
    /// <param name="args">command-line arguments (configuration keys such as --urls or --Leaderboard:MaxScore=...)</param>
    /// <param name="settings">settings that win over every other source (tests and the load run use them)</param>
    /// <param name="logging">extra logging set-up (tests capture the log lines with it)</param>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? settings = null, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);

        // The framework's request lines carry the query, and the query carries the player's id: keep them out. The
        // server writes its own access line instead.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        logging?.Invoke(builder.Logging);

        builder.Services.Configure<LeaderboardOptions>(builder.Configuration.GetSection(LeaderboardOptions.Section));
        builder.Services.AddSingleton<LeaderboardMetrics>();
        string? redis = builder.Configuration.GetConnectionString("Redis");
        builder.Services.AddSingleton<ILeaderboardStore>(sp =>
        {
            var options = sp.GetRequiredService<IOptions<LeaderboardOptions>>().Value;
            var metrics = sp.GetRequiredService<LeaderboardMetrics>();
            return string.IsNullOrWhiteSpace(redis)
                ? new SqliteLeaderboardStore(options.ResolveSqlitePath(), n => metrics.CommitBatch.Observe(n))
                : new RedisLeaderboardStore(redis, options.RedisPrefix, TimeSpan.FromSeconds(Math.Clamp(options.StartWaitSeconds, 0, 300)));
        });

        int permits = builder.Configuration.GetValue<int?>($"{LeaderboardOptions.Section}:{nameof(LeaderboardOptions.PermitsPerSecond)}") ?? new LeaderboardOptions().PermitsPerSecond;
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(PerAddress, context => permits <= 0
                ? RateLimitPartition.GetNoLimiter("")
                : RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = permits * 2,
                    TokensPerPeriod = permits,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.OnRejected = (context, ct) => new ValueTask(WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, Wire.EmptyBody, "RateLimited"));
        });

        var app = builder.Build();
        try
        {
            // Fail closed: a server that cannot reach its store does not start.
            _ = app.Services.GetRequiredService<ILeaderboardStore>();
        }
        catch (StoreUnavailableException e)
        {
            LogStoreClosed(app.Logger, e.Message);
            ((IDisposable)app).Dispose();
            throw;
        }

        var metrics = app.Services.GetRequiredService<LeaderboardMetrics>();
        var accessLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quenmarrow.Leaderboard.Access");
        app.Use(async (context, next) =>
        {
            long started = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            finally
            {
                double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
                string kind = context.Items[KindItem] as string ?? KindOfPath(context.Request.Path);
                int status = context.Response.StatusCode;
                metrics.Observe(kind, status, seconds);
                LogAccess(accessLog, kind, status, seconds * 1000, context.Items[ReasonItem] as string ?? "");
            }
        });

        // Behind a reverse proxy on this host (the default trusted proxy is loopback) the client's address comes from
        // X-Forwarded-For, so the rate limit applies per player rather than to the proxy.
        app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        var metricsOpen = app.Services.GetRequiredService<IOptions<LeaderboardOptions>>().Value.MetricsFromAnyAddress;
        app.Use((context, next) =>
        {
            // Metrics are for the operator's scraper on this host unless opened up: a player behind the proxy gets 404.
            if (!metricsOpen && context.Request.Path.StartsWithSegments("/metrics", StringComparison.Ordinal)
                && context.Connection.RemoteIpAddress is { } remote && !IPAddress.IsLoopback(remote))
                return WriteAsync(context, StatusCodes.Status404NotFound, Wire.EmptyBody, "NotFound");
            return next(context);
        });
        app.UseExceptionHandler(errors => errors.Run(context =>
        {
            var failure = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            LogUnhandled(context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quenmarrow.Leaderboard"), failure?.GetType().Name ?? "unknown");
            return WriteAsync(context, StatusCodes.Status500InternalServerError, Wire.EmptyBody, "ServerError");
        }));
        app.UseRateLimiter();

        app.Map(WireText.Path, HandleAsync).RequireRateLimiting(PerAddress);
        app.MapGet("/health/live", (HttpContext context) => WriteAsync(context, StatusCodes.Status200OK, "ok", null));
        app.MapGet("/health", async (HttpContext context, ILeaderboardStore store, ILogger<ILeaderboardStore> log) =>
        {
            bool up;
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
                timeout.CancelAfter(TimeSpan.FromSeconds(2));
                up = await store.PingAsync(timeout.Token).WaitAsync(timeout.Token);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogStoreFailure(log, store.Name, "ping", e.GetType().Name);
                up = false;
            }
            await WriteAsync(context, up ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable, up ? "ok " + store.Name : "unavailable " + store.Name, up ? null : "StoreUnavailable");
        });
        app.MapMetrics("/metrics", metrics.Registry);
        app.MapFallback((HttpContext context) => WriteAsync(context, StatusCodes.Status404NotFound, Wire.EmptyBody, "NotFound")).RequireRateLimiting(PerAddress);

        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var store = app.Services.GetRequiredService<ILeaderboardStore>();
            var options = app.Services.GetRequiredService<IOptions<LeaderboardOptions>>().Value;
            var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            LogStarted(app.Logger, string.Join(", ", addresses), store.Name, store is SqliteLeaderboardStore ? options.ResolveSqlitePath() : options.RedisPrefix);
        });
        return app;
    }

    static string KindOfPath(PathString path) =>
        path.StartsWithSegments(WireText.Path, StringComparison.Ordinal) ? "leaderboard"
        : path.Equals("/health/live", StringComparison.Ordinal) ? "live"
        : path.Equals("/health", StringComparison.Ordinal) ? "health"
        : path.StartsWithSegments("/metrics", StringComparison.Ordinal) ? "metrics"
        : "other";

    static async Task HandleAsync(HttpContext context, ILeaderboardStore store, IOptions<LeaderboardOptions> optionsAccessor, ILogger<ILeaderboardStore> log)
    {
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET";
            await WriteAsync(context, StatusCodes.Status405MethodNotAllowed, Wire.EmptyBody, "MethodNotAllowed");
            return;
        }

        var options = optionsAccessor.Value;
        // The raw text after '?': never the parsed query collection, which form-decodes '+' into a space.
        var error = LeaderboardRequest.TryParse(context.Request.QueryString.Value, options, out var request);
        if (request is null)
        {
            await WriteAsync(context, error == RequestError.TooLong ? StatusCodes.Status414UriTooLong : StatusCodes.Status400BadRequest, Wire.EmptyBody, error.ToString());
            return;
        }

        string kind = request.Kind == RequestKind.Update ? WireText.UpdateRequest : WireText.RangeRequest;
        context.Items[KindItem] = kind;
        int status;
        string body;
        string? reason = null;
        try
        {
            if (request.Kind == RequestKind.Update)
            {
                bool accepted = await store.UpdateAsync(request.Package, request.UserId, request.Name, request.Score, request.TokenHash, context.RequestAborted);
                status = accepted ? StatusCodes.Status200OK : StatusCodes.Status403Forbidden;
                body = Wire.EmptyBody;
                if (!accepted) reason = WireText.TokenMismatch;
            }
            else
            {
                var answer = await store.GetRangeAsync(request.Package, request.UserId, Math.Clamp(options.RangeRadius, 0, 50), context.RequestAborted);
                status = StatusCodes.Status200OK;
                body = Wire.Format(answer);
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogStoreFailure(log, store.Name, kind, e.GetType().Name);
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, Wire.EmptyBody, "StoreUnavailable");
            return;
        }

        await WriteAsync(context, status, body, reason);
    }

    static Task WriteAsync(HttpContext context, int status, string body, string? reason)
    {
        if (context.Response.HasStarted) return Task.CompletedTask;
        context.Response.StatusCode = status;
        context.Response.ContentType = TextType;
        context.Response.Headers.CacheControl = "no-store";
        if (reason is not null)
        {
            context.Response.Headers[WireText.ErrorHeader] = reason;
            context.Items[ReasonItem] = reason;
        }
        return context.Response.WriteAsync(body, context.RequestAborted);
    }

    // Log lines name the request kind, the game and the outcome: never a player's id, name or token.
    [LoggerMessage(Level = LogLevel.Information, Message = "Leaderboard serving at {Addresses} with the {Store} store ({Location})")]
    static partial void LogStarted(ILogger logger, string addresses, string store, string location);

    // One line a request: its kind, status, time and the refusal's reason (a fixed word), nothing of the player.
    [LoggerMessage(Level = LogLevel.Information, Message = "{Kind} {Status} {ElapsedMs:F2} ms {Reason}")]
    static partial void LogAccess(ILogger logger, string kind, int status, double elapsedMs, string reason);

    [LoggerMessage(Level = LogLevel.Critical, Message = "The leaderboard does not start: {Reason}")]
    static partial void LogStoreClosed(ILogger logger, string reason);

    /// <summary>
    /// The request is "update", "getrangerank" or, from the health endpoint, "ping".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "The {Store} store failed on {Request}: {Failure}")]
    static partial void LogStoreFailure(ILogger logger, string store, string request, string failure);

    [LoggerMessage(Level = LogLevel.Error, Message = "Unhandled failure: {Failure}")]
    static partial void LogUnhandled(ILogger logger, string failure);
}
