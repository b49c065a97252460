using Quenmarrow.Engine;
using Quenmarrow.Sdk.Haptics;

namespace Quenmarrow;

/// <summary>The vibration kinds of the phone's haptics.</summary>
public enum HapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
}

/// <summary>
/// Buzzes the phone for hits and rewards, each kind at most once every <see cref="HAPTIC_DELAY"/> seconds so a
/// storm of knives does not turn into one long rattle. Obeys the vibration switch of <see cref="GameSetting"/>.
/// On the desktop the motor is a stand-in that does nothing perceptible.
/// </summary>
public class HapticManager : Singleton_Template<HapticManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameSetting? mSettings;
    private GameSetting Settings => mSettings ??= GameSetting.Of(Scene);

    public const float HAPTIC_DELAY = 0.05f;

    private static readonly TimeSpan sDelay = TimeSpan.FromSeconds(HAPTIC_DELAY);

    // Off/on timings (ms) and strengths (0..255) of each kind, in the order of HapticTypes.
    private static readonly long[][] sTimings =
    [
        [0, 8],
        [0, 40, 60, 80],
        [0, 60, 80, 40],
        [0, 40, 40, 40, 40, 80],
        [0, 20],
        [0, 30],
        [0, 45],
    ];

    private static readonly int[][] sAmplitudes =
    [
        [0, 60],
        [0, 120, 0, 200],
        [0, 200, 0, 120],
        [0, 200, 0, 150, 0, 255],
        [0, 80],
        [0, 160],
        [0, 255],
    ];

    /// <summary>When each kind last played; every kind starts at the earliest representable time.</summary>
    public readonly Dictionary<HapticTypes, DateTime> lastTimeHaptic = new()
    {
        [HapticTypes.Selection] = DateTime.MinValue,
        [HapticTypes.Success] = DateTime.MinValue,
        [HapticTypes.Warning] = DateTime.MinValue,
        [HapticTypes.Failure] = DateTime.MinValue,
        [HapticTypes.LightImpact] = DateTime.MinValue,
        [HapticTypes.MediumImpact] = DateTime.MinValue,
        [HapticTypes.HeavyImpact] = DateTime.MinValue,
    };

    /// <summary>Toggled by <see cref="SwitchHaptic"/>; the vibration switch in the settings is what counts.</summary>
    public bool isHapticAvailable = true;

    /// <summary>The vibration motor; the desktop stand-in unless a host or a test puts another here.</summary>
    public IHapticDevice Device { get; set; } = new DesktopHapticDevice();

    public bool IsHapticAvailable => Settings.VibrateState;

    public void SwitchHaptic() => isHapticAvailable = !isHapticAvailable;

    /// <summary>
    /// Plays the kind's pattern unless vibration is off or the same kind played less than
    /// <see cref="HAPTIC_DELAY"/> ago. Where the motor has no patterns, <paramref name="fallback"/> asks for a
    /// plain vibration instead.
    /// </summary>
    public void DoHaptic(HapticTypes kind, bool fallback = false)
    {
        if (!IsHapticAvailable) return;
        if (!lastTimeHaptic.TryGetValue(kind, out var last)) return;
        var now = Scene.Time.UtcNow;
        // A clock set back must not silence this kind until it catches up again.
        if (last + sDelay > now && last <= now) return;
        lastTimeHaptic[kind] = now;

        int k = (int)kind;
        if (Device.SupportsPatterns) Device.PlayPattern(sTimings[k], sAmplitudes[k]);
        else if (fallback) Device.Vibrate();
        if (Log.DebugEnabled) Log.Debug("Haptic " + kind.ToString());
    }

    /// <summary>One plain vibration, when vibration is on.</summary>
    public void DoVibrate()
    {
        if (!IsHapticAvailable) return;
        Device.Vibrate();
        if (Log.DebugEnabled) Log.Debug("Vibrate");
    }
}
