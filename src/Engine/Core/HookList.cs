using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Quenmarrow.Engine;

/// <summary>
/// PERF: the active and enabled components that override one per-frame hook, in the order they joined the scene.
/// A component comes in when it becomes active and enabled and goes when it stops being so (or is destroyed), so
/// the frame never looks at the hidden and pooled ones. <see cref="Version"/> changes with every change, so a
/// loop over the list can tell that a hook it called enabled or disabled others.
/// </summary>
internal sealed class HookList
{
    private Component[] mItems;

    public HookList(int capacity) => mItems = new Component[Math.Max(4, capacity)];

    public int Count { get; private set; }

    public int Version { get; private set; }

    public Component this[int index] => mItems[index];

    /// <summary>
    /// PERF: asks the processor to fetch the component <paramref name="index"/> places ahead while the hook before it
    /// runs: the frame visits hundreds of objects scattered over the heap, and most of its time is their first
    /// touch. A fetch never faults, so an index past the end or an object the collector has just moved costs nothing.
    /// </summary>
    public unsafe void Prefetch(int index)
    {
        if ((uint)index >= (uint)Count || !Sse.IsSupported) return;
        var c = mItems[index];
        Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref c));
    }

    public void Add(Component c)
    {
        int at = Count;
        // Components usually come in newest last; one that was enabled again goes back to its place.
        if (at > 0 && mItems[at - 1].mSequence > c.mSequence) at = IndexAfter(c.mSequence);
        if (Count == mItems.Length) Array.Resize(ref mItems, Count * 2);
        if (at < Count) Array.Copy(mItems, at, mItems, at + 1, Count - at);
        mItems[at] = c;
        Count++;
        Version++;
    }

    public void Remove(Component c)
    {
        int at = IndexAfter(c.mSequence - 1);
        if (at >= Count || !ReferenceEquals(mItems[at], c)) return;
        Count--;
        if (at < Count) Array.Copy(mItems, at + 1, mItems, at, Count - at);
        mItems[Count] = null!;
        Version++;
    }

    public bool Contains(Component c)
    {
        int at = IndexAfter(c.mSequence - 1);
        return at < Count && ReferenceEquals(mItems[at], c);
    }

    /// <summary>The index of the first component that joined the scene after <paramref name="sequence"/> (Count when none).</summary>
    public int IndexAfter(long sequence)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (mItems[mid].mSequence <= sequence) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public void Clear()
    {
        Array.Clear(mItems, 0, Count);
        Count = 0;
        Version++;
    }
}
