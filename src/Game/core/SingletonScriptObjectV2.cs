using System.Reflection;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A data asset reached through <see cref="Ins"/>: loaded on first use from "GameAssets/" + the type's short name,
/// after which its method named "Init" (any visibility, inherited too) runs once per load.
/// </summary>
public abstract class SingletonScriptObjectV2<T> where T : class
{
    protected static T? _instance;

    // The resource set the asset came from: a new scene with other resources loads its own copy.
    private static Resources? sLoadedFrom;

    public static T? Ins
    {
        get
        {
            if (_instance is not null && ReferenceEquals(sLoadedFrom, CurrentResources())) return _instance;
            Reload();
            return _instance;
        }
    }

    /// <summary>Loads the asset again and runs its "Init".</summary>
    public static void Reload()
    {
        var resources = CurrentResources();
        sLoadedFrom = resources;
        _instance = resources?.Load<T>("GameAssets/" + typeof(T).Name);
        if (_instance is not null) CallInitMethod();
    }

    private static Resources? CurrentResources() => Scene.HasCurrent ? Scene.Current.Services.Resources : null;

    private static void CallInitMethod()
    {
        if (_instance is null) return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = _instance.GetType(); t is not null; t = t.BaseType)
        {
            var init = t.GetMethod("Init", flags, Type.EmptyTypes);
            if (init is null) continue;
            try
            {
                init.Invoke(_instance, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{typeof(T).Name}.Init failed: {e.InnerException ?? e}");
            }
            return;
        }
    }
}
