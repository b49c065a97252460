using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene manager that registers itself: the first one created becomes <see cref="instance"/>; a second one
/// stays alive but does not replace it. Never searches or creates. The reference is kept by the running scene.
/// </summary>
public abstract class ManualSingletonMono<T> : Component where T : ManualSingletonMono<T>
{
    public static T? instance
    {
        get
        {
            var s = SceneInstance.FindSlot<T>()?.Instance;
            return SceneInstance.IsCurrent(s) ? s : null;
        }
        set => SceneInstance.Slot<T>().Instance = value;
    }

    protected override void Awake()
    {
        var slot = SceneInstance.Slot<T>(GameObject.Scene);
        if (!SceneInstance.IsCurrent(slot.Instance)) slot.Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        var slot = GameObject.Scene.State.Find<SingletonSlot<T>>();
        if (slot is not null && ReferenceEquals(slot.Instance, this)) slot.Instance = null;
    }
}
