namespace Quenmarrow.Engine;

/// <summary>
/// PERF: the enabled colliders of a scene, one registry per layer, so that a query for one layer (a knife looking
/// for the food, the shields) looks only at that layer's colliders. A collider moves along when its object
/// changes layer. Queries choose their answer by distance and creation order, never by the order seen here.
/// </summary>
internal sealed class LayeredColliders
{
    private readonly SlotRegistry<Collider2D>[] mLayers = new SlotRegistry<Collider2D>[Layers.Count + 1];
    private int mUsed;

    public LayeredColliders()
    {
        for (int i = 0; i < mLayers.Length; i++) mLayers[i] = new SlotRegistry<Collider2D>();
    }

    /// <summary>Every enabled collider, on any layer.</summary>
    public int Count { get; private set; }

    /// <summary>The layers of <paramref name="mask"/> that hold a collider, as bits.</summary>
    public int LayersIn(int mask) => mUsed & mask;

    public SlotRegistry<Collider2D> OnLayer(int layer) => mLayers[layer];

    // A layer outside 0..31 is on no mask: such colliders are kept apart and never found.
    private static int IndexOf(int layer) => (uint)layer < Layers.Count ? layer : Layers.Count;

    public void Add(Collider2D c)
    {
        if (c.Slot >= 0) return;
        int at = IndexOf(c.GameObject.Layer);
        mLayers[at].Add(c);
        c.RegisteredLayer = at;
        Count++;
        if (at < Layers.Count) mUsed |= 1 << at;
    }

    public void Remove(Collider2D c)
    {
        if (c.Slot < 0) return;
        int at = c.RegisteredLayer;
        var registry = mLayers[at];
        registry.Remove(c);
        Count--;
        if (at < Layers.Count && registry.Count == 0) mUsed &= ~(1 << at);
    }

    /// <summary>The collider's object changed layer: the collider follows it.</summary>
    public void Move(Collider2D c)
    {
        if (c.Slot < 0 || c.RegisteredLayer == IndexOf(c.GameObject.Layer)) return;
        Remove(c);
        Add(c);
    }
}
