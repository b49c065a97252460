using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Runs work queued from any thread on the main thread. The queue is one lock and a FIFO shared by all callers;
/// the component drains it in its <see cref="Update"/>, once per frame, holding the lock for the whole drain and
/// testing the count before each item, so work that an item queues from the main thread runs in the same drain,
/// while work queued from another thread during the drain waits for the next frame. Every item starts a routine
/// on this component whose first step runs at once, inside the drain.
/// The instance must exist before another thread first enqueues: <see cref="GameBootstrap"/> creates it.
/// </summary>
public class MainThreadDispatcherV2 : SingletonMonoV2<MainThreadDispatcherV2>
{
    // The queue belongs to the running scene (a worker thread started from it sees the same scene).
    private sealed class WorkQueue : Queue<Action>
    {
    }

    private static Queue<Action> _executionQueue => Scene.Current.State.Get<WorkQueue>();

    /// <summary>Items waiting for the next drain.</summary>
    public static int PendingCount
    {
        get
        {
            var queue = _executionQueue;
            lock (queue) return queue.Count;
        }
    }

    /// <summary>Queues a routine to be started on the dispatcher at the next drain. Any thread.</summary>
    public static void Enqueue(IEnumerator action)
    {
        var queue = _executionQueue;
        lock (queue)
        {
            // The instance is looked up at drain time, on the main thread: creating it is main-thread work.
            queue.Enqueue(() => Ins?.StartCoroutine(action));
        }
    }

    /// <summary>Queues an action to run at the next drain. Any thread.</summary>
    public static void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    /// <summary>Queues an action; the task completes with true once it ran, or with what it threw.</summary>
    public static Task<bool> EnqueueAsync(Action action)
    {
        // Continuations never run inside the drain, under the queue's lock.
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void WrappedAction()
        {
            try
            {
                action();
                tcs.TrySetResult(true);
            }
            catch (Exception ex)
            {
                tcs.TrySetException(ex);
            }
        }
        Enqueue(ActionWrapper(WrappedAction));
        return tcs.Task;
    }

    /// <summary>Runs <paramref name="a"/>, then lingers one frame.</summary>
    private static IEnumerator ActionWrapper(Action a)
    {
        a();
        yield return null;
    }

    protected override void Update()
    {
        var queue = GameObject.Scene.State.Get<WorkQueue>();
        lock (queue)
        {
            while (queue.Count > 0)
            {
                var item = queue.Dequeue();
                try
                {
                    item();
                }
                catch (Exception e)
                {
                    // A failing item ends only its own routine; the drain goes on.
                    Log.Error($"Queued main-thread work failed: {e}");
                }
            }
        }
    }
}
