namespace Quenmarrow.Engine;

/// <summary>
/// Named physics layers: a scene object's <see cref="GameObject.Layer"/> is an index 0..31, and queries take a
/// mask of layer bits. The game's layers are registered from the start; more can be added by name.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int Enemy = 1;
    public const int Shied = 2;
    public const int SpecialShield = 3;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    private static readonly Lock sLock = new();
    private static readonly string?[] sNames = CreateNames();

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[Enemy] = "Enemy";
        names[Shied] = "Shied";
        names[SpecialShield] = "SpecialShield";
        return names;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (string.Equals(sNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unused or out-of-range index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? sNames[layer] ?? "" : "";

    /// <summary>Adds a layer (or finds it when it exists); -1 when all 32 are taken or the name is empty.</summary>
    public static int Register(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (sLock)
        {
            int existing = NameToLayer(name);
            if (existing >= 0) return existing;
            for (int i = 0; i < Count; i++)
            {
                if (sNames[i] is not null) continue;
                sNames[i] = name;
                return i;
            }
        }
        Log.Warning($"No free physics layer for '{name}'.");
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static int MaskOf(int layer) => layer is >= 0 and < Count ? 1 << layer : 0;

    public static bool InMask(int layer, int mask) => (MaskOf(layer) & mask) != 0;
}
