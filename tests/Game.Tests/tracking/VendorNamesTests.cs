/*
 * Makes each catalogue call on TrackingManager and compares the lines that every listed vendor
 * appends to its own .jsonl file with the expected text. The constructor starts Firebase and the
 * tracking, marks the social events as initialized, and steps frames until Firebase reports that
 * it is ready; only then may a test send anything. Files are read back through TrackingWorld.Lines
 * and flattened by Describe, so names, parameter order and value types all count. Two further
 * tests cover the lines written at start and quit, and the silence once analytics is off.
 */
namespace Quenmarrow.Game.Tests;

/// <summary>What each vendor writes for the catalogue, with the shipped configuration: names, parameter keys, values.</summary>
public sealed class VendorNamesTests : IDisposable
{
    /// <summary>
    /// File names without their extension. Their order must match the expected columns of
    /// Catalogue, because both are walked by the same index.
    /// </summary>
    private static readonly string[] sVendors = { "firebase", "appsflyer", "facebook", "gameanalytics" };
    private readonly TrackingWorld mWorld = new();

    public VendorNamesTests()
    {
        FirebaseManager.Init();
        TrackingManager.Init();
        mWorld.Sdk.SocialEvents.MarkInitialized();
        // Init only begins the work; the back end answers from a worker after a short delay, so
        // frames must run before Initialized turns true.
        Assert.True(mWorld.StepUntil(() => FirebaseManager.Initialized));
    }

    public void Dispose() => mWorld.Dispose();

    // The line each vendor writes for one catalogue call; "" when the vendor writes nothing.
    public static TheoryData<string, string, string, string, string> Catalogue => new()
    {
        {
            "banner",
            "banner {\"value\":1}",
            "banner {}",
            "banner - sum=1",
            ""
        },
        {
            "tutorial",
            "tutorial_completed {\"success\":\"true\",\"tutorial_id\":\"1\",\"content\":\"default\"}",
            "af_tutorial_completion {\"af_success\":\"true\",\"af_tutorial_id\":\"1\",\"af_content\":\"default\"}",
            "tutorial_completed {\"success\":true,\"tutorial_id\":1,\"content\":\"default\"}",
            ""
        },
        {
            "interstitial7",
            "interstitial_7 {\"ad_network\":\"applovin\",\"placement\":\"inter_main\"}",
            "interstitial_7 {\"ad_network\":\"applovin\",\"placement\":\"inter_main\"}",
            "interstitial_7 {\"ad_network\":\"applovin\",\"placement\":\"inter_main\"}",
            "ad {\"action\":\"Show\",\"type\":\"Interstitial\",\"sdk_name\":\"applovin\",\"placement\":\"inter_main\"}"
        },
        {
            "rewardedComplete",
            "rewarded_complete {\"ad_network\":\"ironsrc\",\"placement\":\"rv\"}",
            "rewarded_complete {\"ad_network\":\"ironsrc\",\"placement\":\"rv\"}",
            "rewarded_complete {\"ad_network\":\"ironsrc\",\"placement\":\"rv\"}",
            "ad {\"action\":\"RewardReceived\",\"type\":\"Interstitial\",\"sdk_name\":\"ironsrc\",\"placement\":\"rv\"}"
        },
        {
            "interstitialNoFill",
            "interstitial_no_fill {}",
            "interstitial_no_fill {}",
            "interstitial_no_fill -",
            ""
        },
        {
            "nativeNoFill",
            "native_no_fill {\"ad_network\":\"admob\",\"placement\":\"native_small\"}",
            "native_no_fill {\"ad_network\":\"admob\",\"placement\":\"native_small\"}",
            "native_no_fill {\"ad_network\":\"admob\",\"placement\":\"native_small\"}",
            ""
        },
        {
            // Routed by the configuration to the back end's analytics and the attribution service only.
            "impression",
            "ad_impression {\"ad_platform\":\"applovin\",\"medium\":\"max\",\"ad_source\":\"ironsrc\",\"ad_unit_name\":\"inter_main\",\"ad_format\":\"INTER\",\"currency\":\"USD\",\"value\":\"0.0125\"}",
            "ad_impression {\"ad_platform\":\"applovin\",\"medium\":\"max\",\"ad_source\":\"ironsrc\",\"ad_unit_name\":\"inter_main\",\"ad_format\":\"INTER\",\"af_currency\":\"USD\",\"value\":\"0.0125\"}",
            "",
            ""
        },
        {
            "levelEnd",
            "level_end {\"level\":\"4\",\"success\":\"true\"}",
            "level_end {\"level\":\"4\",\"af_success\":\"true\"}",
            "level_end {\"level\":4,\"success\":true}",
            ""
        },
    };

    /// <summary>
    /// The rows show how the vendors differ. For levelEnd, firebase and appsflyer write the level
    /// as the text "4" and facebook as the number 4, while appsflyer also renames success to
    /// af_success. For the banner, facebook moves the value 1 out of the parameters into the line's
    /// sum, and appsflyer drops it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_vendor_writes_the_catalogue_under_its_own_names(string call, string firebase, string appsflyer, string facebook, string gameAnalytics)
    {
        // Starting up has already written lines to some of these files, so only what comes after
        // these counts belongs to the call under test.
        var before = sVendors.Select(v => mWorld.Lines(v).Count).ToArray();
        switch (call)
        {
            case "banner": TrackingManager.OnBannerShow(); break;
            case "tutorial": TrackingManager.OnTutorialCompleted(); break;
            // The 7 becomes part of the event's name, interstitial_7, for three vendors;
            // gameanalytics writes an "ad" line that does not carry it.
            case "interstitial7": TrackingManager.OnInterstitialShow("applovin", "inter_main", 7); break;
            case "rewardedComplete": TrackingManager.OnRewardAdsComplete("ironsrc", "rv"); break;
            // Called without network or placement. Facebook then writes no params property at all,
            // which Describe shows as "-", where firebase and appsflyer write an empty object.
            case "interstitialNoFill": TrackingManager.OnInterstitialNoFill(); break;
            case "nativeNoFill": TrackingManager.OnNativeNoFill("admob", "native_small"); break;
            case "impression": TrackingManager.OnAdsImpress("applovin", "max", "ironsrc", "inter_main", "INTER", "USD", "0.0125"); break;
            // Only the level is passed, so the success=true in the expected lines comes from the
            // method's default.
            case "levelEnd": TrackingManager.OnLevelEnd(4); break;
        }
        var expected = new[] { firebase, appsflyer, facebook, gameAnalytics };
        for (int i = 0; i < sVendors.Length; i++)
        {
            var lines = mWorld.Lines(sVendors[i]);
            // Joining all new lines makes a duplicate or unexpected line show up as a mismatch. No
            // new lines give "", which is what a silent vendor's column holds.
            string written = string.Join(" | ", lines.Skip(before[i]).Select(TrackingWorld.Describe));
            // A plain comparison with its own message is used so that a failure names the vendor
            // as well as both texts.
            Assert.True(expected[i] == written, $"{sVendors[i]}: expected '{expected[i]}', wrote '{written}'");
        }
    }

    [Fact]
    public void The_start_records_the_game_start_and_the_package_and_the_quit_the_end()
    {
        // Index 0 is the very first line in the file, so nothing may be recorded there before the
        // game's start.
        Assert.Equal("progression {\"status\":\"Start\",\"progression01\":\"game\"}", TrackingWorld.Describe(mWorld.Lines("gameanalytics")[0]));
        // The package name goes to a file of its own, "runtime", which the catalogue test does not
        // read.
        Assert.Equal("package_name {\"package_name\":\"com.quenmarrow.knives\"}", TrackingWorld.Describe(mWorld.Lines("runtime")[0]));
        mWorld.World.Scene.Quit();
        // Read only after Quit, when the closing line must be the last one in the file.
        Assert.Equal("progression {\"status\":\"Complete\",\"progression01\":\"game\"}", TrackingWorld.Describe(mWorld.Lines("gameanalytics")[^1]));
        Assert.Equal("End Game -", TrackingWorld.Describe(mWorld.Lines("facebook")[^1]));
    }

    [Fact]
    public void With_analytics_switched_off_no_vendor_writes_anything()
    {
        GameSetting.instance.AnalyticsState = false;
        // The start has already written files while analytics was on. Deleting them after the
        // switch means that any file found at the end was written in spite of it.
        foreach (var f in Directory.GetFiles(mWorld.AnalyticsDir)) File.Delete(f);
        TrackingManager.OnBannerShow();
        TrackingManager.OnInterstitialShow("applovin", "inter_main");
        TrackingManager.OnLevelEnd(2);
        // Quitting normally records end lines, so it has to be covered by the switch as well.
        mWorld.World.Scene.Quit();
        Assert.Empty(Directory.GetFiles(mWorld.AnalyticsDir));
        Assert.False(GameSetting.instance.AnalyticsState);
    }
}
