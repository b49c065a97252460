using System.Collections;
using System.Globalization;
using Vector3 = System.Numerics.Vector3;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Damage texts from their pool, the time strings and a call one frame later.</summary>
public partial class GameManager
{
    /// <summary>Damage-text template, set in the scene (the floating text effect).</summary>
    public TextFX? TextFXTemplate;

    /// <summary>Pool of damage texts, made at start.</summary>
    public ObjectPool? TextFXPool;

    private void CreateTextFXPool()
    {
        if (!TextFXTemplate.Alive())
        {
            Log.Warning("GameManager has no damage-text template; damage texts stay off.");
            return;
        }
        TextFXPool = ObjectPool.GetPool(TextFXTemplate);
        ObjectPool.CachePool(TextFXTemplate, 20);
    }

    /// <summary>Calls <paramref name="delayFunction"/> one frame from now.</summary>
    public void RunFunctionWithDelay(Action delayFunction) => StartCoroutine(CRRunFunctionWithDelay(delayFunction));

    private static IEnumerator CRRunFunctionWithDelay(Action delayFunction)
    {
        yield return null;
        delayFunction();
    }

    /// <summary>
    /// A floating text from the pool at a world position, drawn above the play field. It is moved sideways as far
    /// as needed for its whole width to stay clear of the menu's side columns, which are drawn over the field.
    /// </summary>
    public TextFX? GenerateTextFX(string content, Vector3 pos, Color color, int fontSize)
    {
        var fx = TextFXPool?.GetObject();
        if (fx is null) return null;
        var renderer = fx.GetComponentInChildren<Renderer>(true);
        if (renderer is not null) renderer.SortingOrder = 50;
        if (GameHooks.Of(GameObject.Scene).PlayField.PlayFieldClearX(out float minX, out float maxX))
            pos.X = ClampIntoField(pos.X, TextFX.WidthOf(content, fontSize), minX, maxX);
        if (fx is not TextFX text) return null;
        text.Init(content, pos, color, fontSize);
        return text;
    }

    /// <summary>The centre x that keeps a text <paramref name="width"/> wide inside [minX, maxX] (centred when it cannot fit).</summary>
    public static float ClampIntoField(float x, float width, float minX, float maxX)
    {
        float half = width / 2f;
        if (maxX - minX <= width) return (minX + maxX) / 2f;
        return Math.Clamp(x, minX + half, maxX - half);
    }

    // ---- damage numbers that add up ----

    /// <summary>Seconds of game time after a target's number appears during which its further hits add to it.</summary>
    public const float sDamageMergeWindow = 0.3f;

    private struct DamageMerge
    {
        public object Target;
        public bool Crit;
        public TextFX Text;
        public int Life;
        public float Since;
        public BigInteger Sum;
    }

    private readonly List<DamageMerge> mDamageMerges = new(16);

    /// <summary>
    /// "-{power}" for a hit on <paramref name="target"/>. A hit within <see cref="sDamageMergeWindow"/> of the
    /// target's last new number (of the same kind, critical or not) adds to that number instead of piling another
    /// on it, so a storm of knives shows a few growing sums rather than a heap of equal labels.
    /// </summary>
    public void GenerateDamageTextFX(object target, BigInteger power, Vector3 pos, bool crit, Color color, int fontSize)
    {
        float now = Scene.Time.Time;
        for (int i = mDamageMerges.Count - 1; i >= 0; i--)
        {
            var m = mDamageMerges[i];
            if (now - m.Since > sDamageMergeWindow || !m.Text.Alive() || !m.Text.IsShowing(m.Life))
            {
                mDamageMerges.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(m.Target, target) || m.Crit != crit) continue;
            m.Sum += power;
            mDamageMerges[i] = m;
            m.Text.Retext("-" + m.Sum.ToString());
            return;
        }
        var fx = GenerateTextFX(TextFX.DamageText(power), pos, color, fontSize);
        if (fx is null) return;
        mDamageMerges.Add(new DamageMerge { Target = target, Crit = crit, Text = fx, Life = fx.Life, Since = now, Sum = power });
    }

    /// <summary>"mm:ss", minutes not capped at 59.</summary>
    public string ToTimeStr(int second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", second / 60, second % 60);

    /// <summary>"hh:mm:ss".</summary>
    public string ToTimeStrFull(int second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", second / 3600, second % 3600 / 60, second % 60);
}
