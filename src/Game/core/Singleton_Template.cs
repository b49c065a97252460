using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene manager whose find-or-create step runs under a lock. Once the scene quits and a
/// <typeparamref name="T"/> is destroyed, <see cref="Instance"/> warns and answers null for the rest of that scene; one
/// destroyed while the game goes on (a reset starting over) is made again when next asked for.
/// </summary>
/// <remarks>
/// Our runtime runs one scene per game run and never unloads it, so every object already lives as long as the
/// run: "persist across scene loads" needs no work here. The instance and the quitting flag are kept by the
/// running scene.
/// </remarks>
public abstract class Singleton_Template<T> : Component where T : Component, new()
{
    protected static bool applicationIsQuitting => SceneInstance.FindSlot<T>()?.Quitting ?? false;

    /// <summary>The running scene's instance.</summary>
    public static T? Instance => Of(Scene.Current);

    /// <summary>The name of the object a lookup that finds none makes it on (the composition root uses the same).</summary>
    public static string ObjectName => "(singleton) " + typeof(T).FullName;

    /// <summary>The instance of <paramref name="scene"/>; null once that scene quits and its one was destroyed.</summary>
    public static T? Of(Scene scene)
    {
        var slot = SceneInstance.Slot<T>(scene);
        if (slot.Quitting)
        {
            Log.Warning("[Singleton] Instance '" + typeof(T) + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (slot.Gate)
        {
            if (!SceneInstance.IsCurrent(slot.Instance))
            {
                var all = new List<T>(2);
                scene.FindObjectsOfType(all);
                slot.Instance = all.Count > 0 ? all[0] : null;
                if (all.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                }
                else if (slot.Instance is null)
                {
                    SceneManagers.ReportLateCreation(scene, typeof(T));
                    var go = new GameObject(scene, ObjectName);
                    slot.Instance = go.AddComponent<T>();
                    Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + go + "' was created as a persistent object.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + slot.Instance.GameObject.Name);
                }
            }
            return slot.Instance;
        }
    }

    protected override void OnDestroy()
    {
        // Only a scene that quits stops making it: a reset destroys every object and starts the game over.
        if (GameObject.Scene.IsQuitting) SceneInstance.Slot<T>(GameObject.Scene).Quitting = true;
    }
}
