using System.Globalization;
using System.Text.RegularExpressions;
using Quenmarrow.LeaderboardLoad;
using static Quenmarrow.Leaderboard.Tests.ServerHandle;

namespace Quenmarrow.Leaderboard.Tests;

/// <summary>Three server processes on one Redis behind Debian's nginx, all on loopback ports, as an operator runs
/// them for more players than one process serves.</summary>
[Collection(RedisCollection.Name)]
public sealed class ProxyTests(RedisServer redis)
{
    [NginxFact]
    public async Task Three_processes_behind_nginx_rank_each_others_updates_at_once()
    {
        var settings = new Dictionary<string, string>
        {
            ["ConnectionStrings:Redis"] = redis.ConnectionString,
            ["Leaderboard:RedisPrefix"] = "proxy" + Guid.NewGuid().ToString("N"),
        };
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ServerProcess.StartAsync(settings)));
        try
        {
            using var nginx = NginxProcess.Start(servers.Select(s => s.Address));
            var direct = servers.Select(s => new HttpClient { BaseAddress = s.Address }).ToArray();
            using var proxy = new HttpClient { BaseAddress = nginx.Address };

            // An update through one process is ranked by the two others on the very next request.
            for (int i = 0; i < 9; i++)
            {
                string id = "u" + i.ToString(CultureInfo.InvariantCulture);
                Assert.Equal("0~^0~^0~^", await GetAsync(direct[i % 3], Update(id, 100 + i, "U")));
                for (int other = 1; other < 3; other++)
                    Assert.StartsWith($"1~^{100 + i}~^", await GetAsync(direct[(i + other) % 3], Range(id)), StringComparison.Ordinal);
            }

            // Through nginx, whichever process answers, each range shows the update just before it.
            for (int i = 0; i < 30; i++)
            {
                string id = "n" + i.ToString(CultureInfo.InvariantCulture);
                await GetAsync(proxy, Update(id, 1000 + i, "N"));
                Assert.StartsWith($"1~^{1000 + i}~^", await GetAsync(proxy, Range(id)), StringComparison.Ordinal);
            }
            Assert.Equal("ok redis", await proxy.GetStringAsync("/health"));

            // nginx spread the requests over all three, and its log kept paths but no query.
            foreach (var client in direct)
            {
                string metrics = await client.GetStringAsync("/metrics");
                var served = Regex.Match(metrics, "leaderboard_requests_total\\{kind=\"getrangerank\",status=\"200\"\\} ([0-9]+)");
                Assert.True(served.Success && int.Parse(served.Groups[1].Value, CultureInfo.InvariantCulture) > 6, metrics);
            }
            string log = await File.ReadAllTextAsync(nginx.AccessLogPath);
            Assert.Contains("\"GET /leaderboard\" 200", log, StringComparison.Ordinal);
            Assert.DoesNotContain("!&;", log, StringComparison.Ordinal);
            Assert.DoesNotContain("?", log, StringComparison.Ordinal);
            foreach (var c in direct) c.Dispose();
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    static async Task<string> GetAsync(HttpClient client, string query)
    {
        using var response = await client.GetAsync("/leaderboard?" + Encode(query));
        return await response.Content.ReadAsStringAsync();
    }
}

/// <summary>A test that needs nginx: skipped on a developer machine without it, always run in CI.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if ((!NginxProcess.Available || !RedisServer.Available) && !RedisServer.InCi)
            Skip = "nginx or redis-server is not installed; install nginx-light and redis-server (or run .ci/run).";
    }
}
