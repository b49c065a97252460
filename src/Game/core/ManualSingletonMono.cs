using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A scene manager that registers itself: the first one created becomes <see cref="instance"/>; a second one
/// stays alive but does not replace it. Never searches or creates.
/// </summary>
public abstract class ManualSingletonMono<T> : Component where T : ManualSingletonMono<T>
{
    private static T? sInstance;

    public static T? instance
    {
        get => SceneInstance.IsCurrent(sInstance) ? sInstance : null;
        set => sInstance = value;
    }

    protected override void Awake()
    {
        if (instance is null) sInstance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }
}
