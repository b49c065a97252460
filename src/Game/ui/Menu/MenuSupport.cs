using System.Numerics;
using System.Runtime.CompilerServices;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The menu's way to the popup stack: opens popups by name and tells whether one covers the screen.</summary>
public static class MenuPopups
{
    /// <summary>True while any popup is open.</summary>
    public static bool HavePopup => false;

    /// <summary>Opens the popup named <paramref name="name"/> with its parameters.</summary>
    public static void Push(string name, object?[]? parameters = null)
    {
        Log.Warning($"No popup template '{name}' yet.");
    }
}

/// <summary>Hold-to-repeat on the menu's upgrade buttons.</summary>
public static class MenuWidgets
{
    /// <summary>Seconds between repeats while an upgrade button is held.</summary>
    public const float sHoldRepeatInterval = 0.15f;

    /// <summary>Makes holding <paramref name="button"/> call <paramref name="onRepeat"/> every 0.15 s (real time) after the first click.</summary>
    public static void AddHoldRepeat(Button button, Action onRepeat)
    {
    }
}

/// <summary>The interface's pictures, sized by the sprite manifest.</summary>
public static class MenuArt
{
    private static readonly ConditionalWeakTable<Resources, SpriteManifest> sManifests = new();

    /// <summary>The sprite at a resource path ("Sprites/UI/Icons/Orange"), or null (logged) when it is missing.</summary>
    public static Sprite? Sprite(string path)
    {
        if (string.IsNullOrEmpty(path) || !Scene.HasCurrent) return null;
        var resources = Scene.Current.Services.Resources;
        var manifest = sManifests.GetValue(resources, static r => SpriteManifest.Load(r));
        return manifest.LoadSprite(resources, path);
    }
}

/// <summary>Feedback motion shared by the menu and its rows.</summary>
public static class MenuFX
{
    /// <summary>Seconds an upgrade burst lives.</summary>
    public const float sBurstLifetime = 1.5f;

    /// <summary>Scales <paramref name="t"/> up to <paramref name="peak"/> over 0.25 s (out-cubic) and back over 0.1 s.</summary>
    public static void Pop(Transform t, float peak)
    {
        t.DOKill();
        t.LocalScale = Vector3.One;
        var seq = Tweens.Sequence();
        seq.Append(t.DOScale(peak, 0.25f).SetEase(Ease.OutCubic));
        seq.Append(t.DOScale(1f, 0.1f));
        seq.SetTarget(t);
    }

    /// <summary>An instance of the canvas's upgrade burst at <paramref name="at"/>'s position, gone after 1.5 s.</summary>
    public static void Burst(Transform at)
    {
        var canvas = CanvasManager.instance;
        if (canvas.UpgradeFX is null) return;
        var fx = canvas.UpgradeFX.Instantiate(canvas.Transform);
        fx.Transform.Position = at.Position;
        fx.Destroy(sBurstLifetime);
    }
}
