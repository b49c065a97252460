using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quenmarrow.Sdk.Social;

/// <summary>How the stand-in social service behaves; read from "social.json" in the data directory.</summary>
public sealed class SocialOptions
{
    /// <summary>Delay of every answer, in milliseconds.</summary>
    public int LatencyMs { get; set; } = 250;

    /// <summary>The service never finishes starting (as with no network at launch).</summary>
    public bool FailInit { get; set; }

    /// <summary>Every graph request answers with an error.</summary>
    public bool FailGraph { get; set; }

    /// <summary>Every picture download fails.</summary>
    public bool FailPictures { get; set; }

    /// <summary>Where the service keeps what it holds for each account on the provider's side, shared by every
    /// install of the account on this machine; empty for $XDG_DATA_HOME/quenmarrow-social (else under
    /// ~/.local/share).</summary>
    public string ProviderDirectory { get; set; } = "";

    /// <summary>The provider directory in use: the setting, else the default place.</summary>
    public string ResolveProviderDirectory()
    {
        if (!string.IsNullOrWhiteSpace(ProviderDirectory)) return ProviderDirectory;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "quenmarrow-social");
    }

    /// <summary>Longest answer delay, in milliseconds.</summary>
    public const int MaxLatencyMs = 60_000;

    /// <summary>
    /// The options of <paramref name="dataDirectory"/>; the defaults when the file is absent or cannot be used
    /// (kept aside); a latency out of range is brought into it. Each is said to <paramref name="log"/>.
    /// </summary>
    public static SocialOptions Load(string dataDirectory, SdkLogger? log = null)
    {
        var say = log ?? SdkLoggers.Silent;
        string path = Path.Combine(dataDirectory, "social.json");
        var o = DataFile.ReadParsed(path, text => JsonSerializer.Deserialize<SocialOptions>(text), out string? problem);
        if (o is null)
        {
            if (problem is not null) say(SdkLogLevel.Warning, $"Social settings: {problem}; using the defaults.");
            return new SocialOptions();
        }
        int latency = Math.Clamp(o.LatencyMs, 0, MaxLatencyMs);
        if (latency != o.LatencyMs)
        {
            say(SdkLogLevel.Warning, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Social settings {path}: LatencyMs {o.LatencyMs} taken as {latency}."));
            o.LatencyMs = latency;
        }
        return o;
    }
}

/// <summary>The answer to a login.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error);

/// <summary>
/// The answer to a graph request: the raw JSON text and its top level as a map (strings, numbers, maps, lists),
/// or an error. A picture request also names the picture file it produced.
/// </summary>
public sealed record SocialGraphResult(string? Error, string RawResult, IReadOnlyDictionary<string, object?>? ResultDictionary, string? PicturePath = null);

/// <summary>The logged-in user's token: who and what they allowed.</summary>
public sealed record SocialAccessToken(string UserId, IReadOnlyList<string> Permissions);

/// <summary>
/// The social network on the desktop: a local profile. Logging in asks the game for a display name (through
/// <see cref="NamePrompt"/>) and gives a numeric id that is stable for the device; the session is kept in the
/// data directory across runs. Every picture asked for by id is a portrait painted from the id and cached as a
/// PNG file. For each account the provider keeps a few values of the app's (<see cref="GetAccountValue"/>), which
/// every install logged in to the account reads and no other account can. App events go to <see cref="AppEvents"/> (the analytics log of the social network). Answers come after the configured latency
/// from a worker thread into an inbox that the game drains on its main thread with <see cref="Pump"/>, never
/// inside the call that asked.
/// </summary>
public sealed class SocialSdk
{
    public const string PictureScheme = "avatar://";
    public const string GraphHost = "https://graph.social.local";
    public const int MaxNameLength = 24;

    private readonly string mDirectory;
    private readonly string mAvatarDirectory;
    private readonly ulong mUserId;
    private readonly SocialOptions mOptions;
    private readonly ConcurrentQueue<Action> mInbox = new();
    private readonly object mFileLock = new();
    private int mPending;
    private volatile bool mInitialized;
    private Session? mSession;

    private sealed class Session
    {
        public string Name { get; set; } = "";
        public List<string> Permissions { get; set; } = new();
    }

    /// <summary>Where the service says what went wrong with its files.</summary>
    public SdkLogger Logger { get; set; } = SdkLoggers.Silent;

    public SocialSdk(string dataDirectory, string deviceId, SocialOptions? options = null)
    {
        mDirectory = Path.Combine(dataDirectory, "social");
        mAvatarDirectory = Path.Combine(mDirectory, "avatars");
        mUserId = UserIdOf(deviceId);
        mOptions = options ?? SocialOptions.Load(dataDirectory);
        mSession = ReadSession();
    }

    /// <summary>
    /// The game's login dialog: called on the main thread with a callback that takes the display name the
    /// player typed, or null when they cancelled.
    /// </summary>
    public Action<Action<string?>>? NamePrompt { get; set; }

    public bool IsInitialized => mInitialized;

    public bool IsLoggedIn => mSession is not null;

    public SocialAccessToken? CurrentAccessToken =>
        mSession is { } s ? new SocialAccessToken(mUserId.ToString(CultureInfo.InvariantCulture), s.Permissions) : null;

    /// <summary>Where app events go once the service has started: name, value to sum, parameters.</summary>
    public Action<string, float?, IReadOnlyDictionary<string, object>?>? AppEvents { get; set; }

    /// <summary>Answers waiting in the inbox or still travelling.</summary>
    public int PendingCount => Volatile.Read(ref mPending);

    /// <summary>The numeric user id of a device: FNV-1a of the identifier, as a 16-digit number.</summary>
    public static ulong UserIdOf(string deviceId)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes("quenmarrow-social/" + deviceId))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return 1_000_000_000_000_000UL + h % 9_000_000_000_000_000UL;
    }

    /// <summary>The address of the portrait of <paramref name="userId"/> at <paramref name="size"/> pixels.</summary>
    public static string PictureUrl(string userId, int size) =>
        string.Create(CultureInfo.InvariantCulture, $"{PictureScheme}{userId}?size={size}");

    /// <summary>A display name as the service keeps it: trimmed, control characters removed, at most 24 characters; null when nothing is left.</summary>
    public static string? CleanName(string? name)
    {
        if (name is null) return null;
        var sb = new StringBuilder(name.Length);
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            sb.Append(rune.ToString());
        }
        string clean = sb.ToString().Trim();
        var runes = clean.EnumerateRunes().ToArray();
        if (runes.Length > MaxNameLength) clean = string.Concat(runes.Take(MaxNameLength).Select(r => r.ToString())).TrimEnd();
        return clean.Length == 0 ? null : clean;
    }

    /// <summary>Runs the answers that have arrived, on the calling (main) thread; returns how many ran.</summary>
    public int Pump()
    {
        int ran = 0;
        // Only what is in the inbox now: an answer queued by a callback waits for the next pump.
        int count = mInbox.Count;
        while (count-- > 0 && mInbox.TryDequeue(out var work))
        {
            Interlocked.Decrement(ref mPending);
            work();
            ran++;
        }
        return ran;
    }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> follows unless starting fails.</summary>
    public void Init(Action onInitComplete, Action<bool>? onHideUnity = null)
    {
        Later(() =>
        {
            mInitialized = !mOptions.FailInit;
            onInitComplete();
        });
        HideHandler = onHideUnity;
    }

    /// <summary>The game's handler for being hidden (false) or shown (true).</summary>
    public Action<bool>? HideHandler { get; private set; }

    /// <summary>The window was hidden or shown: the handler hears it on the next pump.</summary>
    public void NotifyShown(bool shown)
    {
        if (HideHandler is { } h) Later(() => h(shown), immediate: true);
    }

    /// <summary>Counts an app activation.</summary>
    public void ActivateApp() => LogAppEvent("fb_mobile_activate_app", null, null);

    /// <summary>Logs in: asks for a display name unless a session exists; the answer comes later.</summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        if (!mInitialized)
        {
            Later(() => callback(new SocialLoginResult(false, "The social service is not started")));
            return;
        }
        if (mSession is { } existing)
        {
            foreach (var p in permissions)
                if (!existing.Permissions.Contains(p)) existing.Permissions.Add(p);
            WriteSession(existing);
            Later(() => callback(new SocialLoginResult(false, null)));
            return;
        }
        Later(() =>
        {
            if (NamePrompt is not { } prompt)
            {
                callback(new SocialLoginResult(true, "No login dialog"));
                return;
            }
            prompt(typed =>
            {
                string? name = CleanName(typed);
                if (name is null)
                {
                    Later(() => callback(new SocialLoginResult(true, null)));
                    return;
                }
                var session = new Session { Name = name, Permissions = permissions.ToList() };
                WriteSession(session);
                Later(() =>
                {
                    mSession = session;
                    callback(new SocialLoginResult(false, null));
                });
            });
        }, immediate: true);
    }

    /// <summary>Forgets the session.</summary>
    public void LogOut()
    {
        mSession = null;
        lock (mFileLock)
        {
            try
            {
                File.Delete(SessionPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// A GET graph request: "/me?fields=..." answers the user's id, name and picture address;
    /// "{id}/picture?..." answers a picture; "me/friends" an empty list.
    /// </summary>
    public void Graph(string query, Action<SocialGraphResult> callback)
    {
        Later(() => callback(Answer(query)));
    }

    /// <summary>Downloads a picture by address: the file path of the PNG, or an error.</summary>
    public void DownloadPicture(string url, Action<string?, string?> callback)
    {
        Later(() =>
        {
            if (mOptions.FailPictures)
            {
                callback(null, "Picture service unavailable");
                return;
            }
            if (!TryParsePicture(url, out string id, out int size))
            {
                callback(null, "Unknown picture address");
                return;
            }
            string? file = AvatarPath(id, size);
            if (file is null) callback(null, "The picture could not be kept on this disk");
            else callback(file, null);
        });
    }

    /// <summary>
    /// Reads the value the provider keeps under <paramref name="key"/> for the logged-in account; when it keeps none
    /// and <paramref name="keepIfNone"/> is given, it keeps that one first (the first install to ask wins, however
    /// many ask at once). <paramref name="callback"/> gets the value (null when none is kept) or an error, later.
    /// </summary>
    public void GetAccountValue(string key, string? keepIfNone, Action<string?, string?> callback)
    {
        if (!AccountCall(key, out string? error))
        {
            Later(() => callback(null, error));
            return;
        }
        string account = mUserId.ToString(CultureInfo.InvariantCulture);
        Later(() =>
        {
            try
            {
                string? value = UpdateAccount(account, values =>
                {
                    if (!values.ContainsKey(key) && keepIfNone is not null) values[key] = keepIfNone;
                    return values.GetValueOrDefault(key);
                });
                callback(value, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                callback(null, "Account data unavailable");
            }
        });
    }

    /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/> for the logged-in account;
    /// <paramref name="callback"/> gets null once kept, or an error.</summary>
    public void SetAccountValue(string key, string value, Action<string?>? callback = null)
    {
        if (!AccountCall(key, out string? error))
        {
            Later(() => callback?.Invoke(error));
            return;
        }
        string account = mUserId.ToString(CultureInfo.InvariantCulture);
        Later(() =>
        {
            try
            {
                UpdateAccount(account, values => values[key] = value);
                callback?.Invoke(null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                callback?.Invoke("Account data unavailable");
            }
        });
    }

    /// <summary>Whether an account call may go out: a session, a working service and a plain key.</summary>
    private bool AccountCall(string key, out string? error)
    {
        error = mSession is null ? "An active access token must be used"
            : mOptions.FailGraph ? "Graph service unavailable"
            : key.Length is 0 or > 64 || !key.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_') ? "Invalid key"
            : null;
        return error is null;
    }

    /// <summary>Reads the account's values, lets <paramref name="change"/> look and change them, and writes them
    /// back, all under a lock that every install on the machine takes. The file is the owner's alone: it holds
    /// secrets.</summary>
    private string? UpdateAccount(string account, Func<Dictionary<string, string>, string?> change)
    {
        string dir = Path.Combine(mOptions.ResolveProviderDirectory(), "accounts");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, account + ".json");
        using var held = LockFile(path + ".lock");
        var values = File.Exists(path)
            ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new()
            : new Dictionary<string, string>();
        string before = JsonSerializer.Serialize(values);
        string? answer = change(values);
        string after = JsonSerializer.Serialize(values);
        if (after != before)
        {
            string temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temp, options)) file.Write(Encoding.UTF8.GetBytes(after));
            File.Move(temp, path, true);
        }
        return answer;
    }

    private static FileStream LockFile(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 100)
            {
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>Sends an app event; refused (false) while the service has not started.</summary>
    public bool LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!mInitialized) return false;
        AppEvents?.Invoke(name, valueToSum, parameters);
        return true;
    }

    /// <summary>The cached portrait file of a numeric id, painted on the first request; null when it could not be written.</summary>
    public string? AvatarPath(string userId, int size)
    {
        ulong id = ulong.TryParse(userId, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        size = Math.Clamp(size, 16, 512);
        string path = Path.Combine(mAvatarDirectory, string.Create(CultureInfo.InvariantCulture, $"{id}_{size}.png"));
        lock (mFileLock)
        {
            if (File.Exists(path)) return path;
            string? problem = DataFile.TryWrite(path, PngWriter.Encode(AvatarPainter.Paint(id, size), size, size));
            if (DataFile.FailureIsNew(mAvatarDirectory, problem)) Logger(SdkLogLevel.Error, $"Pictures could not be kept in {mAvatarDirectory}: {problem}");
            return problem is null ? path : null;
        }
    }

    private SocialGraphResult Answer(string query)
    {
        if (mOptions.FailGraph) return new SocialGraphResult("Graph service unavailable", "", null);
        string path = query.TrimStart('/');
        if (path.StartsWith("v", StringComparison.Ordinal) && path.IndexOf('/', StringComparison.Ordinal) is int slash and > 0
            && char.IsDigit(path[1])) path = path[(slash + 1)..];
        string route = path.Split('?')[0];
        var query2 = path.Contains('?', StringComparison.Ordinal) ? path[(path.IndexOf('?', StringComparison.Ordinal) + 1)..] : "";
        if (route == "me")
        {
            if (mSession is not { } s) return new SocialGraphResult("An active access token must be used", "", null);
            string id = mUserId.ToString(CultureInfo.InvariantCulture);
            int size = FieldSize(query2);
            var json = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["id"] = id,
                ["name"] = s.Name,
                ["picture"] = new Dictionary<string, object> { ["data"] = new Dictionary<string, object> { ["url"] = PictureUrl(id, size), ["width"] = size, ["height"] = size } },
            });
            return new SocialGraphResult(null, json, Parse(json));
        }
        if (route == "me/friends")
        {
            const string friends = "{\"data\":[],\"summary\":{\"total_count\":0}}";
            return new SocialGraphResult(null, friends, Parse(friends));
        }
        var parts = route.Split('/');
        if (parts.Length == 2 && parts[1] == "picture" && ulong.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            int size = QuerySize(query2);
            string url = PictureUrl(parts[0], size);
            string json = JsonSerializer.Serialize(new { data = new { url, width = size, height = size } });
            return new SocialGraphResult(null, json, Parse(json), mOptions.FailPictures ? null : AvatarPath(parts[0], size));
        }
        return new SocialGraphResult("Unknown path components: /" + route, "", null);
    }

    private static bool TryParsePicture(string url, out string id, out int size)
    {
        id = "";
        size = 128;
        string rest;
        if (url.StartsWith(PictureScheme, StringComparison.Ordinal)) rest = url[PictureScheme.Length..];
        else if (url.StartsWith(GraphHost + "/", StringComparison.Ordinal))
        {
            // {host}/v3.1/{id}/picture?width=..&height=..
            var parts = url[(GraphHost.Length + 1)..].Split('?')[0].Split('/');
            if (parts.Length != 3 || parts[2] != "picture") return false;
            rest = parts[1] + (url.Contains('?', StringComparison.Ordinal) ? url[url.IndexOf('?', StringComparison.Ordinal)..] : "");
        }
        else return false;
        string idPart = rest.Split('?')[0];
        if (idPart.Length == 0 || !ulong.TryParse(idPart, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        id = idPart;
        if (rest.Contains('?', StringComparison.Ordinal)) size = QuerySize(rest[(rest.IndexOf('?', StringComparison.Ordinal) + 1)..]);
        return true;
    }

    // "size=N", "width=N" in a query string; 128 without one.
    private static int QuerySize(string query)
    {
        foreach (var pair in query.Split('&'))
        {
            var kv = pair.Split('=');
            if (kv.Length == 2 && (kv[0] == "size" || kv[0] == "width") && int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                return Math.Clamp(n, 16, 512);
        }
        return 128;
    }

    // "fields=id,name,picture.width(128).height(128)"
    private static int FieldSize(string query)
    {
        int i = query.IndexOf("picture.width(", StringComparison.Ordinal);
        if (i < 0) return 128;
        int start = i + "picture.width(".Length;
        int end = query.IndexOf(')', start);
        return end > start && int.TryParse(query[start..end], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? Math.Clamp(n, 16, 512) : 128;
    }

    private static IReadOnlyDictionary<string, object?>? Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return ToValue(doc.RootElement) as IReadOnlyDictionary<string, object?>;
    }

    private static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => ToValue(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private void Later(Action work, bool immediate = false)
    {
        Interlocked.Increment(ref mPending);
        int delay = immediate ? 0 : Math.Max(0, mOptions.LatencyMs);
        Task.Run(async () =>
        {
            if (delay > 0) await Task.Delay(delay).ConfigureAwait(false);
            mInbox.Enqueue(work);
        });
    }

    private string SessionPath => Path.Combine(mDirectory, "session.json");

    private Session? ReadSession()
    {
        try
        {
            if (DataFile.ReadText(SessionPath) is not { Ok: true } read) return null;
            var s = JsonSerializer.Deserialize<Session>(read.Text);
            return s is not null && CleanName(s.Name) is { } name ? new Session { Name = name, Permissions = s.Permissions ?? new() } : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void WriteSession(Session s)
    {
        lock (mFileLock)
        {
            string? problem = DataFile.TryWrite(SessionPath, JsonSerializer.Serialize(s));
            if (DataFile.FailureIsNew(SessionPath, problem)) Logger(SdkLogLevel.Error, $"The login could not be kept in {SessionPath}: {problem}");
        }
    }
}
