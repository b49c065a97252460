using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The boss announcement: the screen dims in a band, the banner slams in from the left under a glowing emblem,
/// holds, then slides away to the right. Runs on real time; the level manager removes it after 5 s.
/// </summary>
public class FightBossFX : Component
{
    public SpriteRenderer? Dim;

    public const float IN_TIME = 0.35f;
    public const float HOLD_TIME = 1.6f;
    public const float OUT_TIME = 0.3f;

    private float mTimer;
    private Transform? mBanner;
    private Transform? mEmblem;
    private Transform? mRays;
    private SpriteRenderer? mRaysRenderer;
    private SpriteRenderer? mEmblemRenderer;

    protected override void Start()
    {
        Transform.Position = CombatScene.EnemyPosition + new Vector3(0f, 0.4f, 0f);
        mBanner = Transform.Find("Banner");
        mEmblem = Transform.Find("Emblem");
        mRays = Transform.Find("Rays");
        mRaysRenderer = mRays?.GameObject.GetComponent<SpriteRenderer>();
        mEmblemRenderer = mEmblem?.GameObject.GetComponent<SpriteRenderer>();
        Apply();
    }

    protected override void Update()
    {
        mTimer += Scene.Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = mTimer;
        float outStart = IN_TIME + HOLD_TIME;
        // the banner: in from the left with a little overshoot, out to the right
        float x;
        if (t < IN_TIME) x = -12f * (1f - Easing.Evaluate(Ease.OutBack, t / IN_TIME));
        else if (t < outStart) x = 0f;
        else x = 12f * Easing.Evaluate(Ease.InCubic, Math.Clamp((t - outStart) / OUT_TIME, 0f, 1f));
        if (mBanner is not null) mBanner.LocalPosition = new Vector3(x, 0f, 0f);

        float show = t < IN_TIME ? t / IN_TIME : t < outStart ? 1f : 1f - Math.Clamp((t - outStart) / OUT_TIME, 0f, 1f);
        if (Dim is not null) Dim.Color = Color.Black.WithAlpha(0.45f * show);
        if (mRays is not null)
        {
            mRays.LocalRotation = t * 40f;
            if (mRaysRenderer is not null) mRaysRenderer.Color = new Color(255, 120, 90).WithAlpha(0.75f * show);
        }
        if (mEmblem is not null)
        {
            float pop = t < IN_TIME ? Easing.Evaluate(Ease.OutBack, Math.Clamp(t / IN_TIME, 0f, 1f)) : 1f + 0.06f * MathF.Sin((t - IN_TIME) * 9f);
            float s = 0.9f * pop * (t < outStart ? 1f : show);
            mEmblem.LocalScale = new Vector3(s, s, 1f);
            if (mEmblemRenderer is not null) mEmblemRenderer.Color = Color.White.WithAlpha(show);
        }
    }
}
