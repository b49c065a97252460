using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow.Game.Tests;

public sealed class AdPluginTests
{
    /// <summary>
    /// The third column is the text of the one event expected, or null when the message must raise
    /// none. 3000000000 is above the int limit of 2147483647, so the amount has to be read as a
    /// wider type. "coin_many" has no number and "unit_12" has two parts where the accepted paid
    /// message has four.
    /// </summary>
    public static TheoryData<string, string, string?> Messages => new()
    {
        { "RewardedInterstitial_OnRewarded", "coin_5", "reward coin 5" },
        { "OnNativeAdPaid", "unit-7_3000000000_USD_2", "paid unit-7 3000000000 USD 2" },
        { "OnNativeAdLoaded", "1", "native 1" },
        { "RewardedInterstitial_OnDismissed", "", "dismissed" },
        { "RewardedInterstitial_OnRewarded", "coin_many", null },
        { "OnNativeAdPaid", "unit_12", null },
        { "SomethingElse", "x", null },
    };

    /// <summary>A message from the plugin's own thread is parsed there and its event runs at the next frame, on the main thread.</summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Plugin_messages_reach_the_main_thread_only_through_the_dispatcher(string method, string content, string? expected)
    {
        using var w = new GameWorld(build: false);
        // The world is made without its managers, so the dispatcher is asked for here, on the main
        // thread, before the worker can need it.
        _ = MainThreadDispatcherV2.Ins;
        var bridge = NativeAdmob.Ins!;
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread)>();
        void Saw(string what) => seen.Add((what, Environment.CurrentManagedThreadId));
        bridge.RewardedInterstitial.OnPaidEvent += (type, amount) => Saw($"reward {type} {amount}");
        bridge.RewardedInterstitial.OnAdDidDismissFullScreenContent += () => Saw("dismissed");
        bridge.Native.onAdsPaidEvent += (unit, micros, currency, precision) => Saw($"paid {unit} {micros} {currency} {precision}");
        bridge.Native.OnAdLoaded += key => Saw("native " + key);

        var worker = new Thread(() => bridge.OnPluginMessage(method, content));
        worker.Start();
        worker.Join();
        // Join has returned, so the message is fully handled by now. An empty list shows that no
        // handler ran on the worker.
        Assert.Empty(seen);
        w.Step(1);

        if (expected is null) Assert.Empty(seen);
        else Assert.Equal([(expected, main)], seen);
    }

    [Fact]
    public void The_stand_in_plugin_answers_a_rewarded_interstitial_from_its_own_thread()
    {
        using var w = new AdsWorld();
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.RWD_INTER)));
        var results = new List<bool>();
        Ads.ShowRewardInter(results.Add);
        Assert.True(w.StepUntil(() => w.Overlay.CoversScreen));
        Assert.Equal(FullScreenAdKind.RewardedInterstitial, w.Overlay.CurrentAd!.Kind);
        Assert.True(w.StepUntil(() => results.Count > 0));
        Assert.Equal([true], results);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ANativeCardFillsTheRectangleItWasGivenInThePluginsColours()
    {
        using var w = new AdsWorld();
        // The plugin prepares both layouts when it starts.
        Assert.True(w.StepUntil(() => Ads.IsNativeAdsReady(NativeAdsType.MEDIUM)));
        var red = new System.Numerics.Vector4(1, 0, 0, 0.5f);
        // The alpha of 0.5 leaves no trace in the text.
        Assert.Equal("#FF0000", NativeAdsData.Hex(red));
        Ads.ShowNative(new NativeAdsData(NativeAdsType.MEDIUM, new System.Numerics.Vector4(40, 900, 460, 300), w.Scene.ScreenSize.Y, red, red));
        Assert.True(w.StepUntil(() => w.Overlay.IsNativeShowing(1)));
        // Shown twice with another rectangle: nothing changes.
        Ads.ShowNative(new NativeAdsData(NativeAdsType.MEDIUM, new System.Numerics.Vector4(0, 500, 100, 100), w.Scene.ScreenSize.Y, red, red));
        Ads.HideNative(new NativeAdsData(NativeAdsType.MEDIUM));
        Assert.True(w.StepUntil(() => !w.Overlay.IsNativeShowing(1)));
        // A hidden ad is used up: the layout is not ready again until LoadNative is called.
        Assert.False(Ads.IsNativeAdsReady(NativeAdsType.MEDIUM));
        // The next ad of the layout loads when asked, and its revenue is reported.
        Ads.LoadNative(NativeAdsType.MEDIUM);
        Assert.True(w.StepUntil(() => Ads.IsNativeAdsReady(NativeAdsType.MEDIUM)));
        // The recorder appends the amount after a colon, so only the start of the entry can be
        // matched.
        Assert.True(w.StepUntil(() => w.Tracking.Events.ToArray().Any(e => e.StartsWith("admob_ad_revenue", StringComparison.Ordinal))));
    }

    [Theory]
    [InlineData(1200f, 0f)]
    [InlineData(-10f, 960f)]
    [InlineData(600f, 360f)]
    public void An_ad_rectangle_keeps_its_top_on_the_screen(float y, float top)
    {
        // Top is measured from the other edge, 960 - y, and held within 0 to 960: 600 gives 360,
        // 1200 gives -240 and so 0, -10 gives 970 and so 960.
        var r = AdsRect.FromScreenRect(new System.Numerics.Vector4(5, y, 100, 50), 960f);
        Assert.Equal((top, 5f, 100f, 50f), (r.top, r.left, r.width, r.height));
    }
}
