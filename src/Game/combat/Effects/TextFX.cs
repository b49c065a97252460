using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A floating number (damage, a reward): pops in, rises 1.2 units (over 5 s when white, else 1 s), fades at the
/// end and goes back to its pool.
/// </summary>
public class TextFX : PooledObject
{
    /// <summary>World units of text height per point of font size.</summary>
    public const float sUnitsPerFontSize = 1f / 80f;

    public const float sRise = 1.2f;

    // PERF: hits repeat the same few powers; their "-{0}" texts are made once a run (the texts depend on the power
    // and the player's number notation alone).
    private sealed class DamageTexts : Dictionary<(BigInteger, eNumberNotation), string>
    {
        public DamageTexts() : base(64)
        {
        }
    }

    private const int sMaxDamageTexts = 512;

    /// <summary>"-{0}" with the power's display text, the same string object for the same power and notation.</summary>
    public static string DamageText(BigInteger power)
    {
        var state = Scene.CurrentOrNull?.State;
        var notation = state?.Find<GameSetting>()?.Notation ?? eNumberNotation.Suffix;
        if (state is null) return "-" + power.ToDisplayString(notation);
        var texts = state.Get<DamageTexts>();
        if (texts.TryGetValue((power, notation), out var text)) return text;
        if (texts.Count >= sMaxDamageTexts) texts.Clear();
        text = "-" + power.ToDisplayString(notation);
        texts[(power, notation)] = text;
        return text;
    }

    /// <summary>
    /// World width a text of <paramref name="fontSize"/> takes, a little generous (the outline, the pop); the
    /// game's figures and signs are about 0.6 of the line height wide.
    /// </summary>
    public static float WidthOf(string text, int fontSize) => (text.Length * 0.6f + 0.4f) * fontSize * sUnitsPerFontSize;

    private OutlinedText? mText;
    private Vector3 mFrom;
    private float mTime;
    private float mPopTime;
    private int mLife;
    private float mDuration;
    private bool mRunning;
    private byte mAlpha = 255;

    public OutlinedText? Text => mText ??= GetComponentInChildren<OutlinedText>(true);

    /// <summary>Seconds the rise takes for this text.</summary>
    public float Duration => mDuration;

    /// <summary>Changes with every <see cref="Init"/>: a holder of this text can tell when the pool gave it to another number.</summary>
    public int Life => mLife;

    /// <summary>Still rising from the <see cref="Init"/> whose <see cref="Life"/> was <paramref name="life"/>.</summary>
    public bool IsShowing(int life) => mRunning && mLife == life;

    /// <summary>Shows <paramref name="text"/> instead (a number that grew) and pops again; the rise goes on.</summary>
    public void Retext(string text)
    {
        if (Text is { } label) label.Text = text;
        mPopTime = 0f;
    }

    public void Init(string text, Vector3 position, Color color, int fontSize)
    {
        var label = Text;
        if (label is not null)
        {
            label.Text = text;
            label.Color = color;
            label.Size = fontSize * sUnitsPerFontSize;
            mAlpha = color.A;
        }
        Transform.DOKill();
        Transform.Position = position;
        Transform.LocalScale = Vector3.One;
        mFrom = position;
        mDuration = color == Color.White ? 5f : 1f;
        mTime = 0;
        mPopTime = 0;
        mLife++;
        mRunning = true;
    }

    protected override void Update()
    {
        if (!mRunning) return;
        mTime += Scene.Time.DeltaTime;
        mPopTime += Scene.Time.DeltaTime;
        float t = MathF.Min(1f, mTime / mDuration);
        Transform.Position = mFrom + new Vector3(0, sRise * Easing.Evaluate(Ease.OutQuad, t), 0);

        // A quick pop, then a fade over the last third.
        float pop = MathF.Min(1f, mPopTime / 0.12f);
        float scale = pop < 1f ? 0.6f + 0.7f * Easing.Evaluate(Ease.OutBack, pop) * (1f - 0.3f * pop) : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (mText is not null)
        {
            float fade = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
            mText.Color = mText.Color with { A = (byte)(mAlpha * Math.Clamp(fade, 0f, 1f)) };
        }

        if (t >= 1f)
        {
            mRunning = false;
            ReturnToPool();
        }
    }
}

/// <summary>World text with a thick dark outline all round (the chunky numbers of hits and rewards).</summary>
public sealed class OutlinedText : Renderer
{
    private static readonly Vector2[] sRing =
    [
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    ];

    public string Text { get; set; } = "";

    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(34, 18, 12, 255);

    /// <summary>Outline thickness as a share of the text height.</summary>
    public float OutlineWidth { get; set; } = 0.11f;

    public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var p = Vector2.Transform(Vector2.Zero, Transform.WorldMatrix * worldToScreen);
        float px = Size * Transform.LossyScale.Y * Scene.Camera.PixelsPerUnit;
        if (px < 1) return;
        var anchor = new Vector2(p.X, p.Y - px / 2f);
        var o = Outline with { A = (byte)(Outline.A * Color.A / 255) };
        float d = MathF.Max(1f, px * OutlineWidth);
        // A drop shadow, the outline ring, then the fill.
        g.DrawText(Text, anchor + new Vector2(0, d * 1.6f), px, o with { A = (byte)(o.A / 2) }, TextAlign.Center);
        for (int i = 0; i < sRing.Length; i++) g.DrawText(Text, anchor + sRing[i] * d, px, o, TextAlign.Center);
        g.DrawText(Text, anchor, px, Color, TextAlign.Center);
    }
}
