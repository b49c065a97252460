namespace Quenmarrow;

/// <summary>
/// A plain single-instance object: built by the static initialiser on the first touch of the type and kept
/// for the rest of the process.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static readonly T singleton = new();

    public static T instance => singleton;
}
