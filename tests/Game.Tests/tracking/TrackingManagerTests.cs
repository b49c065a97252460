/*
 * Follows tracking from the building of an event to its delivery to vendors. TrackingEventTests
 * checks how alternating key and value lists turn into parameters. TrackingManagerTests checks the
 * vendors and routes made from a configuration, the choice between a route and the defaults, the
 * milestone counters and the start of one real vendor. Delivery tests place a RecordingVendor
 * straight into the manager's lists and read back the names it received. Each test class builds
 * its world in a field, before the test touches the manager, and disposes it afterwards.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>Collects the names of the events it receives.</summary>
internal sealed class RecordingVendor : TrackingVendor
{
    /// <summary>
    /// Names stay in order of arrival, so a test can compare the whole sequence or look at the last
    /// entry to see what a call has just sent.
    /// </summary>
    public readonly List<string> Names = new();
    public override void Init() { }
    public override void OnEvent(TrackingEvent e) => Names.Add(e.Name);
}

public sealed class TrackingEventTests : IDisposable
{
    /// <summary>
    /// Needed even though these tests play nothing: it captures the log that Logged searches.
    /// </summary>
    private readonly GameWorld mWorld = new(build: false);

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Each row holds the list, the parameters expected from it and whether an error is logged. A
    /// last key without a value is dropped silently, while a key that is not a string or a value
    /// that is null drops its pair with an error. A repeated key keeps the later value, so "a", 1,
    /// "a", "two" gives a=two.
    /// </summary>
    public static TheoryData<object?[], string, bool> Lists => new()
    {
        { new object?[] { "a", 1, "b" }, "a=1", false },
        { new object?[] { "a", 1, "a", "two" }, "a=two", false },
        { new object?[] { 5, "x", "b", true }, "b=True", true },
        { new object?[] { "a", null, "b", 2L }, "b=2", true },
        { Array.Empty<object?>(), "", false },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void An_alternating_list_becomes_parameters_and_loses_only_its_bad_pairs(object?[] list, string expected, bool logsError)
    {
        var e = TrackingEvent.Create("x", list);
        // Joining the pairs checks their order as well as their content. Concatenation turns
        // values into text, which is why true appears as "True".
        Assert.Equal(expected, string.Join(",", e.contents.Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal(logsError, mWorld.Logged(LogLevel.Error, "Tracking parameter"));
        Assert.Equal(EventType.Normal, e.Type);
    }

    [Fact]
    public void An_ads_event_carries_network_and_placement_and_extra_pairs_replace_them()
    {
        var e = TrackingAdsEvent.CreateAds("rewarded", AdsType.REWARDED, AdsAction.Show, "applovin", "rv_main", "placement", "other", "extra", 3);
        Assert.Equal(EventType.Ads, e.Type);
        // The extra "placement" pair overwrites the value but keeps its place in second position,
        // and the unknown key "extra" goes to the end.
        Assert.Equal("ad_network=applovin,placement=other,extra=3", string.Join(",", e.contents.Select(kv => kv.Key + "=" + kv.Value)));
        // The event's own Placement keeps the argument; only the parameter was replaced.
        Assert.Equal("rv_main", e.Placement);
    }
}

public sealed class TrackingManagerTests : IDisposable
{
    private readonly TrackingWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Looked up on each use, so it reads the preferences of whichever scene is current at that
    /// moment.
    /// </summary>
    private static Preferences Prefs => Scene.Current.Services.Preferences;

    [Fact]
    public void Vendors_come_from_the_configuration_and_routes_name_their_vendors_by_id()
    {
        var config = new TrackingConfig
        {
            vendors =
            {
                new VendorConfig("fb") { id = 1, className = "FirebaseTrackingVendor" },
                new VendorConfig("af") { id = 2, className = "AppFlyerTrackingVendor", asDefault = false },
                new VendorConfig("off") { id = 3, className = "GATrackingVendor", enabled = false },
                new VendorConfig("none") { id = 4, className = "NoSuchVendor" },
                new VendorConfig("adj") { id = 5, className = "AdjustTrackingVendor" },
            },
            customEvents =
            {
                new EventConfig { name = "both", vendorIds = { 2 } },
                new EventConfig { name = "both", vendorIds = { 1 } },
                new EventConfig { name = "nobody" },
            },
        };
        var tm = TrackingManager.instance;
        tm.InitVendors(config);

        // Vendors keep the configuration's order. Id 3 is left out because it is disabled, and id
        // 4 because no class has its name, which also logs an error.
        Assert.Equal(new[] { "FirebaseTrackingVendor:1", "AppFlyerTrackingVendor:2", "AdjustTrackingVendor:5" }, tm.vendors.Select(v => v.GetType().Name + ":" + v.id));
        // Id 2 exists but has asDefault set to false, so it can only be reached through a route.
        Assert.Equal(new[] { 1, 5 }, tm.defaults.Select(v => v.id));
        Assert.True(mWorld.World.Logged(LogLevel.Error, "NoSuchVendor"));
        // Two entries of one name add to one route; an empty route reaches nobody.
        Assert.Equal(new[] { 2, 1 }, tm.customVendors["both"].Select(v => v.id));
        Assert.Empty(tm.customVendors["nobody"]);
    }

    [Fact]
    public void Routed_events_reach_only_their_vendors_and_the_rest_reach_the_defaults()
    {
        var tm = TrackingManager.instance;
        var standard = new RecordingVendor();
        var chosen = new RecordingVendor();
        tm.defaults.Add(standard);
        tm.customVendors["special"] = new List<TrackingVendor> { chosen };
        // An empty route is not the same as no route: "silent" reaches nobody, while "plain",
        // which has no entry, falls back to the defaults.
        tm.customVendors["silent"] = new List<TrackingVendor>();

        TrackingManager.SendEvent(TrackingEvent.Create("plain"));
        TrackingManager.SendEvent(TrackingEvent.Create("special"));
        TrackingManager.SendEvent(TrackingEvent.Create("silent"));
        Assert.Equal(new[] { "plain" }, standard.Names);
        Assert.Equal(new[] { "special" }, chosen.Names);
    }

    /// <summary>
    /// Each row names a counter, the calls that must send an event and the event's name format.
    /// Range(2, 29) gives 2 to 30, so the first day sends nothing.
    /// </summary>
    public static TheoryData<string, int[], string> Milestones => new()
    {
        { "day", Enumerable.Range(2, 29).ToArray(), "day_played_{0}" },
        { "match", new[] { 10, 20, 30, 40, 50, 60, 70 }, "match_finished_{0}" },
        { "vip", new[] { 3, 5, 7, 9, 10, 20, 30, 40, 50, 60, 70 }, "match_finished_vip_{0}" },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Milestone_counters_send_their_events_only_at_the_named_counts(string counter, int[] sendingCalls, string format)
    {
        var rec = new RecordingVendor();
        TrackingManager.instance.defaults.Add(rec);
        var sentAt = new List<int>();
        // 85 calls run past 80, the next multiple of ten, and so prove that the match counters
        // fall silent after 70 and the day counter after 30.
        for (int call = 1; call <= 85; call++)
        {
            int before = rec.Names.Count;
            switch (counter)
            {
                case "day": TrackingManager.OnFirstLoginDay(); break;
                case "match": TrackingManager.OnMatchFinished(); break;
                default: TrackingManager.OnMatchVipFinished(); break;
            }
            // Growth of the list marks this call as a sending one, and the number in the event's
            // name must equal the call's number.
            if (rec.Names.Count > before)
            {
                sentAt.Add(call);
                Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, call), rec.Names[^1]);
            }
        }
        Assert.Equal(sendingCalls, sentAt);
        // Counting goes on after the last milestone, so the stored value is 85 and not 70. The vip
        // key is spelled out, so a change to the stored name fails here.
        Assert.Equal(85, Prefs.GetInt(counter switch
        {
            "day" => TrackingManager.KEY_PLAYED_DAY,
            "match" => TrackingManager.KEY_MATCH_COUNT,
            _ => "tolvascore_match_vip_count",
        }));
    }

    [Theory]
    [InlineData("shipped", true)]
    [InlineData("disabled", false)]
    [InlineData("missing", false)]
    public void The_game_analytics_vendor_takes_the_mediations_impressions_only_with_an_enabled_AppLovin_network(string network, bool subscribed)
    {
        var networks = ThirdPartyConfig.Ins!.adsConfig.networks;
        var appLovin = networks.Find(n => n.id == AdsNetworkID.APPLOVIN)!;
        // The shared configuration has to be edited before Init, which decides on the
        // subscription.
        if (network == "disabled") appLovin.enabled = false;
        if (network == "missing") networks.Remove(appLovin);

        var vendor = new GATrackingVendor();
        vendor.Init();
        Assert.Equal(subscribed, mWorld.Sdk.GameAnalytics.RecordsMediationImpressions);
        // Holds in all three cases: without the network the vendor still starts and only goes
        // without the mediation's impressions.
        Assert.True(mWorld.Sdk.GameAnalytics.IsInitialized);
    }
}
