namespace Quenmarrow.Engine;

/// <summary>Base of everything that lives in the scene and can be destroyed.</summary>
public abstract class EngineObject
{
    private static int sNextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref sNextId);
    }

    /// <summary>Unique, increasing id; also the stable tie-break for draw order.</summary>
    public int InstanceId { get; }

    /// <summary>True once destroy has taken effect (end of the frame it was asked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destroy was asked until it takes effect.</summary>
    public bool IsDestroyPending { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed: the runtime's meaning of "this reference is usable".</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
