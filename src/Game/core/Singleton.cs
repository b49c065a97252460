using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A plain single-instance object: made on the first touch in a run and kept for the rest of it. A run is one
/// scene, which keeps the instance: a new scene (a new launch of the game, a test) gets a fresh one.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T instance => Scene.Current.State.Get<T>();
}
