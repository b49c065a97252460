using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene manager whose find-or-create step runs under a lock. Once any <typeparamref name="T"/> is destroyed
/// the run is shutting down: <see cref="Instance"/> then warns and answers null for the rest of that scene.
/// </summary>
/// <remarks>
/// Our runtime runs one scene per game run and never unloads it, so every object already lives as long as the
/// run: "persist across scene loads" needs no work here.
/// </remarks>
public abstract class Singleton_Template<T> : Component where T : Component, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    // The scene in which a T was destroyed; the shutdown flag holds for that scene only (a later scene is a new run).
    private static Scene? sQuittingScene;

    protected static bool applicationIsQuitting => sQuittingScene is not null && Scene.HasCurrent && ReferenceEquals(sQuittingScene, Scene.Current);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T) + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!SceneInstance.IsCurrent(_instance))
                {
                    var scene = Scene.Current;
                    var all = new List<T>(2);
                    scene.FindObjectsOfType(all);
                    _instance = all.Count > 0 ? all[0] : null;
                    if (all.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    }
                    else if (_instance is null)
                    {
                        var go = new GameObject(scene, "(singleton) " + typeof(T).FullName);
                        _instance = go.AddComponent<T>();
                        Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + go + "' was created as a persistent object.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance.GameObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        sQuittingScene = GameObject.Scene;
    }
}
