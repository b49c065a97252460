using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The service layer's scene manager: <see cref="Ins"/> hands out the one the composition root made, or finds or creates "(Singleton) FullTypeName"; once the scene
/// quits and a <typeparamref name="T"/> has been destroyed it stops creating and answers what it holds (null).
/// Derived classes override <see cref="Awake"/>, <see cref="Start"/> and <see cref="OnDestroy"/> and call the base.
/// </summary>
/// <remarks>One scene per run and no scene loads, so root objects already persist for the whole run; the
/// instance and the quitting flag are kept by the running scene.</remarks>
public abstract class SingletonMonoV2<T> : Component where T : Component, new()
{
    protected static bool applicationIsQuitting => SceneInstance.FindSlot<T>()?.Quitting ?? false;

    /// <summary>The running scene's instance.</summary>
    public static T? Ins => Of(Scene.Current);

    /// <summary>The instance of <paramref name="scene"/>; null once that scene quits and its one was destroyed.</summary>
    public static T? Of(Scene scene)
    {
        var slot = SceneInstance.Slot<T>(scene);
        if (SceneInstance.IsCurrent(slot.Instance)) return slot.Instance;
        if (slot.Quitting) return null;
        return slot.Instance = SceneInstance.FindOrCreate<T>(scene, ObjectName);
    }

    /// <summary>The name of the object a lookup that finds none makes it on (the composition root uses the same).</summary>
    public static string ObjectName => "(Singleton) " + typeof(T).FullName;

    protected override void Awake()
    {
    }

    protected override void Start()
    {
        var slot = SceneInstance.Slot<T>(GameObject.Scene);
        if (!SceneInstance.IsCurrent(slot.Instance)) slot.Instance = Scene.FindObjectOfType<T>();
    }

    protected override void OnDestroy()
    {
        // Only a scene that quits stops making it: a reset destroys every object and starts the game over.
        if (GameObject.Scene.IsQuitting) SceneInstance.Slot<T>(GameObject.Scene).Quitting = true;
    }
}
