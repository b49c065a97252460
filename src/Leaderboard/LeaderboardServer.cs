/*
 * Builds the web application that serves the leaderboard. Build reads configuration, registers the
 * store and the optional rate limiter, then adds the middleware and endpoints in the order
 * requests meet them: forwarded address, exception handler, limiter, endpoint. HandleAsync has
 * LeaderboardRequest parse the raw query, passes the result to the shared ILeaderboardStore and
 * turns the outcome into a status and body. Replies go through WriteAsync, which gives them the
 * same headers, so failures still carry a body the game client can read.
 */
using System.Diagnostics;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Quenmarrow.Leaderboard.Protocol;
using Quenmarrow.Leaderboard.Storage;

namespace Quenmarrow.Leaderboard;

/// <summary>Builds the leaderboard server: one GET endpoint speaking the board's text protocol, a health endpoint,
/// and the store chosen by configuration.</summary>
public static partial class LeaderboardServer
{
    /// <summary>
    /// The charset matters because player names may hold non-ASCII letters.
    /// </summary>
    const string TextType = "text/plain; charset=utf-8";
    /// <summary>
    /// Refusals and failures share one empty-board body, so this header is what tells apart causes
    /// with the same status, such as BadScore and BadToken under 400.
    /// </summary>
    const string ErrorHeader = "X-Leaderboard-Error";

    /// <param name="args">command-line arguments (configuration keys such as --urls or --Leaderboard:MaxScore=...)</param>
    /// <param name="settings">settings that win over every other source (tests and the load run use them)</param>
    /// <param name="logging">extra logging set-up (tests capture the log lines with it)</param>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? settings = null, Action<ILoggingBuilder>? logging = null)
    {
        // The content root is the program's own folder, so settings files are found there whatever
        // directory the process was started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Added last, because a later configuration source overrides earlier ones. It must also
        // come before the reads below, which take their values at once.
        if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);

        // The framework's request lines carry the query, and the query carries the player's id: keep them out.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        logging?.Invoke(builder.Logging);

        builder.Services.Configure<LeaderboardOptions>(builder.Configuration.GetSection(LeaderboardOptions.Section));
        string? redis = builder.Configuration.GetConnectionString("Redis");
        // The factory runs when the store is first resolved. One instance then serves all
        // requests, and the container disposes it at shutdown. A missing or blank Redis connection
        // string selects SQLite.
        builder.Services.AddSingleton<ILeaderboardStore>(sp =>
        {
            var options = sp.GetRequiredService<IOptions<LeaderboardOptions>>().Value;
            return string.IsNullOrWhiteSpace(redis)
                ? new SqliteLeaderboardStore(options.ResolveSqlitePath())
                : new RedisLeaderboardStore(redis, options.RedisPrefix);
        });

        // Read straight from configuration because the container does not exist yet. A missing key
        // falls back to the default in LeaderboardOptions. Zero or less turns limiting off, and
        // the value stays fixed for the life of the application.
        int permits = builder.Configuration.GetValue<int?>($"{LeaderboardOptions.Section}:{nameof(LeaderboardOptions.PermitsPerSecond)}") ?? new LeaderboardOptions().PermitsPerSecond;
        if (permits > 0)
        {
            builder.Services.AddRateLimiter(limiter =>
            {
                // One token bucket per client address; requests without an address share the
                // bucket keyed by an empty string. With permits = 5 a client may send 10 requests
                // at once and then 5 more each second. With no queue, a request that finds the
                // bucket empty is refused immediately.
                limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = permits * 2,
                        TokensPerPeriod = permits,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
                limiter.OnRejected = (context, ct) => new ValueTask(WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, Wire.EmptyBody, "RateLimited"));
            });
        }

        var app = builder.Build();

        // Behind a reverse proxy on this host (the default trusted proxy is loopback) the client's address comes from
        // X-Forwarded-For, so the rate limit applies per player rather than to the proxy.
        app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        // Catches what the endpoints let through. Only the exception's type name is logged, since
        // its message could contain request data.
        app.UseExceptionHandler(errors => errors.Run(context =>
        {
            var failure = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            LogUnhandled(context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quenmarrow.Leaderboard"), failure?.GetType().Name ?? "unknown");
            return WriteAsync(context, StatusCodes.Status500InternalServerError, Wire.EmptyBody, "ServerError");
        }));
        // Must stay after the forwarded headers, which set the address the buckets are keyed by,
        // and under the same condition as the limiter's registration.
        if (permits > 0) app.UseRateLimiter();

        // Mapped for all methods, not just GET, so that HandleAsync itself answers the others with
        // a 405 and the empty board.
        app.Map("/leaderboard", HandleAsync);
        // Liveness leaves the store alone, so a store outage does not make the process look dead.
        app.MapGet("/health/live", (HttpContext context) => WriteAsync(context, StatusCodes.Status200OK, "ok", null));
        app.MapGet("/health", async (HttpContext context, ILeaderboardStore store, ILogger<ILeaderboardStore> log) =>
        {
            bool up;
            try
            {
                // Linked to the request, so the ping ends when the client leaves or after two
                // seconds, whichever comes first.
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
                timeout.CancelAfter(TimeSpan.FromSeconds(2));
                // The token is used twice because a store may not observe it: the Redis ping
                // ignores its token, and WaitAsync then ends the wait.
                up = await store.PingAsync(timeout.Token).WaitAsync(timeout.Token);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A timeout lands here too, as a cancellation exception. A ping that merely
                // returns false is reported as 503 without a log line.
                LogStoreFailure(log, store.Name, "ping", e.GetType().Name);
                up = false;
            }
            await WriteAsync(context, up ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable, up ? "ok " + store.Name : "unavailable " + store.Name, null);
        });
        // Unknown paths get the empty board as well, with NotFound in the error header.
        app.MapFallback((HttpContext context) => WriteAsync(context, StatusCodes.Status404NotFound, Wire.EmptyBody, "NotFound"));

        // Waits for the started event because the bound addresses are known only then. Resolving
        // the store here also creates it, unless a request already has.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var store = app.Services.GetRequiredService<ILeaderboardStore>();
            var options = app.Services.GetRequiredService<IOptions<LeaderboardOptions>>().Value;
            var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            // The location is the SQLite path or the Redis key prefix; the Redis connection string
            // is not logged.
            LogStarted(app.Logger, string.Join(", ", addresses), store.Name, store is SqliteLeaderboardStore ? options.ResolveSqlitePath() : options.RedisPrefix);
        });
        return app;
    }

    static async Task HandleAsync(HttpContext context, ILeaderboardStore store, IOptions<LeaderboardOptions> optionsAccessor, ILogger<ILeaderboardStore> log)
    {
        var started = Stopwatch.GetTimestamp();
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.Headers.Allow = "GET";
            await WriteAsync(context, StatusCodes.Status405MethodNotAllowed, Wire.EmptyBody, "MethodNotAllowed");
            return;
        }

        var options = optionsAccessor.Value;
        // The raw text after '?': never the parsed query collection, which form-decodes '+' into a space.
        var error = LeaderboardRequest.TryParse(context.Request.QueryString.Value, options, out var request);
        // TryParse sets the request only when it returns None, so a null request always comes with
        // a real error.
        if (request is null)
        {
            LogRefused(log, "unknown", error.ToString());
            // The error's enum name becomes the header value, so renaming a RequestError member
            // changes what clients see.
            await WriteAsync(context, error == RequestError.TooLong ? StatusCodes.Status414UriTooLong : StatusCodes.Status400BadRequest, Wire.EmptyBody, error.ToString());
            return;
        }

        string kind = request.Kind == RequestKind.Update ? "update" : "getrangerank";
        int status;
        string body;
        string? reason = null;
        try
        {
            if (request.Kind == RequestKind.Update)
            {
                // False means the id is bound to another token hash, or that this update carried
                // none. The store has then changed nothing.
                bool accepted = await store.UpdateAsync(request.Package, request.UserId, request.Name, request.Score, request.TokenHash, context.RequestAborted);
                status = accepted ? StatusCodes.Status200OK : StatusCodes.Status403Forbidden;
                body = Wire.EmptyBody;
                if (!accepted)
                {
                    reason = "TokenMismatch";
                    LogRefused(log, kind, reason);
                }
            }
            else
            {
                // The clamp bounds the work and the size of the answer: a configured 80 becomes
                // 50, so at most 101 entries, and -3 becomes 0, which returns the player alone.
                var answer = await store.GetRangeAsync(request.Package, request.UserId, Math.Clamp(options.RangeRadius, 0, 50), context.RequestAborted);
                status = StatusCodes.Status200OK;
                // A player who is not on the board yields RangeAnswer.Empty, sent as "0~^0~^0~^"
                // with status 200 and no error header.
                body = Wire.Format(answer);
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client has gone, so there is nobody to answer and no store failure to log.
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A cancellation that did not come from the client also ends here and counts as a
            // store failure.
            LogStoreFailure(log, store.Name, kind, e.GetType().Name);
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, Wire.EmptyBody, "StoreUnavailable");
            return;
        }

        // Accepted updates, token refusals and range answers all end here. The time logged below
        // includes writing the body; requests that returned earlier get no such line.
        await WriteAsync(context, status, body, reason);
        LogHandled(log, kind, request.Package, status, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    static Task WriteAsync(HttpContext context, int status, string body, string? reason)
    {
        // Once the response has started, its status and headers can no longer be changed, so the
        // call does nothing.
        if (context.Response.HasStarted) return Task.CompletedTask;
        context.Response.StatusCode = status;
        context.Response.ContentType = TextType;
        // Ranks change with other players' updates, so a cached answer could be out of date.
        context.Response.Headers.CacheControl = "no-store";
        if (reason is not null) context.Response.Headers[ErrorHeader] = reason;
        return context.Response.WriteAsync(body, context.RequestAborted);
    }

    // Log lines name the request kind, the game and the outcome: never a player's id, name or token.
    [LoggerMessage(Level = LogLevel.Information, Message = "Leaderboard serving at {Addresses} with the {Store} store ({Location})")]
    static partial void LogStarted(ILogger logger, string addresses, string store, string location);

    /// <summary>
    /// Debug level keeps this per-request line out of logs set to Information. Placeholders are
    /// matched to the parameters by name, so rename both together.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "{Request} for {Package} answered {Status} in {ElapsedMs:F2} ms")]
    static partial void LogHandled(ILogger logger, string request, string package, int status, double elapsedMs);

    /// <summary>
    /// Covers both parse errors, where the request kind is given as "unknown", and token
    /// mismatches.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Request} refused: {Reason}")]
    static partial void LogRefused(ILogger logger, string request, string reason);

    /// <summary>
    /// The request is "update", "getrangerank" or, from the health endpoint, "ping".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "The {Store} store failed on {Request}: {Failure}")]
    static partial void LogStoreFailure(ILogger logger, string store, string request, string failure);

    [LoggerMessage(Level = LogLevel.Error, Message = "Unhandled failure: {Failure}")]
    static partial void LogUnhandled(ILogger logger, string failure);
}
