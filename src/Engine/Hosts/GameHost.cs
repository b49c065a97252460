using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>Timings of a run, for the log and for reports.</summary>
public readonly record struct FrameStats(int Frames, double UpdateMs, double DrawMs, double FrameMs, double AllocatedBytes = 0, double CpuMs = 0)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames; per frame: update {UpdateMs:0.00} ms, draw {DrawMs:0.00} ms, whole frame {FrameMs:0.00} ms ({(FrameMs > 0 ? 1000 / FrameMs : 0):0.0} fps), process CPU {CpuMs:0.00} ms, {AllocatedBytes:0} bytes allocated");
}

/// <summary>
/// The one host contract: a host owns the scene it creates, its frame clock and the frame pipeline: input, the
/// scene's frame, audio, drawing. The headless and the window host override only what differs (where input comes
/// from, how a frame is drawn, when to stop, whether to wait between frames). The desktop program, the tests
/// and the benchmarks all run the game through it.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly Stopwatch mWatch = Stopwatch.StartNew();

    protected GameHost(EngineServices services, IFrameClock clock, Vector2 screenSize)
    {
        Scene = new Scene(services) { ScreenSize = screenSize };
        Clock = clock;
        // The host runs its scene on the flow that made it (and again before every frame).
        Scene.MakeCurrent();
    }

    public Scene Scene { get; }

    /// <summary>The seconds each frame advances.</summary>
    public IFrameClock Clock { get; }

    /// <summary>Timings of the last <see cref="Run"/> (the first ten frames, which warm up, are not counted).</summary>
    public FrameStats Stats { get; private set; }

    /// <summary>Raised once, right after the first frame of a run is shown: for work that can wait until the player sees the game.</summary>
    public event Action? FirstFrameShown;

    /// <summary>How the log names this host.</summary>
    protected abstract string HostName { get; }

    /// <summary>Prepares the host (the window opens here); false when it cannot run.</summary>
    public virtual bool Open() => true;

    /// <summary>One frame: input, the scene's frame, audio, drawing.</summary>
    public void Step() => StepFrame(null);

    /// <summary>Up to <paramref name="frames"/> frames, fewer when a quit is asked for.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Scene.QuitRequested; i++) StepFrame(null);
    }

    /// <summary>Runs until the host stops, the game asks to quit, or <paramref name="frames"/> frames have passed (negative: no limit); then quits the scene (the game saves).</summary>
    public void Run(int frames = -1)
    {
        if (!Open()) throw new InvalidOperationException("The host cannot run.");
        double updateSum = 0, drawSum = 0, firstCounted = 0;
        var cpuAtFirst = TimeSpan.Zero;
        long allocatedAtFirst = 0;
        int counted = 0, frame = 0;
        try
        {
            BeginRun();
            while (!ShouldStop && !Scene.QuitRequested && (frames < 0 || frame < frames))
            {
                if (!ReadyForFrame()) continue;
                double start = mWatch.Elapsed.TotalSeconds;
                bool last = frames >= 0 && frame == frames - 1;
                var (updateMs, drawMs) = StepFrame(last ? FrameKind.Last : FrameKind.Normal);
                frame++;
                if (frame == 1)
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"{HostName}: first frame shown {SinceProcessStart():0} ms after the process started."));
                    FirstFrameShown?.Invoke();
                    FirstFrameShown = null;
                }
                // The first frames load textures and warm up the JIT, and a last frame may write a picture: time the steady state.
                if (frame > 10 && !last)
                {
                    if (counted == 0)
                    {
                        firstCounted = start;
                        allocatedAtFirst = GC.GetAllocatedBytesForCurrentThread();
                        cpuAtFirst = Environment.CpuUsage.TotalTime;
                    }
                    counted++;
                    updateSum += updateMs;
                    drawSum += drawMs;
                }
                AfterFrame(frame);
            }
        }
        finally
        {
            double span = counted > 1 ? mWatch.Elapsed.TotalSeconds - firstCounted : 0;
            double allocated = counted > 1 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtFirst) / (double)counted : 0;
            // Every thread of the process: the renderer's own threads too, where a software renderer fills the pixels.
            double cpu = counted > 1 ? (Environment.CpuUsage.TotalTime - cpuAtFirst).TotalMilliseconds / counted : 0;
            Stats = new FrameStats(frame, counted > 0 ? updateSum / counted : 0, counted > 0 ? drawSum / counted : 0, counted > 1 ? span * 1000 / counted : 0, allocated, cpu);
            EndRun(frame, frames);
            Scene.Quit();
        }
    }

    /// <summary>Milliseconds since the operating system started this process (the runtime's own start-up included).</summary>
    public static double SinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    protected enum FrameKind
    {
        Normal,
        Last,
    }

    private (double UpdateMs, double DrawMs) StepFrame(FrameKind? kind)
    {
        double t0 = mWatch.Elapsed.TotalMilliseconds;
        Scene.MakeCurrent();
        FeedInput();
        // Leaving the app (focus lost, minimised) is its pause, coming back its resume; the game runs on meanwhile.
        bool background = InBackground;
        if (background != Scene.IsPaused) Scene.SetPaused(background);
        Scene.Drawn = DrawsFrames;
        Scene.Frame(Clock.NextDelta());
        Scene.Services.Audio.Update();
        double t1 = mWatch.Elapsed.TotalMilliseconds;
        double drawn = Draw(kind == FrameKind.Last);
        double drawMs = drawn >= 0 ? drawn : mWatch.Elapsed.TotalMilliseconds - t1;
        return (t1 - t0, drawMs);
    }

    /// <summary>Feeds the pointer and keys of this frame to the scene (the headless host's come from a test or a scenario).</summary>
    protected virtual void FeedInput()
    {
    }

    /// <summary>True when <see cref="Draw"/> renders the scene (a headless host without a graphics sink does not).</summary>
    protected virtual bool DrawsFrames => true;

    /// <summary>Draws the frame; the milliseconds the drawing took, or negative to let the host time it.</summary>
    protected abstract double Draw(bool lastOfRun);

    /// <summary>
    /// True while the player is away from the game (the window lost the focus or is minimised). The scene hears
    /// each change, before the next frame, as the app's pause or resume; frames go on either way.
    /// </summary>
    protected virtual bool InBackground => false;

    /// <summary>True when the host wants to stop (the window closed).</summary>
    protected virtual bool ShouldStop => false;

    /// <summary>False to skip this turn of the loop without a frame (a minimised window waits here).</summary>
    protected virtual bool ReadyForFrame() => true;

    protected virtual void BeginRun()
    {
    }

    /// <summary>After each frame of a run (a host that keeps the real pace waits here).</summary>
    protected virtual void AfterFrame(int framesDone)
    {
    }

    /// <summary>After the last frame of a run, before the scene quits.</summary>
    protected virtual void EndRun(int framesDone, int frameLimit)
    {
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}

/// <summary>Real seconds between reads; <see cref="Restart"/> makes the next read start from now (time away is no frame).</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    private readonly Stopwatch mWatch = Stopwatch.StartNew();
    private double mLast;

    public float NextDelta()
    {
        double now = mWatch.Elapsed.TotalSeconds;
        float d = (float)(now - mLast);
        mLast = now;
        return d;
    }

    public void Restart() => mLast = mWatch.Elapsed.TotalSeconds;
}
