using System.Runtime.InteropServices;

namespace Quenmarrow.Bench;

/// <summary>
/// The calling thread's CPU time (Linux): on a machine others load, a frame's CPU time stays near what it costs,
/// where its wall time grows with every other process that runs meanwhile.
/// </summary>
internal static class ThreadCpu
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool sAvailable = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>False where the clock cannot be read (the figures then say so).</summary>
    public static bool Available => sAvailable;

    /// <summary>Nanoseconds of CPU this thread has used (0 where unavailable).</summary>
    public static long Nanoseconds()
    {
        if (!sAvailable || ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) != 0) return 0;
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }
}
