using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The look a UI picture is drawn with. The interface has one shared material: the grey one for locked or
/// finished items; null is the normal look.
/// </summary>
public sealed class UiMaterial(string name, bool grey)
{
    public string Name { get; } = name;

    /// <summary>Pictures drawn with this material are desaturated.</summary>
    public bool Grey { get; } = grey;

    /// <summary>Draws <paramref name="graphic"/> with <paramref name="material"/> (null: the normal look).</summary>
    public static void Apply(Graphic? graphic, UiMaterial? material)
    {
        if (graphic is null) return;
        graphic.Grey = material is { Grey: true };
    }
}

/// <summary>
/// The root UI surface: the canvas every screen layer lives on, the shared UI assets (the upgrade burst, the ad
/// icon, the grey material) and the full-screen glow that brightens as the tap power builds.
/// </summary>
public class CanvasManager : SingletonMono<CanvasManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private KnifeManager? mKnives;
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(Scene);

    /// <summary>Seconds the tap-power glow takes to reach a new brightness.</summary>
    public const float sGlowFadeTime = 0.3f;

    /// <summary>Full-screen image used as the tap-power glow.</summary>
    public Image? FXImage;

    /// <summary>The canvas's event system object (a scene reference only).</summary>
    public GameObject? EventSystem;

    /// <summary>The upgrade burst the rows create on the canvas.</summary>
    public Prefab? UpgradeFX;

    /// <summary>Shown on price buttons that need a video.</summary>
    public Sprite? AdsIcon;

    public UiMaterial? _GrayscaleMat = new("Grayscale", true);

    private RectTransform? mRectTransform;
    private KnifeManager? mKnifeManager;

    public UiMaterial? GrayscaleMat => _GrayscaleMat;

    /// <summary>The root canvas this manager sits on.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    protected override void Start()
    {
        mRectTransform = GetComponent<RectTransform>();
        if (FXImage is not null) FXImage.Color = FXImage.Color with { A = 0 };
        mKnifeManager = Knives;
        mKnifeManager.EventTapPowerChanged += OnTapPowerChanged;
    }

    protected override void OnDestroy()
    {
        if (mKnifeManager.Alive()) mKnifeManager!.EventTapPowerChanged -= OnTapPowerChanged;
    }

    /// <summary>Fades the glow towards (p − 1) ÷ 3: dark at the resting power 1, brighter as taps build it.</summary>
    public void OnTapPowerChanged(float p)
    {
        if (FXImage is null) return;
        FXImage.DOKill();
        FXImage.DOFade(Math.Clamp((p - 1f) / 3f, 0f, 1f), sGlowFadeTime);
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 GetUISize() => Rect()?.Size ?? new Vector2(1080f, 1920f);

    /// <summary>A viewport point (0..1, origin lower left) as a canvas point (origin at the centre).</summary>
    public Vector3 ViewportToCanvasPoint(Vector3 vp)
    {
        var size = GetUISize();
        return new Vector3((vp.X - 0.5f) * size.X, (vp.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>A canvas point as a viewport fraction, with the canvas's own scale taken out.</summary>
    public Vector3 CanvasPointToViewport(Vector3 cp)
    {
        var size = GetUISize();
        var scale = Transform.LocalScale;
        float w = size.X * scale.X, h = size.Y * scale.Y;
        return new Vector3(w != 0f ? cp.X / w : 0f, h != 0f ? cp.Y / h : 0f, 0f);
    }

    private RectTransform? Rect() => mRectTransform ??= GetComponent<RectTransform>();
}
