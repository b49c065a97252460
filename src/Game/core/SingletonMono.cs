using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene manager reached through <see cref="instance"/>: the stored instance if it is still there, else the
/// first one found in the scene, else a new one on an object named "[@TypeName]". Nothing ever clears the
/// stored reference; a destroyed manager (or one of an older scene) is simply looked up again.
/// </summary>
public abstract class SingletonMono<T> : Component where T : Component, new()
{
    private static T? singleton;

    public static T instance
    {
        get
        {
            if (!SceneInstance.IsCurrent(singleton)) singleton = SceneInstance.FindOrCreate<T>("[@" + typeof(T).Name + "]");
            return singleton;
        }
    }

    /// <summary>True while the stored instance is alive in the current scene; never searches or creates.</summary>
    public static bool IsInstanceValid() => SceneInstance.IsCurrent(singleton);
}
