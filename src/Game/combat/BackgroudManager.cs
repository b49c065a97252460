/*
 * Shows one of Sprites behind the play field and hands the same picture to the camera as its
 * Backdrop. Start scales the object and fills an empty renderer with the first sprite; ChangeBG
 * later swaps in a random one. Both look up the renderers before using them.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The picture behind the play field; a new one cross-fades in at level-up.</summary>
public class BackgroudManager : SingletonMono<BackgroudManager>
{
    public Sprite[] Sprites = [];
    private SpriteRenderer? mBGSpriteRenderer;
    private SpriteRenderer? mFadeBG;

    public SpriteRenderer? Renderer => mBGSpriteRenderer;
    public Sprite? CurrentSprite => mBGSpriteRenderer?.Sprite;

    protected override void Awake() => FindRenderers();

    protected override void Start()
    {
        // Sized to cover the screen; the background pictures are made for a 9:16 view 16 units tall.
        var screen = Scene.ScreenSize;
        // A 9:16 screen gives 0.5625 / 0.5 * 1.1 = 1.2375; zero height falls back to 1.
        float s = screen.Y > 0 ? screen.X / screen.Y / 0.5f * 1.1f : 1f;
        Transform.LocalScale = new Vector3(s, s, s);
        FindRenderers();
        if (mBGSpriteRenderer is not null && mBGSpriteRenderer.Sprite is null && Sprites.Length > 0) mBGSpriteRenderer.Sprite = Sprites[0];
        Scene.Camera.Backdrop = mBGSpriteRenderer?.Sprite;
    }

    private void FindRenderers()
    {
        mBGSpriteRenderer ??= GetComponent<SpriteRenderer>();
        mFadeBG ??= Transform.Find("FadeBG")?.GameObject.GetComponent<SpriteRenderer>();
    }

    public void ChangeBG()
    {
        FindRenderers();
        if (Sprites.Length == 0 || mBGSpriteRenderer is null) return;
        var next = Sprites[Scene.Services.Random.Next(Sprites.Length)];
        // The draw can repeat the current picture, which then stays without a fade.
        if (ReferenceEquals(next, mBGSpriteRenderer.Sprite)) return;
        if (mFadeBG is not null)
        {
            mFadeBG.DOKill();
            // Must run before the swap below, or the old picture is lost.
            mFadeBG.Sprite = mBGSpriteRenderer.Sprite;
            mFadeBG.Color = Color.White;
            mFadeBG.DOFade(0f, 0.2f);
        }
        mBGSpriteRenderer.Sprite = next;
        Scene.Camera.Backdrop = next;
    }
}
