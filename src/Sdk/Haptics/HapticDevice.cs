namespace Quenmarrow.Sdk.Haptics;

/// <summary>The phone's vibration motor: patterns of on/off timings with amplitudes, and one plain buzz.</summary>
public interface IHapticDevice
{
    /// <summary>False where only the plain buzz exists (no amplitude control).</summary>
    bool SupportsPatterns { get; }

    /// <summary>
    /// Plays a waveform: <paramref name="timingsMs"/> alternates off and on durations (starting with off), and
    /// <paramref name="amplitudes"/> gives each segment's strength from 0 to 255.
    /// </summary>
    void PlayPattern(ReadOnlySpan<long> timingsMs, ReadOnlySpan<int> amplitudes);

    /// <summary>One plain vibration of the motor's default length.</summary>
    void Vibrate();
}

/// <summary>
/// The desktop has no motor: this stand-in accepts every request and does nothing perceptible. It keeps counts
/// so a developer (or a test) can see what would have buzzed.
/// </summary>
public sealed class DesktopHapticDevice : IHapticDevice
{
    private long mPatterns;
    private long mVibrations;

    public bool SupportsPatterns => true;

    public long PatternsPlayed => Interlocked.Read(ref mPatterns);
    public long VibrationsPlayed => Interlocked.Read(ref mVibrations);

    /// <summary>Total on-time of the last pattern, in milliseconds.</summary>
    public long LastPatternOnMs { get; private set; }

    public void PlayPattern(ReadOnlySpan<long> timingsMs, ReadOnlySpan<int> amplitudes)
    {
        long on = 0;
        for (int i = 1; i < timingsMs.Length; i += 2) on += timingsMs[i];
        LastPatternOnMs = on;
        Interlocked.Increment(ref mPatterns);
    }

    public void Vibrate() => Interlocked.Increment(ref mVibrations);
}
