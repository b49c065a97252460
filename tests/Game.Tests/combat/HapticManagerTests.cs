/*
 * Checks when HapticManager passes a request on to the motor: the time window for each kind, the
 * vibration switch and the fallback for motors without patterns. The tests drive the manager
 * through DoHaptic and DoVibrate, move time by advancing the world's clock, and read the result
 * from counters on the device. The world is built before the manager is fetched, and the counting
 * device is plugged in before a test makes its first request.
 */
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Haptics;

namespace Quenmarrow.Game.Tests;

public sealed class HapticManagerTests : IDisposable
{
    private readonly GameWorld mWorld;
    private readonly DesktopHapticDevice mMotor = new();
    private readonly HapticManager mHaptics;

    public HapticManagerTests()
    {
        mWorld = new GameWorld(start: new DateTime(2026, 5, 4, 10, 0, 0, DateTimeKind.Utc), build: false);
        ((ISaveData)GameSetting.instance).SetData("");
        mHaptics = HapticManager.Instance!;
        mHaptics.Device = mMotor;
    }

    public void Dispose()
    {
        ((ISaveData)GameSetting.instance).SetData("");
        mWorld.Dispose();
    }

    /// <summary>
    /// The window is closed at 49 ms and open at exactly 50. The last two cases use different
    /// kinds, each with its own window, so both requests play even with no gap.
    /// </summary>
    [Theory]
    [InlineData(HapticTypes.MediumImpact, HapticTypes.MediumImpact, 30, 1)]
    [InlineData(HapticTypes.MediumImpact, HapticTypes.MediumImpact, 49, 1)]
    [InlineData(HapticTypes.MediumImpact, HapticTypes.MediumImpact, 50, 2)]
    [InlineData(HapticTypes.MediumImpact, HapticTypes.MediumImpact, 60, 2)]
    [InlineData(HapticTypes.MediumImpact, HapticTypes.LightImpact, 0, 2)]
    [InlineData(HapticTypes.Success, HapticTypes.Failure, 10, 2)]
    public void Each_kind_plays_at_most_once_every_fifty_milliseconds(HapticTypes first, HapticTypes second, int gapMs, int expected)
    {
        mHaptics.DoHaptic(first);
        mWorld.Clock.Advance(TimeSpan.FromMilliseconds(gapMs));
        mHaptics.DoHaptic(second);
        Assert.Equal(expected, mMotor.PatternsPlayed);
    }

    [Fact]
    public void A_refused_haptic_does_not_push_the_window_on()
    {
        mHaptics.DoHaptic(HapticTypes.HeavyImpact);
        mWorld.Clock.Advance(TimeSpan.FromMilliseconds(30));
        mHaptics.DoHaptic(HapticTypes.HeavyImpact);
        mWorld.Clock.Advance(TimeSpan.FromMilliseconds(25));
        // This request comes 55 ms after the first but only 25 ms after the refused one. It plays
        // because the refusal left the stored time alone, so two patterns are counted.
        mHaptics.DoHaptic(HapticTypes.HeavyImpact);
        Assert.Equal(2, mMotor.PatternsPlayed);
        Assert.Equal(mWorld.Clock.UtcNow, mHaptics.lastTimeHaptic[HapticTypes.HeavyImpact]);
    }

    [Fact]
    public void With_vibration_off_nothing_buzzes()
    {
        GameSetting.instance.VibrateState = false;
        Assert.False(mHaptics.IsHapticAvailable);
        mHaptics.DoHaptic(HapticTypes.Selection);
        mHaptics.DoVibrate();
        Assert.Equal(0, mMotor.PatternsPlayed);
        Assert.Equal(0, mMotor.VibrationsPlayed);
        // A request refused by the switch leaves no time behind, and the entry for a kind that has
        // not played reads DateTime.MinValue.
        Assert.Equal(DateTime.MinValue, mHaptics.lastTimeHaptic[HapticTypes.Selection]);

        GameSetting.instance.VibrateState = true;
        mHaptics.DoVibrate();
        Assert.Equal(1, mMotor.VibrationsPlayed);
    }

    [Fact]
    public void A_clock_set_back_does_not_silence_a_kind_until_it_catches_up()
    {
        mHaptics.DoHaptic(HapticTypes.Warning);
        mWorld.Clock.Advance(TimeSpan.FromHours(-2));
        // The elapsed time is now about minus two hours. A bare "less than 50 ms" test would
        // refuse this kind until the clock caught up, so negative gaps must count as open.
        mHaptics.DoHaptic(HapticTypes.Warning);
        Assert.Equal(2, mMotor.PatternsPlayed);
    }

    [Fact]
    public void A_motor_without_patterns_buzzes_plainly_only_when_asked_to_fall_back()
    {
        var plain = new PlainMotor();
        mHaptics.Device = plain;
        mHaptics.DoHaptic(HapticTypes.Success);
        Assert.Equal(0, plain.Vibrations);
        // Another kind is used here, so the window opened by the Success request cannot be what
        // decides the outcome.
        mHaptics.DoHaptic(HapticTypes.Failure, fallback: true);
        Assert.Equal(1, plain.Vibrations);
    }

    private sealed class PlainMotor : IHapticDevice
    {
        public int Vibrations;
        public bool SupportsPatterns => false;
        /// <summary>
        /// Throws, so that a pattern sent in spite of SupportsPatterns being false does not pass
        /// unnoticed.
        /// </summary>
        public void PlayPattern(ReadOnlySpan<long> timingsMs, ReadOnlySpan<int> amplitudes) => throw new InvalidOperationException("no patterns here");
        public void Vibrate() => Vibrations++;
    }
}
