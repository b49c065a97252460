using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene manager reached through <see cref="instance"/> (the running scene's) or <see cref="Of"/> (a given
/// scene's): the instance the composition root kept in the scene's state; when that one is gone, the first found
/// in the scene, else a new one on an object named "[@TypeName]" (see <see cref="SceneManagers"/> for when that
/// is a fault). Nothing ever clears the stored reference; a destroyed manager is simply looked up again.
/// </summary>
public abstract class SingletonMono<T> : Component where T : Component, new()
{
    /// <summary>The running scene's manager.</summary>
    public static T instance => Of(Scene.Current);

    /// <summary>The manager of <paramref name="scene"/>: a component asks with its own scene, once, and keeps it.</summary>
    public static T Of(Scene scene)
    {
        var slot = SceneInstance.Slot<T>(scene);
        var s = slot.Instance;
        if (!SceneInstance.IsCurrent(s)) slot.Instance = s = SceneInstance.FindOrCreate<T>(scene, ObjectName);
        return s;
    }

    /// <summary>The name of the object a lookup that finds none makes it on (the composition root uses the same).</summary>
    public static string ObjectName => "[@" + typeof(T).Name + "]";

    /// <summary>True while the stored instance is alive in the current scene; never searches or creates.</summary>
    public static bool IsInstanceValid() => SceneInstance.IsCurrent(SceneInstance.FindSlot<T>()?.Instance);

    /// <summary>True while <paramref name="scene"/>'s stored instance is alive; never searches or creates.</summary>
    public static bool IsInstanceValid(Scene scene) => SceneInstance.IsCurrent(scene.State.Find<SingletonSlot<T>>()?.Instance);
}
