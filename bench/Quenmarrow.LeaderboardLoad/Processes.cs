using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Quenmarrow.LeaderboardLoad;

/// <summary>A leaderboard server in a process of its own on a loopback port it picks itself, started from the
/// server's build beside this program (the load run and the tests both use it).</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    readonly Process mProcess;
    readonly ConcurrentQueue<string> mOutput = new();
    readonly TaskCompletionSource<Uri> mAddress = new(TaskCreationOptions.RunContinuationsAsynchronously);

    ServerProcess(Process process)
    {
        mProcess = process;
    }

    public Uri Address => mAddress.Task.Result;

    public int Id => mProcess.Id;

    /// <summary>Everything the server wrote to standard output and error, a line each.</summary>
    public IReadOnlyCollection<string> Output => mOutput;

    public bool HasExited => mProcess.HasExited;

    public int ExitCode => mProcess.ExitCode;

    /// <summary>The environment variable naming an installed server program to run instead of the build beside
    /// this one (e.g. /opt/quenmarrow-leaderboard/Quenmarrow.Leaderboard), so the same checks try a release.</summary>
    public const string ProgramVariable = "QUENMARROW_LEADERBOARD_PROGRAM";

    /// <summary>The installed server program named by <see cref="ProgramVariable"/>, or null for the build beside this one.</summary>
    public static string? InstalledProgram => Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } program ? program : null;

    /// <summary>Starts the server with <paramref name="settings"/> (configuration keys, e.g. "Leaderboard:SqlitePath")
    /// given as flags, and no rate limit unless a setting sets one. Returns once it serves, or once it has exited
    /// (see <see cref="HasExited"/>).</summary>
    /// <param name="cores">the cores it runs on (taskset's list, e.g. "2" or "0-3"); null for any</param>
    public static async Task<ServerProcess> StartAsync(IDictionary<string, string> settings, TimeSpan? timeout = null, string? cores = null)
    {
        string? installed = InstalledProgram;
        var info = new ProcessStartInfo(installed ?? DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (installed is null) info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quenmarrow.Leaderboard.dll"));
        var all = new Dictionary<string, string>
        {
            ["urls"] = "http://127.0.0.1:0",
            ["Leaderboard:PermitsPerSecond"] = "0",
            ["Logging:Console:FormatterName"] = "simple",
        };
        foreach (var (k, v) in settings) all[k] = v;
        foreach (var (k, v) in all) info.ArgumentList.Add("--" + k + "=" + v);

        var process = Process.Start(Cores.Pin(info, cores)) ?? throw new InvalidOperationException("the server did not start");
        var server = new ServerProcess(process);
        process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => server.OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(server.mAddress.Task, exited, Task.Delay(timeout ?? TimeSpan.FromSeconds(60)));
        if (first == exited) await exited;
        else if (first != server.mAddress.Task)
        {
            await server.DisposeAsync();
            throw new TimeoutException("the server did not say where it serves:\n" + string.Join("\n", server.Output));
        }
        return server;
    }

    /// <summary>The dotnet host that runs this program (the test host sets DOTNET_HOST_PATH), else dotnet on PATH.</summary>
    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    void OnLine(string? line)
    {
        if (line is null) return;
        mOutput.Enqueue(line);
        // A server under load writes a line a request: keep the last few thousand.
        while (mOutput.Count > 4000) mOutput.TryDequeue(out _);
        var match = ServingAt().Match(line);
        if (match.Success) mAddress.TrySetResult(new Uri(match.Groups[1].Value));
    }

    [GeneratedRegex(@"serving at (http://[0-9.:\[\]]+)")]
    private static partial Regex ServingAt();

    public Task<int> WaitForExitAsync(TimeSpan timeout) => Task.Run(() => mProcess.WaitForExit(timeout) ? mProcess.ExitCode : -1);

    /// <summary>Ends the process at once, as kill -9 does.</summary>
    public void Kill()
    {
        try
        {
            if (!mProcess.HasExited) mProcess.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        Kill();
        await mProcess.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        mProcess.Dispose();
    }
}

/// <summary>Debian's nginx on a loopback port as the reverse proxy in front of several servers, with the README's
/// proxy settings: the access log keeps the path, never the query (the query carries the player's id and token).</summary>
public sealed class NginxProcess : IDisposable
{
    readonly Process mProcess;
    readonly string mPrefix;

    NginxProcess(Process process, string prefix, int port)
    {
        mProcess = process;
        mPrefix = prefix;
        Address = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
    }

    public Uri Address { get; }

    public string AccessLogPath => Path.Combine(mPrefix, "access.log");

    public static string? Binary { get; } = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    public static bool Available => Binary is not null;

    /// <summary>The configuration: every upstream on loopback, kept-alive connections to them, the path-only log.</summary>
    public static string Configuration(string prefix, int port, IEnumerable<Uri> upstreams, int workers)
    {
        var sb = new StringBuilder();
        // As root the master would hand the workers to "nobody", who cannot write the test's folder.
        if (Environment.UserName == "root") sb.AppendLine("user root;");
        sb.AppendLine(CultureInfo.InvariantCulture, $"worker_processes {workers};");
        sb.AppendLine(CultureInfo.InvariantCulture, $"pid {prefix}/nginx.pid;");
        sb.AppendLine(CultureInfo.InvariantCulture, $"error_log {prefix}/error.log warn;");
        sb.AppendLine("daemon off;");
        sb.AppendLine("events { worker_connections 4096; }");
        sb.AppendLine("http {");
        foreach (var temp in new[] { "client_body", "proxy", "fastcgi", "uwsgi", "scgi" })
            sb.AppendLine(CultureInfo.InvariantCulture, $"    {temp}_temp_path {prefix}/{temp};");
        sb.AppendLine("    log_format board '$remote_addr [$time_local] \"$request_method $uri\" $status $body_bytes_sent $request_time';");
        sb.AppendLine(CultureInfo.InvariantCulture, $"    access_log {prefix}/access.log board;");
        sb.AppendLine("    upstream board {");
        foreach (var u in upstreams) sb.AppendLine(CultureInfo.InvariantCulture, $"        server {u.Host}:{u.Port};");
        sb.AppendLine("        keepalive 64;");
        sb.AppendLine("    }");
        sb.AppendLine("    server {");
        sb.AppendLine(CultureInfo.InvariantCulture, $"        listen 127.0.0.1:{port};");
        sb.AppendLine("        location ~ ^/(leaderboard|health)(/live)?$ {");
        sb.AppendLine("            proxy_pass http://board;");
        sb.AppendLine("            proxy_http_version 1.1;");
        sb.AppendLine("            proxy_set_header Connection \"\";");
        sb.AppendLine("            proxy_set_header X-Forwarded-For $proxy_add_x_forwarded_for;");
        sb.AppendLine("            proxy_set_header X-Forwarded-Proto $scheme;");
        sb.AppendLine("        }");
        sb.AppendLine("        location / { return 404; }");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    public static NginxProcess Start(IEnumerable<Uri> upstreams, int workers = 2, string? cores = null)
    {
        string binary = Binary ?? throw new InvalidOperationException("nginx is not installed (Debian: apt-get install nginx-light)");
        string prefix = Path.Combine(Path.GetTempPath(), "lbnginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(prefix);
        int port = FreePort.Next();
        string conf = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(conf, Configuration(prefix, port, upstreams, workers));
        var info = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", prefix, "-c", conf, "-e", Path.Combine(prefix, "error.log") }) info.ArgumentList.Add(a);
        var process = Process.Start(Cores.Pin(info, cores)) ?? throw new InvalidOperationException("nginx did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var nginx = new NginxProcess(process, prefix, port);
        if (!FreePort.WaitForListener(port, TimeSpan.FromSeconds(10), process))
        {
            string log = File.Exists(Path.Combine(prefix, "error.log")) ? File.ReadAllText(Path.Combine(prefix, "error.log")) : "";
            nginx.Dispose();
            throw new InvalidOperationException("nginx did not listen on port " + port + ": " + log);
        }
        return nginx;
    }

    public void Dispose()
    {
        try
        {
            // The master ends its workers on TERM; killing it alone would leave them.
            if (!mProcess.HasExited) mProcess.Kill(entireProcessTree: true);
            mProcess.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        mProcess.Dispose();
        try
        {
            Directory.Delete(mPrefix, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A throw-away redis-server on a free loopback port.</summary>
public sealed class RedisProcess : IDisposable
{
    readonly Process mProcess;

    RedisProcess(Process process, int port)
    {
        mProcess = process;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public static RedisProcess Start(string? cores = null)
    {
        int port = FreePort.Next();
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            info.ArgumentList.Add(a);
        var process = Process.Start(Cores.Pin(info, cores)) ?? throw new InvalidOperationException("redis-server did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (FreePort.WaitForListener(port, TimeSpan.FromSeconds(10), process)) return new RedisProcess(process, port);
        if (!process.HasExited) process.Kill();
        throw new InvalidOperationException("redis-server did not answer on port " + port);
    }

    public void Dispose()
    {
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

public static class FreePort
{
    public static int Next()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static bool WaitForListener(int port, TimeSpan timeout, Process owner)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !owner.HasExited)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }
}

/// <summary>Runs a process on given cores through taskset (util-linux), so that the load run can give each server
/// process cores of its own, as separate machines would have.</summary>
public static class Cores
{
    public static ProcessStartInfo Pin(ProcessStartInfo info, string? cores)
    {
        if (string.IsNullOrEmpty(cores)) return info;
        var pinned = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = info.RedirectStandardOutput,
            RedirectStandardError = info.RedirectStandardError,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", cores, info.FileName }.Concat(info.ArgumentList)) pinned.ArgumentList.Add(a);
        return pinned;
    }
}
