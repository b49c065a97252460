/*
 * Exercises the start of the back end, the analytics vendor that waits for it and the remote
 * values fetched after it. Init sets a worker going; its answer is queued on the main-thread
 * dispatcher and takes effect when a frame is stepped, so the tests call Init, step, then look.
 * Success drains the events a vendor has queued, while failure leaves them waiting in a bounded
 * list. The remote values come from remote_config.json in the data directory, which has to be
 * written before the fetch.
 */
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Backend;

namespace Quenmarrow.Game.Tests;

public sealed class FirebaseManagerTests
{
    [Fact]
    public void Readiness_reaches_a_vendor_that_subscribes_after_the_worker_answered_and_queued_events_follow_in_order()
    {
        using var world = new TrackingWorld();
        world.Sdk.Consent.Set(true);
        // Kept to prove that the handler runs on the thread that steps the frames and not on the
        // worker.
        int mainThread = Environment.CurrentManagedThreadId;
        int heardOn = -1;
        FirebaseManager.onInitialized += () => heardOn = Environment.CurrentManagedThreadId;

        FirebaseManager.Init();
        // The worker has answered before the vendor subscribes, all within the frame of the start.
        Assert.True(SpinWait.SpinUntil(() => MainThreadDispatcherV2.PendingCount > 0, TimeSpan.FromSeconds(10)));
        var vendor = new FirebaseTrackingVendor();
        vendor.Init();
        foreach (var name in new[] { "first", "second", "third" }) vendor.OnEvent(TrackingEvent.Create(name));
        // No frame has been stepped since Init, so the worker's answer is still queued: the flag
        // is false and the three events wait in the vendor.
        Assert.False(FirebaseManager.Initialized);
        Assert.Equal(3, vendor.pendingEvents.Count);

        // One frame is enough to run the queued answer, which sets the flag, raises the event on
        // this thread and lets the vendor write its queue, oldest first.
        world.World.Host.Step();
        Assert.True(FirebaseManager.Initialized);
        Assert.Equal(mainThread, heardOn);
        Assert.True(vendor.firebaseInitialized);
        Assert.Empty(vendor.pendingEvents);
        Assert.Equal(new[] { "first", "second", "third" }, world.Lines("firebase").Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("gplay", world.Sdk.Backend.Analytics.GetUserProperty("store"));
    }

    [Fact]
    public void Once_ready_the_game_subscribes_to_its_topic_and_the_push_token_reaches_attribution_but_no_file_or_log()
    {
        using var world = new TrackingWorld();
        string? token = null;
        // Subscribed before Init so that the token cannot arrive unheard; its text is what the
        // searches below look for.
        world.Sdk.Backend.Messaging.TokenReceived += (_, e) => token = e.Token;
        FirebaseManager.Init();
        Assert.True(world.StepUntil(() => world.Sdk.Attribution.HasUninstallToken && world.Sdk.Backend.Messaging.PermissionGranted));
        // The topics file gets its own wait, because it may be written later than the two
        // conditions above come true.
        Assert.True(world.StepUntil(() => File.Exists(world.Sdk.Backend.Messaging.TopicsPath)));
        Assert.Equal(new[] { "generic" }, world.Sdk.Backend.Messaging.Topics);
        Assert.Contains("generic", File.ReadAllText(world.Sdk.Backend.Messaging.TopicsPath));

        TrackingManager.Init();
        // Quitting comes before the search, so files written on the way out are searched as well.
        world.World.Scene.Quit();
        Assert.NotNull(token);
        foreach (var file in Directory.GetFiles(world.World.DataDir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(token, File.ReadAllText(file));
        Assert.False(world.World.Logged(LogLevel.Info, token) || world.World.Logged(LogLevel.Warning, token) || world.World.Logged(LogLevel.Error, token));
        // Nor the attribution key of the configuration.
        string key = ThirdPartyConfig.Ins!.trackingConfig.appFlyerKey;
        // The search below proves something only if a key is configured.
        Assert.NotEmpty(key);
        foreach (var file in Directory.GetFiles(world.World.DataDir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(key, File.ReadAllText(file));
    }

    [Fact]
    public void A_failing_back_end_reports_failure_once_never_readiness_and_its_vendor_queue_stays_bounded()
    {
        // The worker answers after 1 ms with UnavailableMissing, the status expected in the error
        // log.
        using var world = new TrackingWorld(new BackendOptions { readyDelayMs = 1, fail = true, failStatus = DependencyStatus.UnavailableMissing });
        int ready = 0, failed = 0;
        FirebaseManager.onInitialized += () => ready++;
        FirebaseManager.onInitializeFailed += () => failed++;
        FirebaseManager.Init();
        FirebaseManager.Init();
        var vendor = new FirebaseTrackingVendor();
        vendor.Init();
        Assert.True(world.StepUntil(() => failed > 0));
        // The second Init started nothing more.
        for (int i = 0; i < 20; i++)
        {
            // Twenty more frames leave time for a second worker's answer; had the repeated Init
            // started one, the failure count would reach 2.
            world.World.Step();
            Thread.Sleep(2);
        }

        Assert.Equal((0, 1), (ready, failed));
        Assert.False(FirebaseManager.Initialized);
        Assert.True(world.World.Logged(LogLevel.Error, "Could not resolve all Firebase dependencies: UnavailableMissing"));
        Assert.Empty(world.Sdk.Backend.Messaging.Topics);

        // Readiness never comes, so nothing drains the queue. The first MAX_PENDING events are
        // kept and the last 250 are dropped, which is why e0 is still at the front.
        for (int i = 0; i < FirebaseTrackingVendor.MAX_PENDING + 250; i++) vendor.OnEvent(TrackingEvent.Create("e" + i));
        Assert.Equal(FirebaseTrackingVendor.MAX_PENDING, vendor.pendingEvents.Count);
        Assert.Equal("e0", vendor.pendingEvents[0].Name);
        Assert.False(File.Exists(Path.Combine(world.AnalyticsDir, "firebase.jsonl")));
        vendor.OnEvent(TrackingEvent.Create("more"));
        // With the extra event, 251 have been dropped by now, yet the warning is logged once and
        // not for each of them.
        Assert.Equal(1, world.World.CountLogged(LogLevel.Warning, "later events are dropped"));
    }
}

/// <summary>
/// The test framework builds a new instance for each test, so each one gets its own world and
/// values file, and Dispose ends that world afterwards.
/// </summary>
public sealed class RemoteConfigTests : IDisposable
{
    [Fact]
    public void The_game_fetches_the_remote_values_once_the_back_end_is_ready()
    {
        string dir = GameWorld.NewDirectory();
        // Written before the world is built, because here the game's own start-up begins the fetch
        // and the test calls no Init.
        File.WriteAllText(Path.Combine(dir, "remote_config.json"), """{ "word": "hello" }""");
        using var world = new GameWorld(dataDir: dir);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!RemoteConfig.Initialized && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Step();
            Thread.Sleep(2);
            // The world held by the field is alive too, so this world's scene is made current
            // again before the next step.
            world.Scene.MakeCurrent();
        }
        Assert.True(RemoteConfig.Initialized);
        Assert.Equal("hello", RemoteConfig.GetString("word", ""));
        Assert.True(world.Logged(LogLevel.Info, "Remote configuration fetched and activated."));
    }

    private readonly TrackingWorld mWorld = new();

    public RemoteConfigTests()
    {
        // The values cover each typed getter. The number under big is 2^33 + 1, so it needs a
        // long, and its low 32 bits are just 1. The record is JSON inside a string and names speed
        // but not lives.
        File.WriteAllText(Path.Combine(mWorld.World.DataDir, "remote_config.json"),
            """{ "count": 42, "big": 8589934593, "ratio": 0.25, "word": "hello", "flag": true, "record": "{\"speed\": 3.5}" }""");
    }

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Target for the record: a field missing from the JSON keeps the value the object already had,
    /// here lives = 3.
    /// </summary>
    public sealed class Tuning
    {
        public float speed = 1f;
        public int lives = 3;
    }

    [Fact]
    public void Started_before_the_back_end_is_ready_it_fetches_right_after_readiness_and_reads_typed_values()
    {
        var remote = mWorld.Sdk.Backend.RemoteConfig;
        FirebaseManager.Init();
        RemoteConfig.Init();
        // Init before readiness only arranges the fetch; the count stays 0 until stepped frames
        // deliver the back end's answer.
        Assert.Equal(0, remote.FetchCount);
        Assert.True(mWorld.StepUntil(() => remote.FetchCount == 1));

        Assert.Equal(42, RemoteConfig.GetInt("count", 0));
        Assert.Equal(1, RemoteConfig.GetInt("big", 0)); // the low 32 bits of a 64-bit value
        Assert.Equal(8589934593L, RemoteConfig.GetLong("big", 0));
        Assert.Equal(0.25, RemoteConfig.GetDouble("ratio", 0));
        Assert.Equal("hello", RemoteConfig.GetString("word", ""));
        Assert.True(RemoteConfig.GetBool("flag", false));

        // Started again once ready, it fetches at once.
        RemoteConfig.Init();
        // This wait steps no frames, so the second fetch has to start without help from the
        // main-thread queue.
        Assert.True(SpinWait.SpinUntil(() => remote.FetchCount == 2, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_value_that_cannot_be_read_gives_the_default_and_registers_it_as_the_services_default()
    {
        FirebaseManager.Init();
        RemoteConfig.Init();
        Assert.True(mWorld.StepUntil(() => mWorld.Sdk.Backend.RemoteConfig.FetchCount == 1));
        // The value "hello" exists but is no number, so the caller's 7 comes back, just as 9 does
        // for a key that is absent.
        Assert.Equal(7, RemoteConfig.GetInt("word", 7));
        Assert.Equal(9, RemoteConfig.GetInt("missing", 9));
        // The default is registered in the background, so its source is polled instead of read at
        // once.
        Assert.True(SpinWait.SpinUntil(() => RemoteConfig.Instance.GetValue("missing").Source == ValueSource.DefaultValue, TimeSpan.FromSeconds(10)));
        Assert.Equal("9", RemoteConfig.Instance.GetValue("missing").StringValue);
        // The 9 registered by the earlier call is now the service's value for this key and wins
        // over the 0 passed here.
        Assert.Equal(9, RemoteConfig.GetInt("missing", 0));
        // The remote value still wins over a default registered for it.
        Assert.Equal("hello", RemoteConfig.GetString("word", "x"));
    }

    [Fact]
    public void A_record_takes_the_remote_fields_and_keeps_the_others_and_an_empty_value_leaves_it_alone()
    {
        FirebaseManager.Init();
        RemoteConfig.Init();
        Assert.True(mWorld.StepUntil(() => mWorld.Sdk.Backend.RemoteConfig.FetchCount == 1));
        var tuning = new Tuning();
        // Get fills the object it is given and returns that same object: speed goes from 1 to 3.5
        // and lives stays 3.
        Assert.Same(tuning, RemoteConfig.Get("record", tuning));
        Assert.Equal((3.5f, 3), (tuning.speed, tuning.lives));

        var untouched = new Tuning { speed = 2f };
        Assert.Same(untouched, RemoteConfig.Get("absent", untouched));
        Assert.Equal((2f, 3), (untouched.speed, untouched.lives));
        Assert.Same(untouched, RemoteConfig.Get("word", untouched)); // not JSON: ignored
        // The default is the object to be filled, so null is refused even though the key has a
        // value.
        var e = Assert.Throws<ArgumentNullException>(() => RemoteConfig.Get<Tuning>("record", null!));
        // Only the start is compared, since .NET can append the parameter name to the message.
        Assert.StartsWith("defaultValue must not null!", e.Message);
    }
}
