/*
 * Checks how MainThreadDispatcherV2 carries work from any thread to the main thread, where one
 * Host.Step drains the queue. The tests cover order, work queued during a drain, tasks with
 * results or failures, and routines spread over frames. The queue outlives a single test, so the
 * constructor creates the dispatcher and steps twice to empty it. Most tests record what ran in
 * mRan and compare the list after each step.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly GameWorld mWorld = new(build: false);
    private readonly List<string> mRan = new();

    public MainThreadDispatcherTests()
    {
        // Created on the main thread before any other thread enqueues, as at start-up.
        Assert.NotNull(MainThreadDispatcherV2.Ins);
        mWorld.Host.Step();
        mWorld.Host.Step(); // whatever an earlier test left queued has run
    }

    public void Dispose() => mWorld.Dispose();

    private void Ran(string what)
    {
        // Locked so that a call from a worker thread could not corrupt the list.
        lock (mRan) mRan.Add(what);
    }

    [Fact]
    public void Work_runs_at_the_next_frame_in_queue_order_and_main_thread_follow_ups_run_in_the_same_drain()
    {
        MainThreadDispatcherV2.Enqueue(() =>
        {
            Ran("a");
            // Queued while the drain is running, so it lands behind b, yet the same step still
            // runs it: a, b, a2.
            MainThreadDispatcherV2.Enqueue(() => Ran("a2"));
        });
        MainThreadDispatcherV2.Enqueue(() => Ran("b"));
        Assert.Empty(mRan);

        mWorld.Host.Step();
        Assert.Equal(new[] { "a", "b", "a2" }, mRan);
        Assert.Equal(0, MainThreadDispatcherV2.PendingCount);
    }

    [Fact]
    public void Work_queued_from_another_thread_during_a_drain_waits_for_the_next_frame()
    {
        Thread? worker = null;
        // Tells the main thread that the worker is about to enqueue. It has to be set before
        // Enqueue, which cannot return while the drain holds the lock; waiting for a signal after
        // it would hang the drain.
        using var attempting = new ManualResetEventSlim();
        MainThreadDispatcherV2.Enqueue(() =>
        {
            Ran("main");
            worker = new Thread(() =>
            {
                attempting.Set();
                MainThreadDispatcherV2.Enqueue(() => Ran("worker"));
            });
            worker.Start();
            Assert.True(attempting.Wait(TimeSpan.FromSeconds(30)));
            Thread.Sleep(30); // the worker now waits on the queue's lock
        });

        mWorld.Host.Step();
        Assert.Equal(new[] { "main" }, mRan);
        // Once the worker has ended its Enqueue has returned, so its item is sure to be in the
        // queue for the next step.
        Assert.True(worker!.Join(TimeSpan.FromSeconds(30)));
        mWorld.Host.Step();
        Assert.Equal(new[] { "main", "worker" }, mRan);
    }

    [Fact]
    public void Work_from_many_threads_all_runs_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list with no lock is enough, because the actions that add to it run on the main
        // thread and not on the four workers.
        var seen = new List<int>();
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < 50; i++) MainThreadDispatcherV2.Enqueue(() => seen.Add(Environment.CurrentManagedThreadId));
            });
            threads[t].Start();
        }
        // All threads end before the step, so one drain finds 4 x 50 = 200 items.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)));
        mWorld.Host.Step();
        Assert.Equal(200, seen.Count);
        Assert.All(seen, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public async Task EnqueueAsync_delivers_the_result_or_the_failure_and_the_drain_goes_on()
    {
        var ok = MainThreadDispatcherV2.EnqueueAsync(() => Ran("ok"));
        // The exception ends up in this task instead of leaving Step, so the item queued after it
        // still runs.
        var failing = MainThreadDispatcherV2.EnqueueAsync(() => throw new InvalidOperationException("no fill"));
        MainThreadDispatcherV2.Enqueue(() => Ran("next"));
        Assert.False(ok.IsCompleted);

        mWorld.Host.Step();
        Assert.Equal(new[] { "ok", "next" }, mRan);
        Assert.True(await ok.WaitAsync(TimeSpan.FromSeconds(30)));
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => failing.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal("no fill", e.Message);
    }

    [Fact]
    public void EnqueueAsync_continuations_never_run_inside_the_drain()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int continuationThread = -1;
        bool drainOver = false;
        using var done = new ManualResetEventSlim();
        var task = MainThreadDispatcherV2.EnqueueAsync(() => { });
        // ExecuteSynchronously asks to run on the thread that completes the task. Were the task
        // completed plainly inside the drain, this would run on the main thread, and the last
        // assertion would fail.
        task.ContinueWith(_ =>
        {
            continuationThread = Environment.CurrentManagedThreadId;
            done.Set();
        }, TaskContinuationOptions.ExecuteSynchronously);

        mWorld.Host.Step();
        drainOver = true;
        // a generous bound: on a busy machine with the tests in parallel the thread pool may be slow to give a thread
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(drainOver);
        Assert.NotEqual(mainThread, continuationThread);
    }

    [Fact]
    public void A_queued_routine_starts_at_once_and_lingers_on_the_dispatcher()
    {
        System.Collections.IEnumerator Steps()
        {
            Ran("step1");
            yield return null;
            Ran("step2");
        }
        // The routine runs to its first yield in the frame that takes it from the queue; the rest
        // follows one frame later.
        MainThreadDispatcherV2.Enqueue(Steps());
        mWorld.Host.Step();
        Assert.Equal(new[] { "step1" }, mRan);
        mWorld.Host.Step();
        Assert.Equal(new[] { "step1", "step2" }, mRan);
    }
}
