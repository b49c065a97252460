namespace Quenmarrow.Engine;

/// <summary>
/// Physics layers: a scene object's <see cref="GameObject.Layer"/> is an index 0..31, and queries take a mask of
/// layer bits. Layer 0 is "Default"; a game names its own layers in its scene's <see cref="LayerNames"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    public static int MaskOf(int layer) => layer is >= 0 and < Count ? 1 << layer : 0;

    public static bool InMask(int layer, int mask) => (MaskOf(layer) & mask) != 0;
}

/// <summary>The names of one scene's physics layers (<see cref="Scene.LayerNames"/>): "Default" and what the game adds.</summary>
public sealed class LayerNames
{
    private readonly Lock mLock = new();
    private readonly string?[] mNames = new string?[Layers.Count];

    public LayerNames() => mNames[Layers.Default] = "Default";

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Layers.Count; i++)
            if (string.Equals(mNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unused or out-of-range index.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Layers.Count ? mNames[layer] ?? "" : "";

    /// <summary>Names <paramref name="layer"/>; false when the index is out of range or holds another name.</summary>
    public bool Name(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count || string.IsNullOrEmpty(name)) return false;
        lock (mLock)
        {
            if (mNames[layer] is { } held) return string.Equals(held, name, StringComparison.Ordinal);
            if (NameToLayer(name) >= 0) return false;
            mNames[layer] = name;
            return true;
        }
    }

    /// <summary>Adds a layer (or finds it when it exists); -1 when all 32 are taken or the name is empty.</summary>
    public int Register(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (mLock)
        {
            int existing = NameToLayer(name);
            if (existing >= 0) return existing;
            for (int i = 0; i < Layers.Count; i++)
            {
                if (mNames[i] is not null) continue;
                mNames[i] = name;
                return i;
            }
        }
        Log.Warning($"No free physics layer for '{name}'.");
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
