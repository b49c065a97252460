using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The container of a scene's managers: the composition root makes each manager into the scene that owns it and
/// keeps it in that scene's state, where the static accessors (<c>X.instance</c>) and the components of that
/// scene (<c>X.Of(Scene)</c>) find it. Once the root has made them all (<see cref="Seal"/>), an accessor that
/// finds none is a fault of the composition: the manager is still made, so play goes on, and a warning names it.
/// A scene built piece by piece (a test that builds only what it looks at) is never sealed: there a manager is
/// made on first use, without a word.
/// </summary>
public static class SceneManagers
{
    private sealed class Composition
    {
        public bool Sealed;
    }

    /// <summary>Makes a <typeparamref name="T"/> on a new root object named <paramref name="objectName"/> and keeps it as the scene's one.</summary>
    /// <param name="setup">Scene values set before its Awake runs.</param>
    public static T Make<T>(Scene scene, string objectName, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(scene, objectName);
        var made = setup is null ? go.AddComponent<T>() : go.AddComponent(setup);
        return Keep(scene, made);
    }

    /// <summary>Keeps <paramref name="made"/>, built by a piece of the scene (the fight, the menu), as the scene's <typeparamref name="T"/>.</summary>
    public static T Keep<T>(Scene scene, T made) where T : Component
    {
        SceneInstance.Slot<T>(scene).Instance = made;
        return made;
    }

    /// <summary>Keeps the <typeparamref name="T"/> a piece of the scene just built (the fight, the menu) as the scene's one; a piece that made none is a fault of the build.</summary>
    public static T Adopt<T>(Scene scene) where T : Component
    {
        var made = scene.FindObjectOfType<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"The scene was built without a {typeof(T).Name}.");
        return Keep(scene, made);
    }

    /// <summary>Makes the scene's plain (object, not component) <typeparamref name="T"/> unless a test put one in first.</summary>
    public static T MakePlain<T>(Scene scene) where T : class, new() => scene.State.GetOrAdd(scene, static s => Owned(new T(), s));

    /// <summary>Tells a plain manager the scene that keeps it.</summary>
    internal static T Owned<T>(T made, Scene scene)
    {
        (made as ISceneOwned)?.Attach(scene);
        return made;
    }

    /// <summary>The root has made every manager of <paramref name="scene"/>.</summary>
    public static void Seal(Scene scene) => scene.State.Get<Composition>().Sealed = true;

    /// <summary>The scene is being torn down to be composed again (a reset): until then a manager asked for is made quietly, as before the first build.</summary>
    public static void Unseal(Scene scene)
    {
        if (scene.State.Find<Composition>() is { } c) c.Sealed = false;
    }

    /// <summary>True once the composition root has made every manager of <paramref name="scene"/>.</summary>
    public static bool IsSealed(Scene scene) => scene.State.Find<Composition>()?.Sealed ?? false;

    internal static void ReportLateCreation(Scene scene, Type type)
    {
        if (IsSealed(scene) && !scene.IsQuitting)
            Log.Warning($"[Managers] {type.Name} was asked for but the composition root did not make one in this scene; making it now.");
    }
}

/// <summary>A plain manager that learns the scene keeping it when that scene makes it.</summary>
public interface ISceneOwned
{
    void Attach(Scene scene);
}
