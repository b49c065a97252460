using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The empty base of the game's UI behaviours.</summary>
public abstract class UIBehaviour : Component
{
}

/// <summary>A UI manager reached through <see cref="instance"/>; finds or creates exactly like <see cref="SingletonMono{T}"/>.</summary>
public abstract class SingletonUI<T> : UIBehaviour where T : Component, new()
{
    public static T instance
    {
        get
        {
            var slot = SceneInstance.Slot<T>();
            var s = slot.Instance;
            if (!SceneInstance.IsCurrent(s)) slot.Instance = s = SceneInstance.FindOrCreate<T>("[@" + typeof(T).Name + "]");
            return s;
        }
    }

    public static bool IsInstanceValid() => SceneInstance.IsCurrent(SceneInstance.FindSlot<T>()?.Instance);
}
