using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A plain single-instance object: built by the static initialiser on the first touch of the type and kept for
/// the rest of the run. A run is one scene: when a process runs a new scene after an older one (tests run many),
/// the new run gets a fresh instance, as a new launch of the game would.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T singleton = new();
    private static Scene? sScene = Scene.HasCurrent ? Scene.Current : null;

    public static T instance
    {
        get
        {
            if (Scene.HasCurrent)
            {
                var scene = Scene.Current;
                if (!ReferenceEquals(scene, sScene))
                {
                    // Touched before any scene ran: the instance belongs to the first one.
                    if (sScene is not null) singleton = new T();
                    sScene = scene;
                }
            }
            return singleton;
        }
    }
}
