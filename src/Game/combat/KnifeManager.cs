using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Makes every projectile that flies at the enemy and decides where it starts and where it goes: one timer per
/// unlocked knife kind (the idle damage), the player's taps and held finger (with the tap power that rises and
/// decays), and the shapes of the booster volleys and the 50-knife storm.
/// </summary>
public class KnifeManager : SingletonMono<KnifeManager>
{
    /// <summary>Tap throws per second at most.</summary>
    public static readonly float sMaxKnifePerSecond = 15f;

    /// <summary>Throws per second at most while the finger is held.</summary>
    public static readonly float sMaxKnifeByDrapPerSecond = 3f;

    /// <summary>Spark shown when a knife bounces off a shield.</summary>
    public GameObject? KnifeHitFX;

    /// <summary>Knife templates by roster index.</summary>
    public KnifeController?[] KnifeTemplates = [];

    /// <summary>Booster projectile templates by booster kind.</summary>
    public KnifeController?[] BoosterKnifeTemplates = [];

    public SlashFX? SlashFXTemplate;

    /// <summary>Juice splash on a cut.</summary>
    public ParticleSystem? PaintFX;

    public TapFX? TapFXTemplate;

    /// <summary>Trail attached to knives while the tap power is above 1, and to the storm's knives.</summary>
    public GameObject? KnifeTrail;

    private bool mStartThrowKnife;
    private readonly List<float> mThrowTimer = new(18);
    private float mMutilRateByTap;
    private ObjectPool? mTapFXPool;
    public float fTapTimer = -999f;
    private bool mIsPointerDown;
    private Vector2 mTouchPos;
    private int mTapKnifeIndex;

    /// <summary>The tap power changed (the power gauge and the screen tint listen).</summary>
    public event Action<float>? EventTapPowerChanged;

    /// <summary>The player tapped (not raised for a held finger).</summary>
    public event Action? EventOnTap;

    public KnifeManager()
    {
        mMutilRateByTap = 1f;
    }

    public void Init()
    {
        mStartThrowKnife = true;
        if (TapFXTemplate.Alive()) mTapFXPool = ObjectPool.GetPool(TapFXTemplate);
    }

    protected override void Update()
    {
        if (!mStartThrowKnife) return;
        if (mMutilRateByTap > 1f)
        {
            mMutilRateByTap = MathF.Max(1f, mMutilRateByTap - 3f * Time.DeltaTime);
            EventTapPowerChanged?.Invoke(mMutilRateByTap);
        }
        if (mIsPointerDown) OnTouch(mTouchPos, true);
    }

    public float GetTapPower() => mMutilRateByTap;

    public void OnTouch(Vector2 touchPos, bool byDrap)
    {
        mMutilRateByTap = MathF.Min(3f, mMutilRateByTap + 0.2f);
        EventTapPowerChanged?.Invoke(mMutilRateByTap);
        if (!byDrap) EventOnTap?.Invoke();
        mTapKnifeIndex %= Math.Max(1, mThrowTimer.Count);
    }

    public void OnPointerDown(Vector2 touchPos)
    {
        mIsPointerDown = true;
        mTouchPos = touchPos;
    }

    public void OnPointerUp() => mIsPointerDown = false;

    public void OnDrag(Vector2 touchPos) => mTouchPos = touchPos;

    public void GenerateKnifeAndThrow(int knifeIndex)
    {
    }

    public void GenerateKnifeAndThrowByTap(Vector2 touchPos)
    {
    }

    public void PlayBooster(BoosterManager.eBoosterType type)
    {
    }

    public void GenerateBoosterKnifeAndThrow(BoosterManager.eBoosterType type)
    {
    }

    public void GenerateAndThrowThreeKnife()
    {
    }

    public void GenerateAndThrowShuriken()
    {
    }

    public void PlayCooldownBooster()
    {
    }
}
