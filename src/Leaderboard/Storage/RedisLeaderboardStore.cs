using System.Globalization;
using Quenmarrow.Leaderboard.Protocol;
using StackExchange.Redis;

namespace Quenmarrow.Leaderboard.Storage;

/// <summary>
/// Boards as Redis sorted sets, shared by every server process that points at the same Redis. A board is three keys
/// with one hash tag (scores, names, token hashes), and each operation is one script, so updates from several
/// servers never interleave.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore, IDisposable
{
    // KEYS: scores, names, tokens. ARGV: user id, score, name, token hash ("" for none).
    const string UpdateScript =
        """
        local bound = redis.call('HGET', KEYS[3], ARGV[1])
        if bound then
            if bound ~= ARGV[4] then return 0 end
        elseif ARGV[4] ~= '' then
            redis.call('HSET', KEYS[3], ARGV[1], ARGV[4])
        end
        redis.call('ZADD', KEYS[1], 'GT', ARGV[2], ARGV[1])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        return 1
        """;

    // KEYS: scores, names. ARGV: user id, radius. Returns false for a player not on the board, else
    // { rank (0 = best), score, { id, score, id, score, ... }, { name, name, ... } }.
    const string RangeScript =
        """
        local rank = redis.call('ZREVRANK', KEYS[1], ARGV[1])
        if not rank then return false end
        local score = redis.call('ZSCORE', KEYS[1], ARGV[1])
        local radius = tonumber(ARGV[2])
        local first = rank - radius
        if first < 0 then first = 0 end
        local list = redis.call('ZREVRANGE', KEYS[1], first, rank + radius, 'WITHSCORES')
        local ids = {}
        for i = 1, #list, 2 do ids[#ids + 1] = list[i] end
        local names = redis.call('HMGET', KEYS[2], unpack(ids))
        return { rank, score, list, names }
        """;

    readonly ConnectionMultiplexer mRedis;
    readonly string mPrefix;

    /// <summary>The oldest Redis whose commands the scripts use (ZADD with GT came in 6.2).</summary>
    public static readonly Version MinimumVersion = new(6, 2, 0);

    /// <summary>Connects, waiting up to <paramref name="connectWait"/> for Redis to answer; throws
    /// <see cref="StoreUnavailableException"/> when it does not, or when it is older than <see cref="MinimumVersion"/>.
    /// Once started, a lost connection is retried in the background and requests get 503 meanwhile.</summary>
    public RedisLeaderboardStore(string connectionString, string prefix, TimeSpan? connectWait = null)
    {
        var options = ConfigurationOptions.Parse(connectionString);
        options.AbortOnConnectFail = false;
        mRedis = ConnectionMultiplexer.Connect(options);
        mPrefix = prefix;

        var deadline = DateTime.UtcNow + (connectWait ?? TimeSpan.FromSeconds(10));
        while (!mRedis.IsConnected && DateTime.UtcNow < deadline) Thread.Sleep(100);
        if (!mRedis.IsConnected)
        {
            mRedis.Dispose();
            throw new StoreUnavailableException($"Redis at {Endpoints(options)} does not answer");
        }
        foreach (var endpoint in mRedis.GetEndPoints())
        {
            var server = mRedis.GetServer(endpoint);
            if (!server.IsConnected) continue;
            Version version = server.Version;
            if (version < MinimumVersion)
            {
                mRedis.Dispose();
                throw new StoreUnavailableException($"Redis at {endpoint} is version {version}; the board needs {MinimumVersion} or later");
            }
        }
    }

    static string Endpoints(ConfigurationOptions options) => string.Join(", ", options.EndPoints.Select(e => e.ToString()));

    public string Name => "redis";

    RedisKey[] Keys(string package, int count)
    {
        string board = "{" + mPrefix + ":" + package + ":" + LeaderboardRequest.AllTimeType + "}";
        return count == 2
            ? [board + ":scores", board + ":names"]
            : [board + ":scores", board + ":names", board + ":tokens"];
    }

    public async Task<bool> UpdateAsync(string package, string userId, string name, long score, string? tokenHash, CancellationToken ct)
    {
        var result = await mRedis.GetDatabase().ScriptEvaluateAsync(UpdateScript, Keys(package, 3),
            [userId, score, name, tokenHash ?? ""]);
        return (long)result == 1;
    }

    public async Task<RangeAnswer> GetRangeAsync(string package, string userId, int radius, CancellationToken ct)
    {
        var result = await mRedis.GetDatabase().ScriptEvaluateAsync(RangeScript, Keys(package, 2), [userId, radius]);
        if (result.IsNull) return RangeAnswer.Empty;
        var parts = (RedisResult[])result!;
        long rank = (long)parts[0];
        long score = ParseScore((string)parts[1]!);
        var list = (RedisResult[])parts[2]!;
        var names = (RedisResult[])parts[3]!;
        var entries = new List<BoardEntry>(names.Length);
        for (int i = 0; i < names.Length; i++)
            entries.Add(new BoardEntry((string)list[2 * i]!, names[i].IsNull ? "" : (string)names[i]!, ParseScore((string)list[2 * i + 1]!)));
        return new RangeAnswer(rank + 1, score, entries);
    }

    static long ParseScore(string text) => (long)double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        if (!mRedis.IsConnected) return false;
        await mRedis.GetDatabase().PingAsync();
        return true;
    }

    public void Dispose() => mRedis.Dispose();
}
