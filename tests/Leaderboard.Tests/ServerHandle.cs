/*
 * Gives a test its own running leaderboard server and an HTTP client aimed at it. StartAsync is
 * the way in, as the constructor is private: it gathers one set of settings, then either launches
 * the installed program or builds the server inside the test process, and wraps whichever it
 * started. Tests build a query with Update or Range and send it through SendAsync, which encodes
 * it, or through GetRawAsync, which does not. DisposeAsync must run at the end, since it stops the
 * server and removes the SQLite folder.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quenmarrow.LeaderboardLoad;
using Quenmarrow.Tests;

namespace Quenmarrow.Leaderboard.Tests;

/// <summary>A leaderboard server on a free loopback port with its own empty board, and a client for it. It runs in
/// the test's process, or as the installed program that QUENMARROW_LEADERBOARD_PROGRAM names (a package's check).</summary>
public sealed class ServerHandle : IAsyncDisposable
{
    /// <summary>
    /// Just one of mApp and mProcess is set, and that decides what DisposeAsync has to stop.
    /// </summary>
    readonly WebApplication? mApp;
    readonly ServerProcess? mProcess;
    /// <summary>
    /// Null for a redis server; otherwise a folder this handle owns and deletes.
    /// </summary>
    readonly string? mSqliteDir;

    ServerHandle(WebApplication? app, ServerProcess? process, Uri address, string? sqliteDir)
    {
        mApp = app;
        mProcess = process;
        mSqliteDir = sqliteDir;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public HttpClient Client { get; }

    /// <summary>The SQLite file of a "sqlite" server.</summary>
    public string SqlitePath => Path.Combine(mSqliteDir!, "board.db");

    /// <summary>Starts a server on "sqlite" (a new file) or "redis" (a new key prefix on <paramref name="redis"/>).</summary>
    public static async Task<ServerHandle> StartAsync(string store, RedisServer redis, IDictionary<string, string?>? extra = null,
        string? redisPrefix = null, Action<ILoggingBuilder>? logging = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Leaderboard:PermitsPerSecond"] = "0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:Console:FormatterName"] = "simple",
        };
        string? dir = null;
        // Any store name other than "sqlite" takes the redis branch.
        if (store == "sqlite")
        {
            dir = TestFolders.New("lbtest");
            settings["Leaderboard:SqlitePath"] = Path.Combine(dir, "board.db");
        }
        else
        {
            settings["ConnectionStrings:Redis"] = redis.ConnectionString;
            // A random prefix keeps this board's keys apart from those of other tests on the same
            // Redis; pass redisPrefix to choose the keys yourself.
            settings["Leaderboard:RedisPrefix"] = redisPrefix ?? "t" + Guid.NewGuid().ToString("N");
        }
        // Applied last, so a caller's value replaces a default or a store setting of the same key.
        if (extra is not null)
            foreach (var (k, v) in extra) settings[k] = v;

        if (ServerProcess.InstalledProgram is not null)
        {
            if (logging is not null) throw new NotSupportedException("an installed server's log cannot be caught in the test");
            // Its first lines say where it serves, at the Information level.
            settings.Remove("Logging:LogLevel:Default");
            // The child process takes plain strings, so a null setting is passed as an empty one.
            var process = await ServerProcess.StartAsync(settings.ToDictionary(p => p.Key, p => p.Value ?? ""));
            if (process.HasExited)
                throw new InvalidOperationException($"{ServerProcess.InstalledProgram} exited with {process.ExitCode}:\n" + string.Join("\n", process.Output));
            return new ServerHandle(null, process, process.Address, dir);
        }

        var app = LeaderboardServer.Build(["--urls", "http://127.0.0.1:0"], settings, logging);
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync has bound it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHandle(app, null, new Uri(address), dir);
    }

    /// <summary>
    /// For example "a" becomes "!&amp;;YQ==".
    /// </summary>
    public static string Encode(string query) => "!&;" + Convert.ToBase64String(Encoding.UTF8.GetBytes(query));

    public static string Token(string id) => "token-of-" + id + "-0123456789";

    /// <summary>
    /// A null token leaves the parameter out, an empty one sends Token(id), and any other text is
    /// sent as it stands.
    /// </summary>
    public static string Update(string id, long score, string name, string? token = "") =>
        $"request=update&package_game_name=quenmarrow&user_id={id}&user_score={score}&type=3&user_name={name}&score_overwrite=1&user_params=1"
        + (token is null ? "" : "&token=" + (token.Length == 0 ? Token(id) : token));

    public static string Range(string id) => $"request=getrangerank&package_game_name=quenmarrow&user_id={id}&type=3";

    /// <summary>GETs /leaderboard?RAW, with RAW sent exactly as given.</summary>
    public async Task<(int Status, string Body)> GetRawAsync(string rawQuery, HttpMethod? method = null, string path = "/leaderboard")
    {
        using var request = new HttpRequestMessage(method ?? HttpMethod.Get, new Uri(Client.BaseAddress!, path + "?" + rawQuery));
        using var response = await Client.SendAsync(request);
        // An error status is returned, not thrown, so tests can assert on refusals too.
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<(int Status, string Body)> SendAsync(string query) => GetRawAsync(Encode(query));

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (mApp is not null)
        {
            await mApp.StopAsync();
            await mApp.DisposeAsync();
        }
        if (mProcess is not null) await mProcess.DisposeAsync();
        // Pooled connections keep the database file open after the server has stopped, which can
        // block the delete below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (mSqliteDir is not null)
        {
            // A folder that cannot go yet is left to TestFolders, which removes its root when the
            // process ends.
            try { Directory.Delete(mSqliteDir, true); }
            catch (IOException) { }
        }
    }
}
