namespace Quenmarrow;

/// <summary>A subscriber of an <see cref="ObserverProviderV2{T}"/>.</summary>
public interface IObserverV2
{
    /// <summary><paramref name="scopes"/> is the array the notifier passed (without the global scope it adds).</summary>
    void OnNotify(object? data, string[] scopes);
}

/// <summary>Marker for types that own an observer hub.</summary>
public interface IObservableV2
{
}

/// <summary>
/// Delivers one value to subscribers grouped by named scopes; "" is the global scope, which every notification
/// reaches last (unless named earlier). In each scope the observers hear first, then the callbacks, each in
/// subscription order, from a snapshot, so subscribing or unsubscribing during a notification takes effect from
/// the next one. Main thread only; nothing is caught, so a failing subscriber ends that notification.
/// </summary>
public class ObserverProviderV2<T>
{
    private readonly Dictionary<string, List<IObserverV2>> observerMaps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<T>>> handlerMaps = new(StringComparer.Ordinal);

    public void Subcribe(IObserverV2 observer, params string[] scopes) => Subcribe(observer, false, scopes);

    /// <summary>Adds <paramref name="observer"/> to each scope (the global one when none is given), at the front when <paramref name="first"/>.</summary>
    public void Subcribe(IObserverV2 observer, bool first, params string[] scopes)
    {
        if (scopes.Length == 0)
        {
            AddObserver(ObserversByScope(string.Empty), observer, first);
            return;
        }
        foreach (var scope in scopes) AddObserver(ObserversByScope(scope), observer, first);
    }

    public void Subcribe(string scope, Action<T> handler)
    {
        var list = HandlersByScope(scope);
        if (!list.Contains(handler)) list.Add(handler);
    }

    /// <summary>Removes the observer from every scope; callbacks stay.</summary>
    public void Unsubcribe(IObserverV2 observer)
    {
        foreach (var list in observerMaps.Values)
        {
            int i = IndexOf(list, observer);
            if (i >= 0) list.RemoveAt(i);
        }
    }

    public void Unsubcribe(string scope, Action<T> handler) => HandlersByScope(scope).Remove(handler);

    public void Notify(T data, params string[] scopes)
    {
        var working = new List<string>(scopes.Length + 1);
        working.AddRange(scopes);
        if (!working.Contains(string.Empty)) working.Add(string.Empty);
        foreach (var scope in working)
        {
            foreach (var observer in ObserversByScope(scope).ToArray()) observer.OnNotify(data, scopes);
            foreach (var handler in HandlersByScope(scope).ToArray()) handler(data);
        }
    }

    private static void AddObserver(List<IObserverV2> list, IObserverV2 observer, bool first)
    {
        if (IndexOf(list, observer) >= 0) return;
        if (first) list.Insert(0, observer);
        else list.Add(observer);
    }

    // Observers are the same subscriber only when they are the same object.
    private static int IndexOf(List<IObserverV2> list, IObserverV2 observer)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], observer)) return i;
        return -1;
    }

    private List<IObserverV2> ObserversByScope(string scope)
    {
        if (!observerMaps.TryGetValue(scope, out var list)) observerMaps[scope] = list = new List<IObserverV2>();
        return list;
    }

    private List<Action<T>> HandlersByScope(string scope)
    {
        if (!handlerMaps.TryGetValue(scope, out var list)) handlerMaps[scope] = list = new List<Action<T>>();
        return list;
    }
}
