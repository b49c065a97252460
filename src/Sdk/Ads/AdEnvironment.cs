namespace Quenmarrow.Sdk.Ads;

/// <summary>
/// What the ad networks get from the app when they start: where to post work for the main thread (their
/// callbacks arrive there, on a later frame), the surface they draw on, their behaviour settings and a seed.
/// One environment serves every network of one run of the app.
/// </summary>
public sealed class AdEnvironment
{
    private readonly Random mRandom;
    private readonly object mRandomLock = new();
    private long mPending;

    public AdEnvironment(Action<Action> postToMainThread, IAdSurface surface, AdNetworkSettings settings, int seed)
    {
        PostToMainThread = postToMainThread;
        Surface = surface;
        Settings = settings;
        mRandom = new Random(seed);
        Plugins = new PluginBridge();
        Admob = new AdmobAdsHelper(this);
        Plugins.RegisterClass(AdmobAdsHelper.ClassName, Admob);
    }

    /// <summary>Runs an action on the app's main thread at a later frame. Any thread.</summary>
    public Action<Action> PostToMainThread { get; }

    public IAdSurface Surface { get; }

    /// <summary>The networks' behaviour; replacing it drops the ads loaded under the old one.</summary>
    public AdNetworkSettings Settings { get; private set; }

    /// <summary>Counts the replacements of <see cref="Settings"/>; an ad loaded under an older one is gone.</summary>
    public int Generation => Volatile.Read(ref mGeneration);

    private int mGeneration;

    /// <summary>Changes how the networks answer from now on (a developer's switch); ads already loaded are dropped.</summary>
    public void ReplaceSettings(AdNetworkSettings settings)
    {
        lock (mSettingsLock)
        {
            Settings = settings;
            mResolved.Clear();
        }
        Interlocked.Increment(ref mGeneration);
    }

    private readonly Dictionary<string, AdFillSettings> mResolved = new(StringComparer.Ordinal);
    private readonly object mSettingsLock = new();

    /// <summary>The settings of one network, resolved once per replacement. Any thread.</summary>
    public AdFillSettings SettingsFor(string network)
    {
        lock (mSettingsLock)
        {
            if (!mResolved.TryGetValue(network, out var s)) mResolved[network] = s = Settings.For(network);
            return s;
        }
    }

    /// <summary>The app's bridge to platform plugins (classes called by name, messages sent back by object name).</summary>
    public PluginBridge Plugins { get; }

    /// <summary>The ad plugin installed with the app.</summary>
    public AdmobAdsHelper Admob { get; }

    /// <summary>Network answers still on their way (loads in flight, timers running).</summary>
    public long PendingAnswers => Interlocked.Read(ref mPending);

    /// <summary>A uniform number in [0, 1) from the seeded source. Any thread.</summary>
    public double NextDouble()
    {
        lock (mRandomLock) return mRandom.NextDouble();
    }

    public int NextInt(int minInclusive, int maxExclusive)
    {
        lock (mRandomLock) return mRandom.Next(minInclusive, Math.Max(minInclusive + 1, maxExclusive));
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread after <paramref name="delayMs"/> milliseconds.</summary>
    public void AfterDelay(int delayMs, Action work)
    {
        Interlocked.Increment(ref mPending);
        _ = Task.Run(async () =>
        {
            try
            {
                if (delayMs > 0) await Task.Delay(delayMs).ConfigureAwait(false);
                work();
            }
            finally
            {
                Interlocked.Decrement(ref mPending);
            }
        });
    }

    /// <summary>Posts <paramref name="work"/> to the main thread after <paramref name="delayMs"/> milliseconds.</summary>
    public void OnMainThreadAfter(int delayMs, Action work) => AfterDelay(delayMs, () => PostToMainThread(work));
}
