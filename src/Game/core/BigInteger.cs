using System.Collections.Immutable;
using System.Globalization;

namespace Quenmarrow;

/// <summary>
/// The economy's number: a float mantissa <see cref="m"/> times ten to the power <see cref="e"/>. Oranges, hit
/// points, knife power, prices and rewards all outgrow any machine integer, so they live here. Precision is that
/// of a float (about seven digits), range is practically unlimited. Values below one exist (they show as "0") and
/// differences may be negative.
/// </summary>
/// <remarks>
/// Stored in save records and data assets as exactly its two public fields, under the keys "e" and "m".
/// Every operation returns a new value; none of them allocates, except the display texts.
/// All mantissa arithmetic is single precision on purpose: the display texts depend on float rounding.
/// </remarks>
public struct BigInteger : IEquatable<BigInteger>, IComparable<BigInteger>
{
    /// <summary>Power of ten.</summary>
    public int e;

    /// <summary>Mantissa, signed; 1 ≤ |m| &lt; 10 in normal form (a hair outside after float rounding is tolerated).</summary>
    public float m;

    /// <summary>Display suffixes; index k stands for 10^(3k).</summary>
    public static readonly ImmutableArray<string> sDisplayPostfix =
    [
        "", "K", "M", "B", "T",
        "aa", "bb", "cc", "dd", "ee", "ff", "gg", "hh", "ii", "jj", "kk", "ll", "mm", "nn",
        "oo", "pp", "qq", "rr", "ss", "tt", "uu", "vv", "ww", "xx", "yy", "zz",
    ];

    /// <summary>The largest integer power <see cref="Pow(BigInteger, int)"/> takes in one step.</summary>
    public const int PowLimit = 100;

    /// <summary>Below this many powers of ten apart, the smaller operand of + and - still counts.</summary>
    private const int AddCutoff = 31;

    // PERF: the float powers of ten, each computed once by the same powf the rules name, so a lookup gives
    // exactly the value a call would.
    private const int Pow10TableMin = -64;
    private static readonly float[] sPow10F = BuildPow10Table();

    private static float[] BuildPow10Table()
    {
        var t = new float[129];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Pow(10f, i + Pow10TableMin);
        return t;
    }

    /// <summary>powf(10, n).</summary>
    private static float Pow10F(int n)
    {
        uint i = (uint)(n - Pow10TableMin);
        return i < (uint)sPow10F.Length ? sPow10F[i] : MathF.Pow(10f, n);
    }

    public static readonly BigInteger Zero;
    public static readonly BigInteger One = new(1f, 0);

    /// <summary>From a mantissa and an exponent, brought to normal form.</summary>
    public BigInteger(float m, int e)
    {
        this.m = m;
        this.e = e;
        Normalize();
    }

    /// <summary>From a whole number: the normal form computed directly in double.</summary>
    public BigInteger(long l)
    {
        if (l == 0)
        {
            m = 0f;
            e = 0;
            return;
        }
        e = (int)Math.Floor(Math.Log10(Math.Abs((float)l)));
        m = (float)(l / Math.Pow(10, e));
    }

    /// <summary>
    /// From a double: the normal form computed directly in double. A negative double keeps e = 0 and m = d
    /// (unnormalised); the next arithmetic operation normalises it.
    /// </summary>
    public BigInteger(double d)
    {
        if (d == 0)
        {
            m = 0f;
            e = 0;
            return;
        }
        double lg = Math.Floor(Math.Log10(d));
        e = double.IsFinite(lg) ? (int)lg : 0;
        m = (float)(d / Math.Pow(10, e));
    }

    public static implicit operator BigInteger(int v) => new((long)v);
    public static implicit operator BigInteger(long v) => new(v);
    public static implicit operator BigInteger(float v) => new((double)v);
    public static implicit operator BigInteger(double v) => new(v);
    public static implicit operator BigInteger(string? text) => Parse(text);

    /// <summary>
    /// Reads "123456" / "123.45" (at most ten integer digits) or "1.25E+7" (one digit before the point).
    /// Anything else reads as 0. Always the invariant culture.
    /// </summary>
    public static BigInteger Parse(ReadOnlySpan<char> text)
    {
        text = text.Trim();
        if (text.IsEmpty) return default;
        int ePos = text.IndexOfAny('E', 'e');
        if (ePos >= 0)
        {
            var mant = text[..ePos];
            var exp = text[(ePos + 1)..];
            if (mant.Length > 10) mant = mant[..10];
            if (!float.TryParse(mant, NumberStyles.Float, CultureInfo.InvariantCulture, out float sm)) return default;
            if (!int.TryParse(exp, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int se)) return default;
            return new BigInteger { m = sm, e = se };
        }
        int start = text.Length > 0 && (text[0] == '-' || text[0] == '+') ? 1 : 0;
        int point = text.IndexOf('.');
        int intDigits = (point >= 0 ? point : text.Length) - start;
        var head = text.Length > 10 + start ? text[..(10 + start)] : text;
        if (!float.TryParse(head, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return default;
        if (v == 0f) return default;
        int pe = Math.Max(intDigits, 1) - 1;
        // Longer whole numbers keep their first ten digits and their full power of ten.
        int readDigits = Math.Min(pe, 9);
        return new BigInteger { m = v / MathF.Pow(10f, readDigits), e = pe };
    }

    /// <summary>One pass of bringing |m| into [1, 10); float rounding may leave it a hair outside.</summary>
    private void Normalize()
    {
        if (m == 0f)
        {
            e = 0;
            return;
        }
        if (!float.IsFinite(m)) return;
        int n = ExponentOf(MathF.Abs(m));
        if (n != 0)
        {
            e += n;
            m /= Pow10F(n);
        }
    }

    // PERF: where floor(log10f(a)) steps from 0 to 1 and from 1 to 2, found once with log10f itself, so the
    // common results of + - * / skip the library call and still match it exactly.
    private static readonly float sLog10StepOne = FirstFloatWithExponent(0, 0.5f, 2f);
    private static readonly float sLog10StepTen = FirstFloatWithExponent(1, 5f, 20f);
    private static readonly float sLog10StepHundred = FirstFloatWithExponent(2, 50f, 200f);

    private static float FirstFloatWithExponent(int k, float lo, float hi)
    {
        int a = BitConverter.SingleToInt32Bits(lo), b = BitConverter.SingleToInt32Bits(hi);
        while (a < b)
        {
            int mid = a + (b - a) / 2;
            if (MathF.Floor(MathF.Log10(BitConverter.Int32BitsToSingle(mid))) >= k) b = mid;
            else a = mid + 1;
        }
        return BitConverter.Int32BitsToSingle(a);
    }

    /// <summary>floor(log10f(a)) for a finite a &gt; 0.</summary>
    internal static int ExponentOf(float a)
    {
        if (a >= sLog10StepOne && a < sLog10StepHundred) return a < sLog10StepTen ? 0 : 1;
        return (int)MathF.Floor(MathF.Log10(a));
    }

    public static BigInteger operator -(BigInteger a) => new(-a.m, a.e);

    public static BigInteger operator +(BigInteger a, BigInteger b)
    {
        int d = a.e - b.e;
        if (d >= AddCutoff) return a; // b is below float precision
        return new BigInteger(b.m + a.m * Pow10F(d), b.e);
    }

    public static BigInteger operator -(BigInteger a, BigInteger b)
    {
        int d = a.e - b.e;
        if (d >= AddCutoff) return a;
        return new BigInteger(a.m * Pow10F(d) - b.m, b.e);
    }

    public static BigInteger operator *(BigInteger a, BigInteger b) => new(a.m * b.m, a.e + b.e);

    public static BigInteger operator /(BigInteger a, BigInteger b) => new(a.m / b.m, a.e - b.e);

    // Every comparison looks at the sign of a - b, so values closer than 1 are also "equal".
    public static bool operator >(BigInteger a, BigInteger b) => (a - b).m > 0f;
    public static bool operator <(BigInteger a, BigInteger b) => (a - b).m < 0f;
    public static bool operator >=(BigInteger a, BigInteger b) => (a - b).m >= 0f;
    public static bool operator <=(BigInteger a, BigInteger b) => (a - b).m <= 0f;

    /// <summary>True when the two values differ by less than 1 in magnitude.</summary>
    public static bool operator ==(BigInteger a, BigInteger b)
    {
        var c = a - b;
        return c.m == 0f || c.e < 0;
    }

    public static bool operator !=(BigInteger a, BigInteger b) => !(a == b);

    /// <summary>Exact equality of the stored fields (unlike ==, which is the game's loose comparison).</summary>
    public readonly bool Equals(BigInteger other) => m.Equals(other.m) && e == other.e;

    public override readonly bool Equals(object? obj) => obj is BigInteger b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(m, e);

    public readonly int CompareTo(BigInteger other)
    {
        float c = (this - other).m;
        return c > 0f ? 1 : c < 0f ? -1 : 0;
    }

    /// <summary>m × 10^e in single precision; infinite above about 3.4E38.</summary>
    public readonly float ToFloat() => m * Pow10F(e);

    /// <summary><see cref="ToFloat"/> rounded to the nearest int (halves to even).</summary>
    public readonly int ToInt() => (int)MathF.Round(ToFloat());

    public static BigInteger Abs(BigInteger a) => new(MathF.Abs(a.m), a.e);

    public static BigInteger Min(BigInteger a, BigInteger b) => a > b ? b : a;

    public static BigInteger Max(BigInteger a, BigInteger b) => a < b ? b : a;

    private static readonly BigInteger sIntMax = int.MaxValue;

    /// <summary>
    /// Rounded to a whole number. Values beyond the int range are already whole at float precision and come back
    /// unchanged, on both sides of zero (going through an int would pin them at the int's limit).
    /// </summary>
    public static BigInteger RoundToInt(BigInteger a)
    {
        if (a >= sIntMax || a <= -sIntMax) return a;
        return new BigInteger((long)a.ToInt());
    }

    /// <summary>a^x for a whole x. Stays finite where one float power of the mantissa would overflow.</summary>
    public static BigInteger Pow(BigInteger a, int x)
    {
        if (x < 0)
        {
            if (x == int.MinValue) return One / (Pow(a, int.MaxValue) * a);
            return One / Pow(a, -x);
        }
        if (x == 0) return One;
        if (x > PowLimit)
        {
            var p = Pow(a, PowLimit);
            int rest = x % PowLimit;
            var q = Pow(p, x / PowLimit);
            return rest == 0 ? q : q * Pow(a, rest);
        }
        float pm = MathF.Pow(a.m, x);
        if (float.IsFinite(pm) || x == 1 || !float.IsFinite(a.m))
            return new BigInteger(pm, a.e * x);
        // The mantissa power leaves the float range (7.5^45, 2.5^100): square a half power instead, each product
        // normalised, so the result stays finite. // PERF: depth at most log2(PowLimit)
        var h = Pow(a, x >> 1);
        var sq = h * h;
        return (x & 1) == 0 ? sq : sq * new BigInteger(a.m, a.e);
    }

    /// <summary>a^x for a float x: the whole part exactly, the fractional part approximately.</summary>
    public static BigInteger Pow(BigInteger a, float x)
    {
        if (x < 0f) return One / Pow(a, -x);
        if (x == 0f) return One;
        float n = MathF.Round(x);
        float f = x - n;
        var q = new BigInteger(MathF.Pow(a.m, f), (int)MathF.Round(f * a.e));
        return Pow(a, (int)n) * q;
    }

    public static BigInteger Pow(BigInteger a, BigInteger b) => Pow(a, b.ToFloat());

    /// <summary>The player-facing text: "999", "12.34", "1.23K", "123.4K", "10aa", "1.00E93".</summary>
    public readonly string ToDisplayString(bool onlyInt = false) => Format(onlyInt, shortForm: false);

    /// <summary>Shorter text: whole numbers below 1000, one decimal before a suffix ("1.2K").</summary>
    public readonly string ToShortDisplayString() => Format(onlyInt: true, shortForm: true);

    public override readonly string ToString() => ToDisplayString(false);

    /// <summary>
    /// Writes the text of <see cref="ToDisplayString"/> into <paramref name="destination"/> without making a string;
    /// false when it does not fit.
    /// </summary>
    public readonly bool TryFormatDisplay(Span<char> destination, out int written, bool onlyInt = false) =>
        TryFormatCore(destination, out written, onlyInt, shortForm: false);

    private readonly string Format(bool onlyInt, bool shortForm)
    {
        Span<char> buf = stackalloc char[64];
        return TryFormatCore(buf, out int n, onlyInt, shortForm) ? new string(buf[..n]) : "0";
    }

    private readonly bool TryFormatCore(Span<char> buf, out int written, bool onlyInt, bool shortForm) =>
        TryFormatCore(buf, out written, onlyInt, shortForm, CurrentNotation());

    // The player's choice in the running game; the suffixes outside a game (tools, tests without a scene).
    private static eNumberNotation CurrentNotation() =>
        Quenmarrow.Engine.Scene.CurrentOrNull?.State.Find<GameHooks>()?.Notation.Notation ?? eNumberNotation.Suffix;

    /// <summary>The display text in a chosen notation (the player's choice is read by the other forms).</summary>
    public readonly string ToDisplayString(eNumberNotation notation, bool onlyInt = false)
    {
        Span<char> buf = stackalloc char[64];
        return TryFormatCore(buf, out int n, onlyInt, false, notation) ? new string(buf[..n]) : "0";
    }

    private readonly bool TryFormatCore(Span<char> buf, out int written, bool onlyInt, bool shortForm, eNumberNotation notation)
    {
        var ci = CultureInfo.InvariantCulture;
        var v = this;
        if (v.m != 0f && float.IsFinite(v.m) && (MathF.Abs(v.m) >= 10f || MathF.Abs(v.m) < 1f)) v.Normalize();
        written = 0;
        if (v.e < 0 || v.m == 0f)
        {
            if (buf.IsEmpty) return false;
            buf[0] = '0';
            written = 1;
            return true;
        }
        if (v.e <= 2)
        {
            float f = v.ToFloat();
            if (!onlyInt && f != MathF.Truncate(f))
            {
                float scale = MathF.Abs(f) >= 100f ? 10f : 100f;
                float r = MathF.Round(f * scale) / scale;
                return r.TryFormat(buf, out written, default, ci);
            }
            long whole = TruncateAtFloatPrecision(f, 0);
            return whole.TryFormat(buf, out written, default, ci);
        }
        if (notation == eNumberNotation.Scientific)
        {
            // "1.23e15": the mantissa truncated like the suffixed form, then the power of ten.
            int digits = shortForm ? 1 : 2;
            long units = TruncateAtFloatPrecision(v.m, digits);
            float shownM = units / (digits == 1 ? 10f : 100f);
            if (!shownM.TryFormat(buf, out int ml, digits == 1 ? "F1" : "F2", ci) || ml >= buf.Length) return false;
            buf[ml++] = 'e';
            if (!v.e.TryFormat(buf[ml..], out int el, default, ci)) return false;
            written = ml + el;
            return true;
        }
        if (v.e < sDisplayPostfix.Length * 3)
        {
            float mv = v.m * Pow10F(v.e % 3);
            int decimals = shortForm ? 1 : MathF.Abs(mv) >= 100f ? 1 : 2;
            long t = TruncateAtFloatPrecision(mv, decimals);
            float shown = t / (decimals == 1 ? 10f : 100f);
            if (!shown.TryFormat(buf, out int len, default, ci)) return false;
            string suffix = sDisplayPostfix[v.e / 3];
            if (!suffix.AsSpan().TryCopyTo(buf[len..])) return false;
            written = len + suffix.Length;
            return true;
        }
        if (!v.m.TryFormat(buf, out int n, "F2", ci) || n >= buf.Length) return false;
        buf[n++] = 'E';
        if (!v.e.TryFormat(buf[n..], out int k, default, ci)) return false;
        written = n + k;
        return true;
    }

    private static readonly double[] sPow10 = { 1, 10, 100, 1e3, 1e4, 1e5, 1e6, 1e7 };
    private static readonly long[] sPow10L = { 1, 10, 100, 1000, 10000, 100000, 1000000, 10000000 };

    /// <summary>
    /// v truncated toward zero to <paramref name="decimals"/> decimals, as a count of those units, after reading v
    /// at the seven significant digits a float really holds. Truncating the raw float would show 1050 as "1.04K"
    /// (its mantissa is 1.04999995); a fixed epsilon would show 999999 as "1000K".
    /// </summary>
    private static long TruncateAtFloatPrecision(float v, int decimals)
    {
        double av = Math.Abs((double)v);
        if (av >= 1e7) return (long)Math.Truncate((double)v) * sPow10L[decimals];
        int digits = av >= 1e6 ? 0 : av >= 1e5 ? 1 : av >= 1e4 ? 2 : av >= 1e3 ? 3 : av >= 100 ? 4 : av >= 10 ? 5 : 6;
        if (digits < decimals) digits = decimals;
        long units = (long)Math.Round(av * sPow10[digits]);
        long t = units / sPow10L[digits - decimals];
        return v < 0f ? -t : t;
    }
}
