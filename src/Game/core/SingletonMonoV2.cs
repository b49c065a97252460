using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The service layer's scene singleton: <see cref="Ins"/> finds or creates "(Singleton) FullTypeName"; after any
/// <typeparamref name="T"/> has been destroyed it stops creating and answers what it holds (null).
/// Derived classes override <see cref="Awake"/>, <see cref="Start"/> and <see cref="OnDestroy"/> and call the base.
/// </summary>
/// <remarks>One scene per run and no scene loads, so root objects already persist for the whole run.</remarks>
public abstract class SingletonMonoV2<T> : Component where T : Component, new()
{
    protected static T? _instance;

    private static Scene? sQuittingScene;

    protected static bool applicationIsQuitting => sQuittingScene is not null && Scene.HasCurrent && ReferenceEquals(sQuittingScene, Scene.Current);

    public static T? Ins
    {
        get
        {
            if (SceneInstance.IsCurrent(_instance)) return _instance;
            if (applicationIsQuitting) return null;
            _instance = SceneInstance.FindOrCreate<T>("(Singleton) " + typeof(T).FullName);
            return _instance;
        }
    }

    protected override void Awake()
    {
    }

    protected override void Start()
    {
        if (!SceneInstance.IsCurrent(_instance)) _instance = Scene.FindObjectOfType<T>();
    }

    protected override void OnDestroy()
    {
        sQuittingScene = GameObject.Scene;
    }
}
