using System.Numerics;
using System.Runtime.CompilerServices;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Hold-to-repeat on the menu's upgrade buttons.</summary>
public static class MenuWidgets
{
    /// <summary>Seconds between repeats while an upgrade button is held.</summary>
    public const float sHoldRepeatInterval = HoldButton.sDefaultRateTime;

    /// <summary>
    /// Holding <paramref name="button"/> repeats its click after 0.4 s, then every 0.15 s of real time; <paramref name="canRepeat"/>,
    /// when given, holds the repeat back (a press that asks for a video or an evolution asks once).
    /// </summary>
    public static HoldButton AddHoldRepeat(Button button, Func<bool>? canRepeat = null)
    {
        var hold = button.GetComponent<HoldButton>() ?? button.GameObject.AddComponent<HoldButton>();
        hold.RateTime = sHoldRepeatInterval;
        hold.CanRepeat = canRepeat;
        return hold;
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
    /// <summary>
    /// Scales <paramref name="t"/> from 1 up to <paramref name="peak"/> over <paramref name="up"/> seconds (out-cubic)
    /// and back to 1 over <paramref name="down"/>, stopping any pulse still running on it.
    /// </summary>
    public static void Pop(Transform t, float peak, float up = 0.25f, float down = 0.1f)
    {
        t.DOKill();
        t.LocalScale = Vector3.One;
        var seq = Tweens.Sequence(t.GameObject.Scene);
        seq.Append(t.DOScale(peak, up).SetEase(Ease.OutCubic));
        seq.Append(t.DOScale(1f, down));
        seq.SetTarget(t);
    }

    /// <summary>An instance of the canvas's upgrade burst at <paramref name="at"/>'s position; it ends after two seconds.</summary>
    public static void Burst(Transform at)
    {
        var canvas = CanvasManager.Of(at.GameObject.Scene);
        if (canvas.UpgradeFX is null) return;
        var fx = UpgradeBurst.Spawn(canvas.UpgradeFX, canvas.Transform);
        // The burst centres on the button's rectangle, wherever its pivot is.
        var centre = at.GameObject.GetComponent<RectTransform>() is { } rt ? at.TransformPoint(rt.Rect.Center) : new Vector2(at.Position.X, at.Position.Y);
        fx.Transform.Position = new Vector3(centre, at.Position.Z);
    }
}
