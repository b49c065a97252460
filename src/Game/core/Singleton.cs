using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A plain single-instance manager (an object, not a component), kept by its scene: the composition root makes it
/// (<see cref="SceneManagers.MakePlain{T}"/>), a new scene (a new launch of the game, a test) gets a fresh one.
/// </summary>
public abstract class Singleton<T> : ISceneOwned where T : class, new()
{
    private Scene? mScene;

    /// <summary>The running scene's instance.</summary>
    public static T instance => Of(Scene.Current);

    /// <summary>The instance of <paramref name="scene"/> (a component asks with its own scene).</summary>
    public static T Of(Scene scene) => scene.State.GetOrAdd(scene, static s =>
    {
        SceneManagers.ReportLateCreation(s, typeof(T));
        return SceneManagers.Owned(new T(), s);
    });

    /// <summary>The scene that keeps this manager (the running one for an instance made apart from any scene).</summary>
    protected Scene OwnScene => mScene ?? Scene.Current;

    void ISceneOwned.Attach(Scene scene) => mScene ??= scene;
}
