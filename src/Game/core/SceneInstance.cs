using System.Diagnostics.CodeAnalysis;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// What "this stored instance is still there" means for the scene singletons: not null, not destroyed, and
/// part of the scene being run. A process may run many scenes one after another (every test does), so an
/// instance left behind by an older scene counts as missing and is looked up again.
/// </summary>
internal static class SceneInstance
{
    public static bool IsCurrent([NotNullWhen(true)] Component? c)
    {
        if (c is null || c.IsDestroyed) return false;
        return !Scene.HasCurrent || ReferenceEquals(c.GameObject.Scene, Scene.Current);
    }

    /// <summary>The first active <typeparamref name="T"/> of the current scene, or a new one on an object named <paramref name="objectName"/>.</summary>
    public static T FindOrCreate<T>(string objectName) where T : Component, new()
    {
        var scene = Scene.Current;
        var found = scene.FindObjectOfType<T>();
        if (found is not null) return found;
        return new GameObject(scene, objectName).AddComponent<T>();
    }
}
