using System.Security.Cryptography;
using System.Text.Json;

namespace Quenmarrow.Sdk.Backend;

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>
/// Push messaging: the first handler added to <see cref="TokenReceived"/> registers the device, and the token
/// arrives a moment later on a worker thread. Topic subscriptions are kept in <c>topics.json</c>; the token
/// lives in memory only and is never written or logged.
/// </summary>
public sealed class BackendMessaging
{
    private readonly string mDirectory;
    private readonly int mTokenDelayMs;
    private readonly SdkLogger mLog;
    private readonly object mLock = new();
    private readonly SortedSet<string> mTopics = new(StringComparer.Ordinal);
    private EventHandler<TokenReceivedEventArgs>? mTokenReceived;
    private bool mRegistering;
    private string? mToken;

    public BackendMessaging(string directory, int tokenDelayMs, SdkLogger log)
    {
        mDirectory = directory;
        mTokenDelayMs = tokenDelayMs;
        mLog = log;
        foreach (var t in ReadTopics()) mTopics.Add(t);
    }

    public string TopicsPath => Path.Combine(mDirectory, "topics.json");

    /// <summary>Raised on a worker thread with this device's push token, once per handler added before it arrived.</summary>
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            string? known;
            lock (mLock)
            {
                mTokenReceived += value;
                known = mToken;
                if (known is null && !mRegistering)
                {
                    mRegistering = true;
                    _ = Task.Run(DeliverTokenAsync);
                }
            }
            // Registered already: the new handler hears the token too, from a worker thread.
            if (known is not null && value is not null) _ = Task.Run(() => value(this, new TokenReceivedEventArgs(known)));
        }
        remove
        {
            lock (mLock) mTokenReceived -= value;
        }
    }

    public bool PermissionGranted { get; private set; }

    public IReadOnlyCollection<string> Topics
    {
        get
        {
            lock (mLock) return mTopics.ToArray();
        }
    }

    private async Task DeliverTokenAsync()
    {
        await Task.Delay(Math.Max(1, mTokenDelayMs)).ConfigureAwait(false);
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(48)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        EventHandler<TokenReceivedEventArgs>? handlers;
        lock (mLock)
        {
            mToken = token;
            handlers = mTokenReceived;
        }
        handlers?.Invoke(this, new TokenReceivedEventArgs(token));
    }

    /// <summary>Subscribes to a topic; completes on a worker thread once the subscription is stored.</summary>
    public Task SubscribeAsync(string topic) => Task.Run(() =>
    {
        string[] topics;
        lock (mLock)
        {
            if (!mTopics.Add(topic)) return;
            topics = mTopics.ToArray();
        }
        WriteTopics(topics);
    });

    public Task UnsubscribeAsync(string topic) => Task.Run(() =>
    {
        string[] topics;
        lock (mLock)
        {
            if (!mTopics.Remove(topic)) return;
            topics = mTopics.ToArray();
        }
        WriteTopics(topics);
    });

    /// <summary>The desktop shows notifications without asking: completes with true on a worker thread.</summary>
    public Task<bool> RequestPermissionAsync() => Task.Run(() =>
    {
        PermissionGranted = true;
        return true;
    });

    private string[] ReadTopics()
    {
        var topics = DataFile.ReadParsed(TopicsPath, text => JsonSerializer.Deserialize<string[]>(text), out string? problem);
        if (topics is not null) return topics.Where(t => t is not null).ToArray();
        if (problem is not null) mLog(SdkLogLevel.Warning, $"Push topics: {problem}; starting with none.");
        return Array.Empty<string>();
    }

    private void WriteTopics(string[] topics)
    {
        string? problem = DataFile.TryWrite(TopicsPath, JsonSerializer.Serialize(topics));
        if (DataFile.FailureIsNew(TopicsPath, problem))
        {
            mLog(SdkLogLevel.Error, $"Push topics could not be stored in {TopicsPath}: {problem}");
        }
    }
}
