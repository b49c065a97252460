/*
 * Checks the server from an operator's side: start-up failures, health and metrics endpoints,
 * access logging, and what survives a killed process. Tests that need only HTTP answers use the
 * in-process ServerHandle, while those that need an exit code or a hard kill start a real
 * ServerProcess. One test skips the server and drives SqliteLeaderboardStore directly to watch its
 * file. Log tests collect lines through CaptureProvider and read them after the server has been
 * disposed.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Quenmarrow.Leaderboard.Storage;
using Quenmarrow.LeaderboardLoad;
using static Quenmarrow.Leaderboard.Tests.ServerHandle;
using Quenmarrow.Tests;

namespace Quenmarrow.Leaderboard.Tests;

/// <summary>How the server runs for an operator: it starts only with a working store, says when the store is down,
/// keeps its health checks out of the rate limit, logs one line a request and counts them for Prometheus.</summary>
[Collection(RedisCollection.Name)]
public sealed class OperationsTests(RedisServer redis)
{
    /// <summary>
    /// The body expected with refusals: three zero fields and no rows, so it splits like a normal
    /// board answer.
    /// </summary>
    const string Empty = "0~^0~^0~^";

    /// <summary>
    /// These texts are also the switch labels in the test below. A name that matches no label falls
    /// into the default branch and runs as the Redis case.
    /// </summary>
    public static TheoryData<string> UnusableStores() => ["a SQLite file under a plain file", "a SQLite file another server holds", "a Redis that does not answer"];

    [Theory]
    [MemberData(nameof(UnusableStores))]
    public async Task Start_fails_closed_when_the_store_cannot_be_opened(string store)
    {
        string dir = TestFolders.New("lbops");
        ServerHandle? holder = null;
        var settings = new Dictionary<string, string?> { ["Logging:Console:FormatterName"] = "simple", ["Logging:LogLevel:Default"] = "Warning" };
        switch (store)
        {
            case "a SQLite file under a plain file":
                // "plain" is a file, so a database path that treats it as a folder cannot be
                // opened on any attempt.
                File.WriteAllText(Path.Combine(dir, "plain"), "x");
                settings["Leaderboard:SqlitePath"] = Path.Combine(dir, "plain", "board.db");
                break;
            case "a SQLite file another server holds":
                // The first server stays running while the second is built on the same path, so
                // the file is still held when the open is tried.
                holder = await StartAsync("sqlite", redis);
                settings["Leaderboard:SqlitePath"] = holder.SqlitePath;
                break;
            default:
                // A port that was just found free has nothing listening on it. The 200 ms connect
                // timeout and the one-second start wait keep this case short.
                settings["ConnectionStrings:Redis"] = "127.0.0.1:" + RedisServer.FreePort() + ",connectTimeout=200";
                settings["Leaderboard:StartWaitSeconds"] = "1";
                break;
        }
        try
        {
            // The exception must come out of Build itself, before there is a server that could
            // accept requests.
            Assert.Throws<StoreUnavailableException>(() => LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], settings));
        }
        finally
        {
            if (holder is not null) await holder.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_server_process_exits_non_zero_and_says_why_when_its_store_cannot_be_opened()
    {
        string dir = TestFolders.New("lbops");
        File.WriteAllText(Path.Combine(dir, "plain"), "x");
        await using var server = await ServerProcess.StartAsync(new Dictionary<string, string> { ["Leaderboard:SqlitePath"] = Path.Combine(dir, "plain", "board.db") });

        Assert.Equal(1, await server.WaitForExitAsync(TimeSpan.FromSeconds(30)));
        // Both phrases must stand in the same output line, so the refusal to start and its reason
        // are read together.
        Assert.Contains(server.Output, l => l.Contains("does not start", StringComparison.Ordinal) && l.Contains("cannot be opened", StringComparison.Ordinal));
    }

    [RedisFact]
    public async Task While_redis_is_down_health_answers_503_and_the_board_well_formed_refusals()
    {
        // This test stops its Redis, so it needs a private one. Stopping the shared fixture would
        // break the other tests of the collection.
        var own = RedisProcess.Start();
        await using var server = await StartAsync("redis", redis, new Dictionary<string, string?>
        {
            ["ConnectionStrings:Redis"] = own.ConnectionString + ",connectTimeout=300,syncTimeout=500,asyncTimeout=500",
        });
        // A successful write first proves that the server did reach this Redis, so the later 503
        // answers come from the outage and not from a bad setup.
        Assert.Equal(200, (await server.SendAsync(Update("a", 3, "Ann"))).Status);

        own.Dispose();

        Assert.Equal((503, Empty), await server.SendAsync(Range("a")));
        Assert.Equal((503, Empty), await server.SendAsync(Update("a", 3, "Ann")));
        Assert.Equal(503, (await server.GetRawAsync("", path: "/health")).Status);
        // Liveness stays 200 while /health answers 503: the process is up even though its store is
        // not.
        Assert.Equal((200, "ok"), await server.GetRawAsync("", path: "/health/live"));
    }

    [Fact]
    public async Task Health_and_metrics_stay_outside_the_rate_limit()
    {
        await using var server = await StartAsync("sqlite", redis, new Dictionary<string, string?> { ["Leaderboard:PermitsPerSecond"] = "2" });

        // A hundred probes go out together against a limit of 2 a second: 34 to /health/live, 33
        // to /health and 33 to /metrics. If they counted towards the limit, some would get 429.
        var probes = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => server.GetRawAsync("", path: (i % 3) switch { 0 => "/health/live", 1 => "/health", _ => "/metrics" })));
        var board = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.SendAsync(Range("a"))));

        Assert.All(probes, p => Assert.Equal(200, p.Status));
        // At least one refused board request shows that the limit was active, without which the
        // probes' 200 answers would prove nothing.
        Assert.Contains(board, b => b.Status == 429);
    }

    [Fact]
    public async Task Every_request_writes_one_access_line_with_kind_status_and_time_and_nothing_of_the_player()
    {
        var lines = new ConcurrentQueue<(LogLevel Level, string Category, string Text)>();
        string[] expected;
        // The block disposes the server before the queue is read, so the assertions below see a
        // finished log.
        await using (var server = await StartAsync("sqlite", redis, new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Information" },
            logging: l => l.AddProvider(new CaptureProvider(lines))))
        {
            await server.SendAsync(Update("98765432123", 10, "Zebulon"));
            // The id was bound to its own token by the update before, so this other token is
            // refused with 403 although the score is higher.
            await server.SendAsync(Update("98765432123", 12, "Zebulon", Token("mallory")));
            await server.SendAsync(Range("98765432123"));
            // The query cannot be decoded, so no request kind is known and the line carries the
            // general kind "leaderboard".
            await server.GetRawAsync("!&;not-base64");
            await server.GetRawAsync("", path: "/health/live");
            await server.GetRawAsync("", path: "/health");
            await server.GetRawAsync("", path: "/metrics");
            await server.GetRawAsync("", path: "/admin");
            expected = ["update 200", "update 403 TokenMismatch", "getrangerank 200", "leaderboard 400 Malformed", "live 200", "health 200", "metrics 200", "other 404 NotFound"];
        }

        var access = lines.Where(l => l.Category == "Quenmarrow.Leaderboard.Access").ToList();
        Assert.All(access, l => Assert.Equal(LogLevel.Information, l.Level));
        // The time differs on each run, so it is cut out before comparing: "update 403 1.25 ms
        // TokenMismatch" becomes "update 403 TokenMismatch". The requests were awaited one by one,
        // which makes the order of the lines fixed.
        Assert.Equal(expected, access.Select(l => Regex.Replace(l.Text, @" [0-9]+\.[0-9]{2} ms ?", " ").Trim()));
        // This searches the captured lines of all categories, not only the access lines, so a
        // secret logged by the framework fails the test too.
        foreach (var secret in new[] { "98765432123", "Zebulon", Token("98765432123"), Token("mallory"), "!&;" })
            Assert.DoesNotContain(lines, l => l.Text.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Metrics_count_requests_by_kind_and_status_and_updates_sent_together_commit_together()
    {
        await using var server = await StartAsync("sqlite", redis);
        // The 200 ids differ, so each update writes a row of its own, and all are started before
        // any is awaited.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => server.SendAsync(Update("p" + i.ToString(CultureInfo.InvariantCulture), 1 + i, "P"))));
        await server.SendAsync(Range("p1"));
        await server.GetRawAsync("", path: "/health/live");

        var (status, text) = await server.GetRawAsync("", path: "/metrics");

        Assert.Equal(200, status);
        Assert.Contains("leaderboard_requests_total{kind=\"update\",status=\"200\"} 200", text, StringComparison.Ordinal);
        Assert.Contains("leaderboard_requests_total{kind=\"getrangerank\",status=\"200\"} 1", text, StringComparison.Ordinal);
        Assert.Contains("leaderboard_request_duration_seconds_count{kind=\"live\"} 1", text, StringComparison.Ordinal);
        // How many updates were this fast depends on the machine, so only the bucket's presence
        // and a numeric count are checked.
        Assert.Matches("leaderboard_request_duration_seconds_bucket\\{kind=\"update\",le=\"0.00025\"\\} [0-9]+", text);
        // 200 updates in flight at once share transactions.
        Assert.Contains("leaderboard_sqlite_commit_batch_size_sum 200", text, StringComparison.Ordinal);
        long batches = long.Parse(Regex.Match(text, "leaderboard_sqlite_commit_batch_size_count ([0-9]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // The sum of 200 would also hold for 200 batches of one. A count of at most 199 means that
        // at least one commit carried two or more updates.
        Assert.InRange(batches, 1, 199);
    }

    /// <summary>
    /// The same path answers 200 in the tests that call it directly. The forwarding header is what
    /// changes the answer here, to the 404 and empty board body of a path that is not served.
    /// </summary>
    [Fact]
    public async Task Metrics_are_not_served_to_players_behind_the_proxy()
    {
        await using var server = await StartAsync("sqlite", redis);
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Client.BaseAddress!, "/metrics"));
        // What the proxy on this host sends for a player; no traffic goes to that address.
        request.Headers.Add("X-Forwarded-For", "203.0.113.9");
        using var response = await server.Client.SendAsync(request);

        Assert.Equal(404, (int)response.StatusCode);
        Assert.Equal(Empty, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_killed_sqlite_server_keeps_every_acknowledged_score()
    {
        string path = Path.Combine(TestFolders.New("lbkill"), "board.db");
        var settings = new Dictionary<string, string> { ["Leaderboard:SqlitePath"] = path };
        // Holds the last score of each id that was answered with 200. Each id has one writer and
        // its scores only rise, so the last is also the highest.
        var acknowledged = new ConcurrentDictionary<string, long>();
        await using (var first = await ServerProcess.StartAsync(settings))
        {
            using var client = new HttpClient { BaseAddress = first.Address };
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var writers = Enumerable.Range(0, 16).Select(w => Task.Run(async () =>
            {
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    string id = "k" + w.ToString(CultureInfo.InvariantCulture);
                    using var response = await client.GetAsync("/leaderboard?" + Encode(Update(id, 1 + i, "K")));
                    // Recorded only after the answer has arrived. An update in flight at the kill
                    // may be stored yet missing here, which is why the check at the end accepts a
                    // higher score.
                    if ((int)response.StatusCode == 200) acknowledged[id] = 1 + i;
                }
            })).ToArray();
            while (acknowledged.Values.Sum() < 2000) await Task.Delay(10);
            // The kill lands while the 16 writers are still sending, once the acknowledged scores
            // add up to 2000, for example 16 players at 125 each.
            first.Kill();
            // The writers fail with connection errors when the process dies. The empty
            // continuation absorbs those, so WhenAll only waits for them to end.
            await Task.WhenAll(writers.Select(t => t.ContinueWith(_ => { }, TaskScheduler.Default)));
        }

        await using var second = await ServerProcess.StartAsync(settings);
        using var again = new HttpClient { BaseAddress = second.Address };
        foreach (var (id, score) in acknowledged)
        {
            string body = await again.GetStringAsync("/leaderboard?" + Encode(Range(id)));
            // Field 1 of the body is the player's score: "1~^125~^..." splits into "1", "125" and
            // the rest.
            Assert.True(long.Parse(body.Split("~^")[1], CultureInfo.InvariantCulture) >= score, $"{id} acknowledged {score}, kept {body}");
        }
    }

    [Fact]
    public async Task Commits_reach_the_board_file_in_the_background_while_the_server_runs()
    {
        // Commits never checkpoint themselves; the background checkpointer must copy them into the file, or the
        // log would grow for as long as the server runs.
        string dir = Directory.CreateTempSubdirectory("lbwal").FullName;
        using var store = new SqliteLeaderboardStore(Path.Combine(dir, "board.db"));
        await Task.WhenAll(Enumerable.Range(0, 300).Select(i => store.UpdateAsync("quenmarrow", "w" + i.ToString(CultureInfo.InvariantCulture), "W", 1 + i, null, CancellationToken.None)));

        // The file alone, without its log, holds every score once the checkpointer has been round.
        string copy = Path.Combine(dir, "copy.db");
        long kept = 0;
        for (var until = DateTime.UtcNow.AddSeconds(10); kept < 300 && DateTime.UtcNow < until; await Task.Delay(100))
        {
            // Only the main file is copied, so rows that are still in the write-ahead log do not
            // count. The copy is replaced on each round to see later progress.
            File.Copy(Path.Combine(dir, "board.db"), copy, true);
            // Without pooling the connection lets go of the copy when disposed, so the next round
            // can overwrite it.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={copy};Pooling=False");
            connection.Open();
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM scores;";
            try
            {
                kept = (long)count.ExecuteScalar()!;
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // Not even the table has reached the file yet.
            }
        }
        Assert.Equal(300, kept);
    }

    /// <summary>
    /// Each logger it creates writes to the one queue passed in. The queue is concurrent because
    /// requests log from several threads.
    /// </summary>
    sealed class CaptureProvider(ConcurrentQueue<(LogLevel, string, string)> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Capture(lines, categoryName);

        public void Dispose()
        {
        }

        sealed class Capture(ConcurrentQueue<(LogLevel, string, string)> lines, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception text is appended to the message, so a player's data inside an
            /// exception is searched as well.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue((logLevel, category, formatter(state, exception) + (exception is null ? "" : " " + exception)));
        }
    }
}
