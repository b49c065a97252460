using System.Diagnostics.CodeAnalysis;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene's record of one manager type: the instance its accessor hands out and whether the run has begun
/// shutting down for that type. It lives in the scene's <see cref="SceneState"/>, so a new scene (a new run, a
/// test) starts with none; the composition root (or a test) fills <see cref="Instance"/>.
/// </summary>
public sealed class SingletonSlot<T> where T : class
{
    public T? Instance;

    /// <summary>A <typeparamref name="T"/> was destroyed in this scene: the accessors that honour quitting stop creating.</summary>
    public bool Quitting;

    internal readonly Lock Gate = new();
}

/// <summary>Where the scene managers keep their instance, and what "the stored instance is still there" means.</summary>
internal static class SceneInstance
{
    /// <summary>The current scene's slot for <typeparamref name="T"/>, made on first use.</summary>
    public static SingletonSlot<T> Slot<T>() where T : class => Scene.Current.State.Get<SingletonSlot<T>>();

    /// <summary>The slot of <paramref name="scene"/> (the one a component lives in), made on first use.</summary>
    public static SingletonSlot<T> Slot<T>(Scene scene) where T : class => scene.State.Get<SingletonSlot<T>>();

    /// <summary>The current scene's slot, or null when no scene runs or none was made.</summary>
    public static SingletonSlot<T>? FindSlot<T>() where T : class => Scene.CurrentOrNull?.State.Find<SingletonSlot<T>>();

    /// <summary>Not null and not destroyed (the slot belongs to one scene, so its instance is of that scene).</summary>
    public static bool IsCurrent([NotNullWhen(true)] Component? c) => c is not null && !c.IsDestroyed;

    /// <summary>
    /// The first active <typeparamref name="T"/> of <paramref name="scene"/>, or a new one on an object named
    /// <paramref name="objectName"/>. In a scene the composition root built, a manager made here is one the root
    /// missed (or one asked for after it was destroyed): it is made all the same, and the log says so.
    /// </summary>
    public static T FindOrCreate<T>(Scene scene, string objectName) where T : Component, new()
    {
        var found = scene.FindObjectOfType<T>();
        if (found is not null) return found;
        SceneManagers.ReportLateCreation(scene, typeof(T));
        return new GameObject(scene, objectName).AddComponent<T>();
    }
}
