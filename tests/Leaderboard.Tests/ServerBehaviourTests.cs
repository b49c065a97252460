/*
 * Checks what clients can observe of a running server: best scores under concurrent updates, one
 * board shared by two servers, the health text, the rate limit, and logs free of player data. Each
 * test starts its own server through ServerHandle and talks to it with Update and Range queries.
 * Answers are compared as a status and a body whose fields are separated by "~^", with rank first
 * and score second.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using static Quenmarrow.Leaderboard.Tests.ServerHandle;

namespace Quenmarrow.Leaderboard.Tests;

[Collection(RedisCollection.Name)]
public sealed class ServerBehaviourTests(RedisServer redis)
{
    const string Empty = "0~^0~^0~^";

    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task Concurrent_updates_keep_each_players_best(string store)
    {
        await using var server = await StartAsync(store, redis);
        var best = new ConcurrentDictionary<string, long>();
        var random = new Random(7);
        // 400 updates fall on only 10 ids, so the same player is often updated by several requests
        // at once. The fixed seed makes the plan the same on each run.
        var plan = Enumerable.Range(0, 400).Select(_ => ("q" + random.Next(10), (long)random.Next(1, 5000))).ToArray();

        await Parallel.ForEachAsync(plan, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (step, _) =>
        {
            var (id, score) = step;
            // The expected best does not depend on arrival order: 40, 90 and 70 give 90 in any
            // sequence. The server has to reach the same value.
            best.AddOrUpdate(id, score, (_, old) => Math.Max(old, score));
            Assert.Equal(200, (await server.SendAsync(Update(id, score, "Q"))).Status);
        });

        foreach (var (id, score) in best)
        {
            var fields = (await server.SendAsync(Range(id))).Body.Split("~^");
            Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), fields[1]);
        }
    }

    [RedisFact]
    public async Task Two_servers_on_one_redis_show_the_same_board()
    {
        // Both servers get the same prefix, which makes them share a board, and the random part
        // keeps that board apart from others on this Redis.
        string prefix = "shared" + Guid.NewGuid().ToString("N");
        await using var a = await StartAsync("redis", redis, redisPrefix: prefix);
        await using var b = await StartAsync("redis", redis, redisPrefix: prefix);

        await a.SendAsync(Update("x", 30, "Xia"));
        await b.SendAsync(Update("y", 20, "Yan"));
        // The token bound through one server holds on the other.
        Assert.Equal(403, (await b.SendAsync(Update("x", 99, "Eve", Token("eve")))).Status);

        var fromA = await a.SendAsync(Range("y"));
        // Yan is second of two with 20. Xia still has 30, so the refused update to 99 changed
        // nothing.
        Assert.Equal((200, "2~^20~^2~^x!&Xia!&30@$y!&Yan!&20"), fromA);
        Assert.Equal(fromA, await b.SendAsync(Range("y")));
    }

    [StoreTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task Health_reports_the_store(string store)
    {
        await using var server = await StartAsync(store, redis);
        Assert.Equal((200, "ok " + store), await server.GetRawAsync("", path: "/health"));
    }

    [Fact]
    public async Task Logs_never_carry_a_players_id_name_or_token()
    {
        var lines = new ConcurrentQueue<string>();
        // Trace level lets through the most detailed framework messages, where request data would
        // be most likely to appear.
        await using (var server = await StartAsync("sqlite", redis, new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Trace" },
            logging: l => l.AddProvider(new CaptureProvider(lines))))
        {
            await server.SendAsync(Update("98765432123", 10, "Zebulon"));
            await server.SendAsync(Update("98765432123", 12, "Zebulon", Token("mallory")));
            await server.SendAsync(Range("98765432123"));
            await server.SendAsync(Range("98765432123") + "&user_id=2");
        }

        // These two checks show that the capture worked. With an empty queue the search for
        // secrets would pass without testing anything.
        Assert.NotEmpty(lines);
        Assert.Contains(lines, l => l.Contains("getrangerank", StringComparison.Ordinal));
        foreach (var secret in new[] { "98765432123", "Zebulon", Token("98765432123"), Token("mallory"), "!&;" })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Clients_over_the_rate_get_a_well_formed_refusal()
    {
        await using var server = await StartAsync("sqlite", redis, new Dictionary<string, string?> { ["Leaderboard:PermitsPerSecond"] = "2" });
        var answers = new List<(int, string)>();
        for (int i = 0; i < 8; i++) answers.Add(await server.SendAsync(Range("a")));

        // Eight requests in a row against 2 permits a second must produce at least one refusal;
        // which ones are refused depends on timing.
        Assert.Contains((429, Empty), answers);
        // Player "a" has no score and the board is empty, so accepted and refused requests carry
        // the same body and only the status differs.
        Assert.All(answers, a => Assert.Equal(Empty, a.Item2));
    }

    sealed class CaptureProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Capture(lines, categoryName);

        public void Dispose()
        {
        }

        sealed class Capture(ConcurrentQueue<string> lines, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Structured log values are captured beside the text, because a sink can store a
                // value that the formatted message leaves out.
                string values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(";", pairs.Select(p => p.Key + "=" + p.Value)) : "";
                lines.Enqueue(category + "|" + formatter(state, exception) + "|" + values + "|" + exception);
            }
        }
    }
}
