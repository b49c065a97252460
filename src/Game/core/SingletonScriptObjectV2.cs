using System.Reflection;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A data asset reached through <see cref="Ins"/>: loaded on first use from "GameAssets/" + the type's short name,
/// after which its method named "Init" (any visibility, inherited too) runs once per load.
/// </summary>
public abstract class SingletonScriptObjectV2<T> where T : class
{
    // The scene keeps the loaded asset: a new scene (with its own resources) loads its own copy.
    private sealed class Loaded
    {
        public T? Asset;
        public bool Done;
    }

    public static T? Ins
    {
        get
        {
            var scene = Scene.CurrentOrNull;
            if (scene is null) return null;
            var loaded = scene.State.Get<Loaded>();
            if (!loaded.Done || loaded.Asset is null) Reload();
            return loaded.Asset;
        }
    }

    /// <summary>Loads the asset again and runs its "Init".</summary>
    public static void Reload()
    {
        var scene = Scene.CurrentOrNull;
        if (scene is null) return;
        var loaded = scene.State.Get<Loaded>();
        loaded.Done = true;
        loaded.Asset = scene.Services.Resources.Load<T>("GameAssets/" + typeof(T).Name);
        if (loaded.Asset is not null) CallInitMethod(loaded.Asset);
    }

    private static void CallInitMethod(T asset)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = asset.GetType(); t is not null; t = t.BaseType)
        {
            var init = t.GetMethod("Init", flags, Type.EmptyTypes);
            if (init is null) continue;
            try
            {
                init.Invoke(asset, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{typeof(T).Name}.Init failed: {e.InnerException ?? e}");
            }
            return;
        }
    }
}
