/*
 * Runs each pairing of board size and store through Runner.RunAsync and gathers finished Markdown
 * rows, which are printed as one table after the last pairing. Runner seeds a board, starts server
 * processes on the same settings, then measures them with OpenLoopAsync and ClosedLoopAsync. Both
 * take their requests from Kind values and put the results in one Recorder per kind, matched by
 * index, whose Row makes the numeric columns. OpenPhaseAsync does the timed sending for the open
 * loop and also for the /health/live probe beside the closed loop. Seeding has to finish before a
 * server starts, because both open the same board.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Quenmarrow.Leaderboard.Protocol;
using Quenmarrow.Leaderboard.Storage;
using Quenmarrow.LeaderboardLoad;

// The leaderboard server's load run, on loopback only. This program is the client; the servers (and Redis, and nginx
// in front of several servers) are processes of their own that it starts and stops. For each store and board size:
//   1. seed the board (N players, scores spread so that every rank is taken, many ties);
//   2. open loop: update and getrangerank at fixed rates, /health/live beside them, from one process; latency is
//      counted from when each request was due, so a stalled server cannot hide its queue;
//   3. throughput: closed loop at saturation through nginx with 1, 2 and 3 processes (Redis), or one process (SQLite).
// Every phase is bounded in time and requests; --seconds 0 leaves out the open loops, --saturate-seconds 0 the closed.
//
//   dotnet run -c Release --project bench/Quenmarrow.LeaderboardLoad -- [--store sqlite|redis|both]
//       [--players 100000,1000000] [--rate 500] [--seconds 20] [--processes 1,2,3] [--saturate-seconds 8] [--concurrency 64]
//       [--server-cores 0/1/2] [--side-cores 6-7]     (taskset lists: server process i on the ith, Redis and nginx on the side)

var o = LoadOptions.Parse(args);
Console.WriteLine($"Leaderboard load run: {Environment.ProcessorCount} cores, load average {LoadAverage()} at start; rates {o.Rate}/s update and {o.Rate}/s getrangerank, /health/live {o.LiveRate}/s beside, {o.Seconds} s each after {o.WarmupSeconds} s warm-up");
var rows = new List<string>();
foreach (int players in o.Players)
{
    foreach (var store in o.Stores)
    {
        try
        {
            // RunAsync hands back its rows only when it completes, so a pairing that fails halfway
            // adds none to the final table, though rows it had already printed stay on the
            // console. The listed exception types cost one pairing; others end the program.
            rows.AddRange(await Runner.RunAsync(store, players, o));
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or HttpRequestException)
        {
            Console.WriteLine($"{store} at {players:N0} players failed: {e.Message}");
        }
    }
}
Console.WriteLine();
Console.WriteLine($"Load average at the end: {LoadAverage()}");
Console.WriteLine();
Console.WriteLine("| store | players | processes | loop | kind | asked/s | requests | served/s | p50 ms | p99 ms | p99.9 ms | max ms | errors | load |");
Console.WriteLine("|---|---:|---:|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---|");
foreach (var row in rows) Console.WriteLine(row);
return 0;

static string LoadAverage()
{
    try
    {
        return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
    }
    catch (IOException)
    {
        return "?";
    }
}

namespace Quenmarrow.LeaderboardLoad
{
    /// <summary>
    /// ServerCores is used in rotation: with the lists 0 and 1 and three server processes, the
    /// third gets 2 % 2 = 0 and shares core 0 with the first.
    /// </summary>
    sealed record LoadOptions(int[] Players, string[] Stores, int Rate, int LiveRate, int Seconds, int WarmupSeconds, int[] Processes, int SaturateSeconds, int Concurrency,
        string[]? ServerCores = null, string? SideCores = null)
    {
        /// <summary>The cores of the <paramref name="i"/>th server process; null for any.</summary>
        public string? CoresOf(int i) => ServerCores is { Length: > 0 } c ? c[i % c.Length] : null;

        /// <summary>
        /// Reads flag and value in pairs, replacing the record with a changed copy each time, so a
        /// repeated flag's last value wins. Numbers outside a range are clamped, while text that is
        /// no number throws and ends the program before anything starts.
        /// </summary>
        public static LoadOptions Parse(string[] args)
        {
            var o = new LoadOptions([100_000, 1_000_000], ["sqlite", "redis"], 500, 100, 20, 3, [1, 2, 3], 8, 64);
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                string v = args[i + 1];
                o = args[i] switch
                {
                    "--players" => o with { Players = Ints(v, 1, 5_000_000) },
                    "--store" => o with { Stores = v == "both" ? ["sqlite", "redis"] : [v] },
                    "--rate" => o with { Rate = Math.Clamp(Int(v), 1, 20_000) },
                    "--live-rate" => o with { LiveRate = Math.Clamp(Int(v), 1, 20_000) },
                    "--seconds" => o with { Seconds = Math.Clamp(Int(v), 0, 300) },
                    "--warmup" => o with { WarmupSeconds = Math.Clamp(Int(v), 0, 60) },
                    "--processes" => o with { Processes = Ints(v, 1, 8) },
                    "--saturate-seconds" => o with { SaturateSeconds = Math.Clamp(Int(v), 0, 120) },
                    "--concurrency" => o with { Concurrency = Math.Clamp(Int(v), 1, 1024) },
                    "--server-cores" => o with { ServerCores = v.Split('/', StringSplitOptions.RemoveEmptyEntries) },
                    "--side-cores" => o with { SideCores = v },
                    _ => throw new ArgumentException("unknown option " + args[i]),
                };
            }
            return o;
        }

        /// <summary>
        /// NumberStyles.None takes digits only, so "-5" throws a FormatException instead of being
        /// clamped to the minimum.
        /// </summary>
        static int Int(string v) => int.Parse(v, NumberStyles.None, CultureInfo.InvariantCulture);

        /// <summary>
        /// Order and duplicates are kept and each entry is clamped by itself: "0,3,9" with limits 1
        /// to 8 gives 1, 3, 8.
        /// </summary>
        static int[] Ints(string v, int min, int max) => v.Split(',').Select(s => Math.Clamp(Int(s), min, max)).ToArray();
    }

    /// <summary>One kind of request in a phase: its name, its rate (0 in a closed loop) and how to make its path.</summary>
    sealed record Kind(string Name, double Rate, Func<Random, string> Path);

    /// <summary>
    /// Collects the results of one kind of request from many tasks at once. A failed request counts
    /// among the requests and latencies as well as among the errors.
    /// </summary>
    sealed class Recorder
    {
        readonly List<double> mLatencies = new(1 << 16);
        int mErrors;

        public void Add(double ms, bool ok)
        {
            // List is not safe for concurrent adds, so the list doubles as its own lock. The error
            // count lies outside that lock and needs the interlocked increment.
            lock (mLatencies) mLatencies.Add(ms);
            if (!ok) Interlocked.Increment(ref mErrors);
        }

        /// <summary>"asked/s | requests | served/s | p50 | p99 | p99.9 | max | errors" of a table row.</summary>
        public string Row(double asked, double seconds)
        {
            // One sorted copy serves all the percentiles and the maximum, so the columns of a row
            // describe the same set of requests.
            double[] all = Sorted();
            string f(double q) => Percentile(all, q).ToString("F2", CultureInfo.InvariantCulture);
            string askedText = asked > 0 ? asked.ToString("F0", CultureInfo.InvariantCulture) : "-";
            return string.Create(CultureInfo.InvariantCulture,
                $"{askedText} | {all.Length:N0} | {all.Length / seconds:N0} | {f(0.50)} | {f(0.99)} | {f(0.999)} | {(all.Length == 0 ? 0 : all[^1]):F2} | {mErrors}");
        }

        public double Percentile(double q) => Percentile(Sorted(), q);

        double[] Sorted()
        {
            double[] all;
            // Only the copy is made under the lock; sorting a large array there would hold up
            // tasks still recording.
            lock (mLatencies) all = mLatencies.ToArray();
            Array.Sort(all);
            return all;
        }

        /// <summary>
        /// Nearest rank: the index is ceil(q * n) - 1, and q must be above 0. With 10 values, 0.50
        /// gives index 4 and 0.99 gives ceil(9.9) - 1 = 9, the largest. Below 1,000 values p99.9 is
        /// therefore the maximum. No values give 0.
        /// </summary>
        static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }

    static class Runner
    {
        const string Package = "quenmarrow";

        /// <summary>
        /// Seeding and load both name players through this, so a request for index i meets the
        /// seeded player i. Index 42 gives 100000000042, and the width stays at 12 digits for all
        /// allowed board sizes.
        /// </summary>
        static string Id(int i) => (100_000_000_000L + i).ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// 7919 shares no factor with 50,000, so any 50,000 consecutive players take each score
        /// from 1 to 50,000 once; 100,000 players make every score a tie of two. Index 7 gives
        /// 55,433 % 50,000 + 1 = 5,434. The long factor matters, as 7919 times 5,000,000 overflows
        /// an int.
        /// </summary>
        static long SeedScore(int i) => 1 + (i * 7919L % 50_000);

        static string Query(string text) => WireText.Path + "?" + WireText.Encode(text);

        /// <summary>
        /// The Random comes from the caller because an instance must not be shared between threads.
        /// A rate of 0 is for the closed loop only, since OpenPhaseAsync divides by it.
        /// </summary>
        static Kind[] BoardKinds(int players, double rate) =>
        [
            new("update", rate, r =>
            {
                // Name and token depend only on the index, so repeated updates of one player
                // agree. Scores run to 59,999, above the seeded top of 50,000, so some updates aim
                // past the whole seeded board.
                int i = r.Next(players);
                return Query(WireText.UpdateQuery(Package, Id(i), r.Next(1, 60_000), WireText.AllTimeType, "Player " + i.ToString(CultureInfo.InvariantCulture), "load-token-" + Id(i)));
            }),
            // Players picked evenly from the whole board: the top, the middle and the bottom ranks alike.
            new("getrangerank", rate, r => Query(WireText.RangeQuery(Package, Id(r.Next(players)), WireText.AllTimeType))),
        ];

        static Kind Live(double rate) => new("/health/live", rate, _ => "/health/live");

        public static async Task<List<string>> RunAsync(string store, int players, LoadOptions o)
        {
            var rows = new List<string>();
            string dir = Path.Combine(Path.GetTempPath(), "lbload-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            // Null for SQLite, and the tests on redis below rely on that to tell the stores apart.
            // Redis outlives every server started here, as it is disposed only when the method
            // ends.
            using var redis = store == "redis" ? RedisProcess.Start(o.SideCores) : null;
            try
            {
                var settings = new Dictionary<string, string> { ["Logging:LogLevel:Default"] = "Information" };
                // SeedAsync reads the same key that the servers are given, which keeps the seeded
                // board and the measured board one and the same.
                if (redis is null) settings["Leaderboard:SqlitePath"] = Path.Combine(dir, "board.db");
                else settings["ConnectionStrings:Redis"] = redis.ConnectionString;

                var seed = Stopwatch.StartNew();
                await SeedAsync(store, players, settings);
                Console.WriteLine($"{store}: {players:N0} players seeded in {seed.Elapsed.TotalSeconds:F1} s");

                // The latency goal: one process, open loop at fixed rates.
                await using (var one = await ServerProcess.StartAsync(settings, cores: o.CoresOf(0)))
                {
                    // Checked before any load is sent. The exception is one the main loop catches,
                    // so only this pairing is given up, with the last five output lines as the
                    // reason.
                    if (one.HasExited) throw new InvalidOperationException("the server exited: " + string.Join(" ", one.Output.TakeLast(5)));
                    if (o.Seconds > 0) rows.AddRange(await OpenLoopAsync(store, players, 1, one.Address, o));
                    // SQLite is saturated here, directly. Redis gets its closed loops only behind
                    // nginx, even for one process, so that the process counts are compared over
                    // the same route.
                    if (redis is null && o.SaturateSeconds > 0) rows.AddRange(await ClosedLoopAsync(store, players, 1, one.Address, o));
                }

                // Throughput of several processes on one Redis behind nginx.
                if (redis is not null && NginxProcess.Available)
                {
                    foreach (int count in o.Processes)
                    {
                        var servers = await Task.WhenAll(Enumerable.Range(0, count).Select(i => ServerProcess.StartAsync(settings, cores: o.CoresOf(i))));
                        try
                        {
                            // Declared inside the try, so nginx stops before the finally block
                            // stops the servers behind it. Workers are count + 1 up to 4: one
                            // server gets 2, three or more get 4.
                            using var nginx = NginxProcess.Start(servers.Select(s => s.Address), workers: Math.Min(4, count + 1), cores: o.SideCores);
                            if (o.SaturateSeconds > 0) rows.AddRange(await ClosedLoopAsync(store, players, count, nginx.Address, o, "nginx"));
                            // With counts 1, 2 and 3 the open loop runs only at 3, which keeps the
                            // run short.
                            if (o.Seconds > 0 && count == o.Processes.Max()) rows.AddRange(await OpenLoopAsync(store, players, count, nginx.Address, o, "nginx"));
                        }
                        finally
                        {
                            foreach (var s in servers) await s.DisposeAsync();
                        }
                    }
                }
                else if (redis is not null && !NginxProcess.Available)
                {
                    Console.WriteLine("nginx is not installed: no run of several processes (apt-get install nginx-light)");
                }
            }
            finally
            {
                // A directory that cannot be deleted is left behind; throwing from here would
                // replace the rows or an exception already on its way.
                try { Directory.Delete(dir, true); }
                catch (IOException) { }
            }
            return rows;
        }

        /// <summary>Fills the board straight through the store (faster than a million requests), then closes it, so
        /// the servers open a full board.</summary>
        static async Task SeedAsync(string store, int players, Dictionary<string, string> settings)
        {
            // A SQLite board of this size seeded by an earlier run is copied rather than made again.
            string? cached = store == "sqlite" ? Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"lbload-seed-{players}-v1.db")) : null;
            // The cache is keyed by player count alone. After a change to Id, SeedScore or the
            // seeded fields the file name must change too, or the old board is copied.
            if (cached is not null && File.Exists(cached))
            {
                File.Copy(cached, settings["Leaderboard:SqlitePath"]);
                return;
            }
            ILeaderboardStore target = store == "redis"
                ? new RedisLeaderboardStore(settings["ConnectionStrings:Redis"], "lb")
                : new SqliteLeaderboardStore(settings["Leaderboard:SqlitePath"]);
            try
            {
                // Awaiting each chunk bounds the pending updates: 50,000 players go in rounds of
                // 20,000, 20,000 and 10,000.
                const int chunk = 20_000;
                for (int start = 0; start < players; start += chunk)
                {
                    var batch = new List<Task<bool>>(chunk);
                    for (int i = start; i < Math.Min(players, start + chunk); i++)
                        batch.Add(target.UpdateAsync(Package, Id(i), "Player " + i.ToString(CultureInfo.InvariantCulture), SeedScore(i), null, CancellationToken.None));
                    await Task.WhenAll(batch);
                }
            }
            finally
            {
                (target as IDisposable)?.Dispose();
            }
            // Reached only after seeding succeeded and the store was disposed. The copy goes to a
            // temporary name and is then renamed, so an interrupted copy is not mistaken for a
            // full board later.
            if (cached is not null)
            {
                File.Copy(settings["Leaderboard:SqlitePath"], cached + ".tmp", true);
                File.Move(cached + ".tmp", cached, true);
            }
        }

        /// <summary>
        /// 1024 connections match the highest --concurrency allowed. The 10 minute lifetime
        /// outlasts the longest warm-up and open loop together (60 + 300 s), so connections are not
        /// replaced for age while measuring.
        /// </summary>
        static HttpClient Client(Uri address) => new(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 1024,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        })
        { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };

        /// <summary>
        /// True only for status 200 with the body fully read. A timeout arrives as
        /// TaskCanceledException and becomes false too, so one bad request is counted as an error
        /// and does not break the Task.WhenAll of the phase.
        /// </summary>
        static async Task<bool> SendAsync(HttpClient client, string path)
        {
            try
            {
                using var response = await client.GetAsync(path, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                return response.StatusCode == HttpStatusCode.OK;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                return false;
            }
        }

        static async Task<List<string>> OpenLoopAsync(string store, int players, int processes, Uri address, LoadOptions o, string via = "direct")
        {
            using var client = Client(address);
            var kinds = BoardKinds(players, o.Rate).Append(Live(o.LiveRate)).ToArray();
            // The warm-up's figures are dropped, but it uses the same client, so the measured
            // phase starts with open connections.
            if (o.WarmupSeconds > 0) await OpenPhaseAsync(client, kinds, TimeSpan.FromSeconds(o.WarmupSeconds));
            var (recorders, late, seconds) = await OpenPhaseAsync(client, kinds, TimeSpan.FromSeconds(o.Seconds));
            string load = LoadNow();
            var rows = new List<string>();
            for (int k = 0; k < kinds.Length; k++)
                rows.Add(Print($"| {store} | {players:N0} | {processes} {via} | open | {kinds[k].Name} | " + recorders[k].Row(kinds[k].Rate, seconds) + $" | {load} |"));
            Console.WriteLine($"  (the client itself sent {late.Percentile(0.99):F2} ms late at p99 and {late.Percentile(0.999):F2} ms at p99.9: its own lag, counted in the figures above)");
            return rows;
        }

        /// <summary>Sends every kind at its rate from one scheduling thread; each request's time runs from when it was
        /// due, not from when it went out.</summary>
        static async Task<(Recorder[] Recorders, Recorder Late, double Seconds)> OpenPhaseAsync(HttpClient client, Kind[] kinds, TimeSpan duration)
        {
            var recorders = kinds.Select(_ => new Recorder()).ToArray();
            var late = new Recorder();
            var inFlight = new List<Task>(1 << 16);
            double frequency = Stopwatch.Frequency;
            long start = Stopwatch.GetTimestamp();
            long end = start + (long)(duration.TotalSeconds * frequency);
            // Due times per kind in timer ticks, kept as doubles so the fraction of a step is not
            // lost: at 1,000,000,000 ticks and 300 requests a second a step is 3,333,333.3 ticks,
            // and cutting it each time would drift.
            var next = kinds.Select(_ => (double)start).ToArray();
            // Fixed seeds make every phase replay the same requests. Only the scheduling thread
            // uses these generators.
            var randoms = kinds.Select((_, i) => new Random(17 + i)).ToArray();
            var scheduler = new Thread(() =>
            {
                while (true)
                {
                    // Takes the kind that is due first, the lower index on a tie. Once even that
                    // one is due at or after the end, all kinds are finished.
                    int k = 0;
                    for (int i = 1; i < next.Length; i++)
                        if (next[i] < next[k]) k = i;
                    long due = (long)next[k];
                    if (due >= end) break;
                    long now;
                    // Sleeps while more than 1.5 ms remain and spins through the rest, because a
                    // sleep can overrun. When the due time has already passed, the request goes
                    // out at once, so a backlog is caught up and not skipped.
                    while ((now = Stopwatch.GetTimestamp()) < due)
                    {
                        if ((due - now) / frequency > 0.0015) Thread.Sleep(1);
                        else Thread.SpinWait(50);
                    }
                    late.Add((now - due) * 1000.0 / frequency, true);
                    string path = kinds[k].Path(randoms[k]);
                    var recorder = recorders[k];
                    inFlight.Add(Task.Run(async () =>
                    {
                        bool ok = await SendAsync(client, path).ConfigureAwait(false);
                        recorder.Add((Stopwatch.GetTimestamp() - due) * 1000.0 / frequency, ok);
                    }));
                    // Steps from the last due time, not from now, so a delay does not lower the
                    // rate: 500/s over 20 s comes to about 10,000 requests however late some went
                    // out.
                    next[k] += frequency / kinds[k].Rate;
                }
            })
            { IsBackground = true, Priority = ThreadPriority.AboveNormal, Name = "open-loop" };
            scheduler.Start();
            // Joining on a pool thread returns control to the caller, which ClosedLoopAsync needs
            // to start its workers beside this phase. inFlight is a plain list filled by the
            // scheduling thread, so it may be read only after the join.
            await Task.Run(scheduler.Join);
            await Task.WhenAll(inFlight);
            // The planned duration is returned, not the time until the last answer, so served/s
            // here is the number of requests sent over the planned time.
            return (recorders, late, duration.TotalSeconds);
        }

        /// <summary>Throughput: <see cref="LoadOptions.Concurrency"/> clients each sending the next request as soon as
        /// the last is answered, half updates and half range queries, with /health/live beside at its fixed rate.</summary>
        static async Task<List<string>> ClosedLoopAsync(string store, int players, int processes, Uri address, LoadOptions o, string via = "direct")
        {
            using var client = Client(address);
            var kinds = BoardKinds(players, 0);
            var recorders = kinds.Select(_ => new Recorder()).ToArray();
            var limit = TimeSpan.FromSeconds(o.SaturateSeconds);
            const int maxRequests = 5_000_000;
            int issued = 0;
            // Started without awaiting, so the probe runs while the workers saturate the server;
            // it is awaited after them.
            var live = OpenPhaseAsync(client, [Live(o.LiveRate)], limit);
            var clock = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, o.Concurrency).Select(w => Task.Run(async () =>
            {
                var random = new Random(101 + w);
                // The time is tested before a request, never during one, so the last requests
                // finish past the limit. The cap is shared by all workers through the one counter.
                while (clock.Elapsed < limit && Interlocked.Increment(ref issued) <= maxRequests)
                {
                    int k = random.Next(kinds.Length);
                    string path = kinds[k].Path(random);
                    long started = Stopwatch.GetTimestamp();
                    bool ok = await SendAsync(client, path).ConfigureAwait(false);
                    recorders[k].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds, ok);
                }
            })).ToArray();
            await Task.WhenAll(workers);
            // Read after the last worker ends, so the overrun is part of the time, and before
            // awaiting the probe, whose remaining wait would lower the throughput.
            double seconds = clock.Elapsed.TotalSeconds;
            var (liveRecorders, _, liveSeconds) = await live;
            string load = LoadNow();
            var rows = new List<string>();
            for (int k = 0; k < kinds.Length; k++)
                rows.Add(Print($"| {store} | {players:N0} | {processes} {via} | closed {o.Concurrency} | {kinds[k].Name} | " + recorders[k].Row(0, seconds) + $" | {load} |"));
            rows.Add(Print($"| {store} | {players:N0} | {processes} {via} | closed {o.Concurrency} | /health/live | " + liveRecorders[0].Row(o.LiveRate, liveSeconds) + $" | {load} |"));
            return rows;
        }

        static string LoadNow()
        {
            try
            {
                return File.ReadAllText("/proc/loadavg").Split(' ')[0];
            }
            catch (IOException)
            {
                return "?";
            }
        }

        /// <summary>
        /// Printing at once keeps a finished row visible even if a later phase fails.
        /// </summary>
        static string Print(string row)
        {
            Console.WriteLine(row);
            return row;
        }
    }
}
