/*
 * Starts one redis-server process for the test collection and decides which tests are skipped when
 * the program is not installed. The constructor picks a port, launches the process and returns
 * once a TCP connection succeeds; Dispose kills it. Without redis-server the fixture stays empty,
 * with Port at 0, so the connection string is of use only when Available is true. The attributes
 * at the end apply that check to the tests.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quenmarrow.Leaderboard.Tests;

/// <summary>A private redis-server on a free loopback port, started once for the whole test run.</summary>
public sealed class RedisServer : IDisposable
{
    /// <summary>
    /// Null when redis-server was not found; Dispose then has nothing to stop.
    /// </summary>
    readonly Process? mProcess;

    public RedisServer()
    {
        if (!Available) return;
        Port = FreePort();
        // Snapshots and the append-only file are both turned off, so the data lives in memory and
        // ends with the process.
        mProcess = Process.Start(new ProcessStartInfo("redis-server")
        {
            ArgumentList = { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // The redirected output has to be read even though it is dropped, or a full pipe would
        // block redis-server.
        mProcess.OutputDataReceived += (_, _) => { };
        mProcess.ErrorDataReceived += (_, _) => { };
        mProcess.BeginOutputReadLine();
        mProcess.BeginErrorReadLine();

        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                // A process that has already exited will never listen, so the wait ends early and
                // the exception below is thrown.
                if (mProcess.HasExited) break;
                Thread.Sleep(50);
            }
        }
        throw new InvalidOperationException("redis-server did not start on port " + Port);
    }

    public int Port { get; }

    public string ConnectionString => "127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Looked up once, when the type is first used, so later changes to PATH have no effect.
    /// </summary>
    public static bool Available { get; } = FindOnPath("redis-server");

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static int FreePort() => Quenmarrow.LeaderboardLoad.FreePort.Next();

    static bool FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));

    public void Dispose()
    {
        if (mProcess is null) return;
        try
        {
            if (!mProcess.HasExited) mProcess.Kill();
            mProcess.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        mProcess.Dispose();
    }
}

/// <summary>
/// xUnit creates the fixture once for the classes that name this collection and does not run those
/// classes in parallel with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RedisCollection : ICollectionFixture<RedisServer>
{
    public const string Name = "redis";
}

/// <summary>A test that runs against both stores. Without redis-server it is skipped on a developer machine;
/// in CI it always runs (and fails plainly when redis-server is missing).</summary>
public sealed class StoreTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped. In CI it stays null, so a missing
    /// program shows up as a failure.
    /// </summary>
    public StoreTheoryAttribute()
    {
        if (!RedisServer.Available && !RedisServer.InCi)
            Skip = "redis-server is not installed; install redis-server (or run .ci/run) to test both stores.";
    }
}

public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (!RedisServer.Available && !RedisServer.InCi)
            Skip = "redis-server is not installed; install redis-server (or run .ci/run) to test the Redis store.";
    }
}
