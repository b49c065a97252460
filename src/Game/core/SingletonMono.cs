using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene manager reached through <see cref="instance"/>: the stored instance if it is still there, else the
/// first one found in the scene, else a new one on an object named "[@TypeName]". Nothing ever clears the
/// stored reference; a destroyed manager is simply looked up again. The reference is kept by the running scene.
/// </summary>
public abstract class SingletonMono<T> : Component where T : Component, new()
{
    public static T instance
    {
        get
        {
            var slot = SceneInstance.Slot<T>();
            var s = slot.Instance;
            if (!SceneInstance.IsCurrent(s)) slot.Instance = s = SceneInstance.FindOrCreate<T>("[@" + typeof(T).Name + "]");
            return s;
        }
    }

    /// <summary>True while the stored instance is alive in the current scene; never searches or creates.</summary>
    public static bool IsInstanceValid() => SceneInstance.IsCurrent(SceneInstance.FindSlot<T>()?.Instance);
}
