namespace Quenmarrow.Engine.UI;

/// <summary>
/// A list of handlers that a widget calls (a button's click). Handlers may add or remove handlers while it
/// runs; a handler that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> mHandlers = new(2);
    private Action[] mSnapshot = new Action[2];

    public int Count => mHandlers.Count;

    public void AddListener(Action handler) => mHandlers.Add(handler);
    public void RemoveListener(Action handler) => mHandlers.Remove(handler);
    public void RemoveAllListeners() => mHandlers.Clear();

    public void Invoke()
    {
        int n = mHandlers.Count;
        if (n == 0) return;
        if (mSnapshot.Length < n) mSnapshot = new Action[n * 2];
        mHandlers.CopyTo(mSnapshot);
        for (int i = 0; i < n; i++)
        {
            var h = mSnapshot[i];
            mSnapshot[i] = null!;
            try
            {
                h();
            }
            catch (Exception e)
            {
                Log.Error($"UI handler failed: {e}");
            }
        }
    }
}

/// <summary>A list of handlers that receive a value (a toggle's new state, a scroll view's position).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> mHandlers = new(2);
    private Action<T>[] mSnapshot = new Action<T>[2];

    public int Count => mHandlers.Count;

    public void AddListener(Action<T> handler) => mHandlers.Add(handler);
    public void RemoveListener(Action<T> handler) => mHandlers.Remove(handler);
    public void RemoveAllListeners() => mHandlers.Clear();

    public void Invoke(T value)
    {
        int n = mHandlers.Count;
        if (n == 0) return;
        if (mSnapshot.Length < n) mSnapshot = new Action<T>[n * 2];
        mHandlers.CopyTo(mSnapshot);
        for (int i = 0; i < n; i++)
        {
            var h = mSnapshot[i];
            mSnapshot[i] = null!;
            try
            {
                h(value);
            }
            catch (Exception e)
            {
                Log.Error($"UI handler failed: {e}");
            }
        }
    }
}
