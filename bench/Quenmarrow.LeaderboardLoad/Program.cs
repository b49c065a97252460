/*
 * Measures a leaderboard server that runs inside this same process, so client and server share the
 * machine's cores. The top-level statements parse the options, then take the stores one after
 * another. For each, RunStoreAsync starts a server, seeds its store directly, and drives every
 * endpoint over HTTP through RunPhaseAsync, whose workers share a clock and a request counter.
 * Percentile turns the merged latencies into the table's figures. RedisProcess has to outlive the
 * server that connects to it, so the loop owns it and disposes it after RunStoreAsync has
 * returned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Quenmarrow.Leaderboard;
using Quenmarrow.Leaderboard.Storage;

// The leaderboard server's load run, on loopback only: a board of N players, then for each store the requests per
// second and latency of update and getrangerank next to /health/live, a trivial endpoint of the same server.
// Every phase is bounded by a request count and a time limit.
//
//   dotnet run -c Release --project bench/Quenmarrow.LeaderboardLoad -- [--players 100000] [--seconds 5]
//       [--concurrency 32] [--max-requests 500000] [--store sqlite|redis|both]

var o = LoadOptions.Parse(args);
Console.WriteLine($"players {o.Players:N0}, {o.Concurrency} clients, {o.Seconds} s or {o.MaxRequests:N0} requests a phase, {Environment.ProcessorCount} cores");
// Rows are kept until the end so that the table comes out whole, after the progress lines each
// store prints as it runs.
var results = new List<string>();
foreach (var store in o.Stores)
{
    // Scoped to one pass of the loop: redis is killed before the next store is measured and takes
    // no processor time from it. For another store this is null, which using accepts.
    using var redis = store == "redis" ? RedisProcess.Start() : null;
    results.AddRange(await RunStoreAsync(store, redis, o));
}
Console.WriteLine();
Console.WriteLine("| store | endpoint | requests | req/s | p50 ms | p99 ms | errors |");
Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
foreach (var line in results) Console.WriteLine(line);

static async Task<List<string>> RunStoreAsync(string store, RedisProcess? redis, LoadOptions o)
{
    // A fresh directory for each run, so no board from an earlier run is counted and the finally
    // block can delete it whole.
    string dir = Path.Combine(Path.GetTempPath(), "lbload-" + Guid.NewGuid().ToString("N"));
    var settings = new Dictionary<string, string?>
    {
        ["Leaderboard:PermitsPerSecond"] = "0",
        ["Leaderboard:SqlitePath"] = Path.Combine(dir, "board.db"),
        ["Logging:LogLevel:Default"] = "Warning",
        ["Logging:Console:FormatterName"] = "simple",
    };
    if (redis is not null) settings["ConnectionStrings:Redis"] = redis.ConnectionString;

    // Port 0 lets the system choose a free port, so the real address is known only after
    // StartAsync.
    var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], settings);
    await app.StartAsync();
    try
    {
        var storeInstance = app.Services.GetRequiredService<ILeaderboardStore>();
        var seed = Stopwatch.StartNew();
        // Seeding calls the store directly, so its time holds no HTTP cost. Scores run from 1 to
        // 50,000: player 7 gets 1 + 55,433 % 50,000 = 5,434. The long factor matters, because an
        // int product would overflow from player 271,182 on.
        await Parallel.ForEachAsync(Enumerable.Range(0, o.Players), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
            await storeInstance.UpdateAsync("quenmarrow", Id(i), "Player " + i.ToString(CultureInfo.InvariantCulture), 1 + (i * 7919L % 50_000), null, ct));
        Console.WriteLine($"{store}: {o.Players:N0} players seeded in {seed.Elapsed.TotalSeconds:F1} s");

        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // One connection is allowed per worker; with fewer, requests would queue in the client and
        // that wait would be counted as server latency.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = o.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var client = new HttpClient(handler) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(10) };

        // Each path is built from the calling worker's own Random. User numbers are drawn from the
        // seeded range, so updates change existing players instead of growing the board between
        // phases.
        var phases = new (string Name, Func<Random, string> Path)[]
        {
            ("/health/live", _ => "/health/live"),
            ("update", r => { int i = r.Next(o.Players); return Query($"request=update&package_game_name=quenmarrow&user_id={Id(i)}&user_score={r.Next(1, 60_000)}&type=3&user_name=Player%20{i}&score_overwrite=1&user_params=1&token=load-token-{Id(i)}"); }),
            ("getrangerank", r => Query($"request=getrangerank&package_game_name=quenmarrow&user_id={Id(r.Next(o.Players))}&type=3")),
        };
        var lines = new List<string>();
        foreach (var (name, path) in phases)
        {
            // The warm-up's result is dropped. It runs for at most a second or a tenth of the
            // request limit; with a limit below 10 that tenth is 0 and no warm-up request is sent.
            await RunPhaseAsync(client, path, o.Concurrency, TimeSpan.FromSeconds(1), o.MaxRequests / 10); // warm-up
            var r = await RunPhaseAsync(client, path, o.Concurrency, TimeSpan.FromSeconds(o.Seconds), o.MaxRequests);
            string line = $"| {store} | {name} | {r.Count:N0} | {r.PerSecond:N0} | {r.P50:F2} | {r.P99:F2} | {r.Errors} |";
            Console.WriteLine(line);
            lines.Add(line);
        }
        return lines;
    }
    finally
    {
        // Order matters here: the server stops using the board, then the pooled SQLite connections
        // are closed because they keep the file open, and only then is the directory deleted. A
        // failed delete with an IOException leaves temporary files behind but does not lose the
        // results.
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}

// The large base gives ids of one length: 42 becomes 100000000042. Seeding and requests must both
// use this method, or the requests would name players who are not on the board.
static string Id(int i) => (100_000_000_000L + i).ToString(CultureInfo.InvariantCulture);

// The whole parameter text is Base64-encoded after the marker, so its ampersands and equals signs
// are not seen as ordinary query parameters.
static string Query(string text) => "/leaderboard?!&;" + Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

// Runs a closed loop: each worker sends its next request only when the last has ended, so at most
// concurrency requests are in flight and a slower server also receives fewer.
static async Task<PhaseResult> RunPhaseAsync(HttpClient client, Func<Random, string> path, int concurrency, TimeSpan limit, int maxRequests)
{
    var clock = Stopwatch.StartNew();
    int issued = 0;
    int errors = 0;
    var perWorker = new List<double>[concurrency];
    var workers = new Task[concurrency];
    for (int w = 0; w < concurrency; w++)
    {
        // Each worker has its own list, so adding a latency needs no lock. The capacity is an even
        // share of the limit; a faster worker's list simply grows.
        var latencies = perWorker[w] = new List<double>(maxRequests / concurrency + 1);
        // Fixed seeds make each worker draw the same sequence in every run, though how far it gets
        // depends on speed.
        var random = new Random(w + 1);
        workers[w] = Task.Run(async () =>
        {
            // The increment claims a request before it is sent, so workers together never exceed
            // maxRequests. The counter itself can pass the limit as each worker makes its last,
            // refused claim, so totals come from the lists. Time is checked only between requests,
            // and one already under way is allowed to finish.
            while (clock.Elapsed < limit && Interlocked.Increment(ref issued) <= maxRequests)
            {
                string p = path(random);
                long start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await client.GetAsync(p);
                    await response.Content.ReadAsByteArrayAsync();
                    if (response.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                catch (TaskCanceledException)
                {
                    // The client's ten-second timeout arrives as this exception. Caught here, it
                    // costs one error instead of ending the worker and failing the phase.
                    Interlocked.Increment(ref errors);
                }
                // Failed requests are timed too, so errors count in the totals and a timeout shows
                // up as a latency of about 10,000 ms.
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
    }
    await Task.WhenAll(workers);
    // Read after the last worker ends, so the rate also covers the time spent finishing requests
    // beyond the limit.
    double seconds = clock.Elapsed.TotalSeconds;
    var all = perWorker.SelectMany(l => l).ToArray();
    Array.Sort(all);
    return new PhaseResult(all.Length, all.Length / seconds, Percentile(all, 0.50), Percentile(all, 0.99), errors);
}

// Takes the nearest rank without interpolating, so the input must be sorted ascending. For 150
// values and q = 0.99, 148.5 rounds up to rank 149, which is index 148. An empty array gives 0.
static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

readonly record struct PhaseResult(int Count, double PerSecond, double P50, double P99, int Errors);

sealed record LoadOptions(int Players, int Seconds, int Concurrency, int MaxRequests, string[] Stores)
{
    /// <summary>
    /// Arguments are read as name and value pairs over the defaults, and a repeated option takes
    /// its last value. Numbers outside a clamped range are pulled in, so --seconds 500 runs as 120;
    /// text that is not a number throws.
    /// </summary>
    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions(100_000, 5, 32, 500_000, ["sqlite", "redis"]);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            o = args[i] switch
            {
                "--players" => o with { Players = int.Parse(v, CultureInfo.InvariantCulture) },
                "--seconds" => o with { Seconds = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 120) },
                "--concurrency" => o with { Concurrency = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 512) },
                "--max-requests" => o with { MaxRequests = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 5_000_000) },
                "--store" => o with { Stores = v == "both" ? ["sqlite", "redis"] : [v] },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }
        return o;
    }
}

/// <summary>A throw-away redis-server on a free loopback port.</summary>
sealed class RedisProcess : IDisposable
{
    readonly Process mProcess;

    RedisProcess(Process process, int port)
    {
        mProcess = process;
        ConnectionString = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }

    public string ConnectionString { get; }

    public static RedisProcess Start()
    {
        // Binding to port 0 makes the system pick a free port; the listener must then let go of it
        // before redis-server can bind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var process = Process.Start(new ProcessStartInfo("redis-server")
        {
            ArgumentList = { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("redis-server did not start");
        // The output is read and thrown away, because a redirected pipe that nobody empties would
        // fill up and block redis-server.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        // Retries until the port accepts a connection, with up to 200 pauses of 50 ms, about ten
        // seconds of waiting.
        for (int i = 0; i < 200; i++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return new RedisProcess(process, port);
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        // Nobody else holds the process yet, so it is killed here or it would outlive the failed
        // start.
        process.Kill();
        throw new InvalidOperationException("redis-server did not answer on port " + port);
    }

    public void Dispose()
    {
        // Killed outright, since its data is not wanted; the wait is bounded so that a stuck
        // process cannot hang the run.
        if (!mProcess.HasExited) mProcess.Kill();
        mProcess.WaitForExit(5000);
        mProcess.Dispose();
    }
}
