using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A plain single-instance manager (an object, not a component), kept by its scene: the composition root makes it
/// (<see cref="SceneManagers.MakePlain{T}"/>), a new scene (a new launch of the game, a test) gets a fresh one.
/// </summary>
public abstract class Singleton<T> where T : class, new()
{
    /// <summary>The running scene's instance.</summary>
    public static T instance => Of(Scene.Current);

    /// <summary>The instance of <paramref name="scene"/> (a component asks with its own scene).</summary>
    public static T Of(Scene scene) => scene.State.GetOrAdd(scene, static s =>
    {
        SceneManagers.ReportLateCreation(s, typeof(T));
        return new T();
    });
}
