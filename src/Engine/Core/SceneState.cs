namespace Quenmarrow.Engine;

/// <summary>
/// The per-run state of one scene: manager instances, caches, events and the collaborators that join later,
/// one object per type. A bootstrap or a test may put an object in first with <see cref="Set{T}"/>; otherwise
/// <see cref="Get{T}"/> makes one on first use. A new scene starts with none, so nothing leaks from one run
/// (or one test) into the next.
/// </summary>
public sealed class SceneState
{
    // PERF: one array slot per type (see SlotOf), so a lookup on a hot path is an index and a cast.
    private object?[] mSlots = new object?[64];
    private readonly Lock mLock = new();

    /// <summary>The <typeparamref name="T"/> of this scene, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int i = SlotOf<T>.Index;
        var slots = mSlots;
        if (i < slots.Length && slots[i] is T found) return found;
        lock (mLock)
        {
            if (i < mSlots.Length && mSlots[i] is T again) return again;
            var made = new T();
            Store(i, made);
            return made;
        }
    }

    /// <summary>The <typeparamref name="T"/> of this scene, made by <paramref name="make"/> from <paramref name="arg"/> on first use.</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        int i = SlotOf<T>.Index;
        var slots = mSlots;
        if (i < slots.Length && slots[i] is T found) return found;
        lock (mLock)
        {
            if (i < mSlots.Length && mSlots[i] is T again) return again;
            var made = make(arg);
            Store(i, made);
            return made;
        }
    }

    /// <summary>The <typeparamref name="T"/> of this scene, or null when none was made or set.</summary>
    public T? Find<T>() where T : class
    {
        int i = SlotOf<T>.Index;
        var slots = mSlots;
        return i < slots.Length ? slots[i] as T : null;
    }

    /// <summary>Puts <paramref name="value"/> in place of this scene's <typeparamref name="T"/> (null removes it).</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (mLock) Store(SlotOf<T>.Index, value);
    }

    private void Store(int i, object? value)
    {
        if (i >= mSlots.Length)
        {
            var bigger = new object?[Math.Max(i + 1, mSlots.Length * 2)];
            Array.Copy(mSlots, bigger, mSlots.Length);
            // Readers take the array reference once, so a reader never sees a half-copied one.
            Volatile.Write(ref mSlots, bigger);
        }
        mSlots[i] = value;
    }

    private static class SlotCounter
    {
        // Numbers the types that ever get a slot; the type-to-number map is fixed for the process and holds no run state.
        public static int Next = -1;
    }

    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref SlotCounter.Next);
    }
}

/// <summary>
/// The handlers of one static-looking event, kept by the running scene: derive one empty class per event, add
/// and remove through <c>Scene.Current.State.Get&lt;TheEvent&gt;()</c> and raise from the scene of the sender.
/// </summary>
public abstract class SceneEvent
{
    public Action? Handlers;

    /// <summary>Raises <typeparamref name="TEvent"/> in <paramref name="scene"/> when anyone listens there.</summary>
    public static void Raise<TEvent>(Scene scene) where TEvent : SceneEvent => scene.State.Find<TEvent>()?.Handlers?.Invoke();
}

/// <summary>An event with one argument, kept by the running scene like <see cref="SceneEvent"/>.</summary>
public abstract class SceneEvent<TArg>
{
    public Action<TArg>? Handlers;

    public static void Raise<TEvent>(Scene scene, TArg arg) where TEvent : SceneEvent<TArg> => scene.State.Find<TEvent>()?.Handlers?.Invoke(arg);
}
