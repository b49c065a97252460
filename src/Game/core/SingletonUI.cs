using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The empty base of the game's UI behaviours.</summary>
public abstract class UIBehaviour : Component
{
}

/// <summary>A UI manager reached through <see cref="instance"/>; finds or creates exactly like <see cref="SingletonMono{T}"/>.</summary>
public abstract class SingletonUI<T> : UIBehaviour where T : Component, new()
{
    private static T? singleton;

    public static T instance
    {
        get
        {
            if (!SceneInstance.IsCurrent(singleton)) singleton = SceneInstance.FindOrCreate<T>("[@" + typeof(T).Name + "]");
            return singleton;
        }
    }

    public static bool IsInstanceValid() => SceneInstance.IsCurrent(singleton);
}
