/*
 * Checks the game's own BigInteger, which holds a float mantissa m and a decimal exponent e, so
 * 999 is 9.99 with e 2. The tests cover display text, comparison, arithmetic, parsing, powers and
 * JSON, often against the same calculation in doubles. One table feeds both ways of writing the
 * display text, so they cannot drift apart. The second class compares the exponent shortcut with
 * the maths library.
 */
using System.Globalization;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public class BigIntegerTests
{
    private static BigInteger Pow10(int e) => new(1f, e);

    /// <summary>
    /// Digits are cut off, not rounded: 56789 gives 56.78K and 999999 gives 999.9K. There are two
    /// decimals below 100 of a unit and one from 100 on, and trailing zeros go, so 2100 is 2.1K.
    /// The suffix aa means 10^15 and zz means 10^90; from 10^93 on the text is scientific and keeps
    /// its zeros.
    /// </summary>
    public static TheoryData<BigInteger, bool, string> DisplayCases => new()
    {
        { 1000, false, "1K" },
        { 1234, false, "1.23K" },
        { 56789, false, "56.78K" },
        { 123456, false, "123.4K" },
        { 1_000_000, false, "1M" },
        { Pow10(16), false, "10aa" },
        { Pow10(92), false, "100zz" },
        { Pow10(93), false, "1.00E93" },
        { 999, false, "999" },
        { 0, false, "0" },
        { 0.5, false, "0" },
        { 12.345, false, "12.34" },
        { 12.345, true, "12" },
        { 123.45, false, "123.4" },
        // round amounts show what they are, not a hundredth low
        { 1050, false, "1.05K" },
        { 2100, false, "2.1K" },
        { 1_050_000, false, "1.05M" },
        { 999_999, false, "999.9K" },
        { 1_049_999, false, "1.04M" },
        { new BigInteger(1.05f, 2), true, "105" },
        { Pow10(10) * 7.77f, false, "77.7B" },
        { -1234, false, "-1.23K" },
    };

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void Display(BigInteger value, bool onlyInt, string expected) =>
        Assert.Equal(expected, value.ToDisplayString(onlyInt));

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void Display_into_a_buffer_writes_the_same_text(BigInteger value, bool onlyInt, string expected)
    {
        Span<char> buf = stackalloc char[64];
        Assert.True(value.TryFormatDisplay(buf, out int n, onlyInt));
        Assert.Equal(expected, new string(buf[..n]));
        // Too small a buffer is refused, never overrun.
        Assert.False(value.TryFormatDisplay(buf[..(n - 1)], out _, onlyInt));
    }

    /// <summary>
    /// At most one decimal, cut off and not rounded, and none below 1000: 1050 gives 1K and 12.345
    /// gives 12.
    /// </summary>
    [Theory]
    [InlineData(999.0, "999")]
    [InlineData(12.345, "12")]
    [InlineData(1234.0, "1.2K")]
    [InlineData(2100.0, "2.1K")]
    [InlineData(1050.0, "1K")]
    [InlineData(123456.0, "123.4K")]
    public void Short_display(double value, string expected) =>
        Assert.Equal(expected, ((BigInteger)value).ToShortDisplayString());

    [Fact]
    public void Display_ignores_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so formatting or parsing that follows the culture would
            // show here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.23K", ((BigInteger)1234).ToDisplayString(false));
            Assert.Equal("12.34", ((BigInteger)12.345).ToDisplayString(false));
            Assert.Equal(1.25e7f, ((BigInteger)"1.25E+7").ToFloat());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Subtraction_normalises()
    {
        // 1000 is m 1 with e 3. Taking 1 away leaves 0.999 with e 3, which has to be shifted to
        // 9.99 with e 2.
        var r = (BigInteger)1000 - 1;
        Assert.Equal(2, r.e);
        Assert.Equal(9.99f, r.m, 5);
    }

    [Fact]
    public void Addition_drops_what_is_below_float_precision()
    {
        // A float keeps about seven digits, so 5 is lost beside 10^40. It is lost in the reversed
        // subtraction too, where the larger operand must still change its sign.
        Assert.True((Pow10(40) + 5).Equals(Pow10(40)));
        var r = (BigInteger)5 - Pow10(40);
        Assert.Equal(40, r.e);
        Assert.Equal(-1f, r.m);
    }

    /// <summary>
    /// Equality is coarser than order: 5.0 == 5.4 holds, and so does 5.0 &lt; 5.4. Code must not
    /// take == and &lt; as excluding each other, whereas &gt;= is the exact opposite of &lt;.
    /// </summary>
    [Theory]
    [InlineData(5.0, 5.4, true, false, true, true)]
    [InlineData(5.0, 6.0, false, false, true, true)]
    [InlineData(6.0, 5.0, false, true, false, false)]
    [InlineData(-3.0, 2.0, false, false, true, true)]
    [InlineData(1e20, 1e19, false, true, false, false)]
    public void Comparison(double a, double b, bool eq, bool gt, bool lt, bool le)
    {
        BigInteger x = a, y = b;
        Assert.Equal(eq, x == y);
        Assert.Equal(!eq, x != y);
        Assert.Equal(gt, x > y);
        Assert.Equal(lt, x < y);
        Assert.Equal(le, x <= y);
        Assert.Equal(!lt, x >= y);
    }

    [Theory]
    [InlineData(3.0, 4.0, '+', 7.0)]
    [InlineData(3.0, 4.0, '-', -1.0)]
    [InlineData(2.5, 4.0, '*', 10.0)]
    [InlineData(1e12, 4e3, '*', 4e15)]
    [InlineData(1e12, 4e3, '/', 2.5e8)]
    [InlineData(750.0, 250.0, '/', 3.0)]
    [InlineData(-2.0, 3.0, '*', -6.0)]
    public void Arithmetic(double a, double b, char op, double expected)
    {
        BigInteger x = a, y = b;
        var r = op switch { '+' => x + y, '-' => x - y, '*' => x * y, _ => x / y };
        // Multiplying by the sign keeps the tolerance positive: for -6 it is 6e-6 plus the small
        // constant.
        Assert.Equal(expected, r.m * Math.Pow(10, r.e), expected * 1e-6 * Math.Sign(expected) + 1e-9);
        // The result must be normalised as well, since a right value with a shifted mantissa would
        // pass the line above.
        Assert.InRange(MathF.Abs(r.m), 1f, 10f);
    }

    [Fact]
    public void From_text()
    {
        var plain = (BigInteger)"123456";
        Assert.Equal(5, plain.e);
        Assert.Equal(1.23456f, plain.m, 6);
        var frac = (BigInteger)"123.45";
        Assert.Equal(2, frac.e);
        Assert.Equal(1.2345f, frac.m, 6);
        var sci = (BigInteger)"1.25E+7";
        Assert.Equal(7, sci.e);
        Assert.Equal(1.25f, sci.m);
        // Text that is not a number gives zero and throws nothing.
        Assert.Equal(0f, ((BigInteger)"not a number").m);
        var longText = (BigInteger)"123456789012345";
        // Fifteen digits give e 14, while the mantissa keeps only about seven of them.
        Assert.Equal(14, longText.e);
        Assert.Equal(1.234568f, longText.m, 5);
    }

    [Fact]
    public void Round_to_int()
    {
        // At e 9 a float no longer has digits after the point, so the value must come back
        // unchanged.
        var big = new BigInteger(3f, 9);
        Assert.True(BigInteger.RoundToInt(big).Equals(big));
        Assert.True(BigInteger.RoundToInt(-big).Equals(-big));
        // A half goes to the even neighbour, so 12.5 becomes 12 while 12.6 becomes 13.
        Assert.Equal(12f, BigInteger.RoundToInt(12.5).ToFloat());
        Assert.Equal(13f, BigInteger.RoundToInt(12.6).ToFloat());
    }

    [Fact]
    public void Pow_above_the_step_limit_splits()
    {
        BigInteger a = 1.5;
        // Exponents are worked off in steps of 100, so 250 is two steps of 100 and a rest of 50.
        var expected = BigInteger.Pow(BigInteger.Pow(a, 100), 2) * BigInteger.Pow(a, 50);
        Assert.True(BigInteger.Pow(a, 250).Equals(expected));
        Assert.Equal(250 * Math.Log10(1.5), Log10(BigInteger.Pow(a, 250)), 3);
    }

    /// <summary>
    /// 75^45 is about 10^84, far above the float limit near 3.4 * 10^38, although 45 is below the
    /// step limit of 100.
    /// </summary>
    [Theory]
    [InlineData(75.0, 45)]
    [InlineData(75.0, 100)]
    [InlineData(35.0, 71)]
    [InlineData(2.5, 100)]
    [InlineData(75.0, 1234)]
    [InlineData(1.12, 40000)]
    public void Pow_stays_finite_where_one_float_step_would_overflow(double a, int x)
    {
        var r = BigInteger.Pow(a, x);
        Assert.True(float.IsFinite(r.m));
        // Logarithms are compared because 75^1234, about 10^2314, does not fit a double either.
        // The tolerance grows with x, as rounding errors add up over the multiplications.
        Assert.Equal(x * Math.Log10(a), Log10(r), x * 1e-6 + 1e-3);
    }

    [Fact]
    public void Pow_of_float_and_negative_exponents()
    {
        Assert.Equal(16f, BigInteger.Pow(2, 4f).ToFloat(), 3);
        Assert.Equal(0.25f, BigInteger.Pow(2, -2).ToFloat(), 5);
        Assert.Equal(1f, BigInteger.Pow(123, 0).ToFloat());
        Assert.Equal(Math.Sqrt(1e6), BigInteger.Pow(1e6, 0.5f).ToFloat(), 1);
    }

    /// <summary>
    /// The values are public fields, which System.Text.Json skips by default, so the round trip
    /// depends on Resources.JsonOptions.
    /// </summary>
    public sealed class Record
    {
        public BigInteger Oranges;
        public BigInteger[] Prices = [];
    }

    [Fact]
    public void Round_trips_as_a_field_of_a_save_record()
    {
        var rec = new Record { Oranges = new BigInteger(1.2345f, 40), Prices = [1050, 0, -7] };
        string json = JsonSerializer.Serialize(rec, Resources.JsonOptions);
        // The text is checked too, because a mistake made alike in writing and reading would
        // survive the round trip.
        Assert.Contains("\"e\":40", json, StringComparison.Ordinal);
        Assert.Contains("\"m\":1.2345", json, StringComparison.Ordinal);
        var back = JsonSerializer.Deserialize<Record>(json, Resources.JsonOptions)!;
        Assert.True(back.Oranges.Equals(rec.Oranges));
        Assert.Equal(3, back.Prices.Length);
        for (int i = 0; i < 3; i++) Assert.True(back.Prices[i].Equals(rec.Prices[i]));
    }

    /// <summary>
    /// Works on mantissa and exponent separately, so the value itself is never formed. The sign is
    /// dropped, and zero would give negative infinity.
    /// </summary>
    private static double Log10(BigInteger v) => Math.Log10(Math.Abs(v.m)) + v.e;
}

public class BigIntegerExponentTests
{
    /// <summary>The shortcut for the common mantissas gives exactly floor(log10f) for every float it covers.</summary>
    [Fact]
    public void Exponent_shortcut_matches_the_library_for_every_float_it_covers()
    {
        // The bit patterns of positive floats rise in the same order as their values, so counting
        // through the integers visits each float from 0.25 to 400 once, nearly 89 million of them.
        int from = BitConverter.SingleToInt32Bits(0.25f), to = BitConverter.SingleToInt32Bits(400f);
        for (int bits = from; bits <= to; bits++)
        {
            float a = BitConverter.Int32BitsToSingle(bits);
            int expected = (int)MathF.Floor(MathF.Log10(a));
            // The message is built only on a mismatch, which keeps the long loop cheap.
            if (BigInteger.ExponentOf(a) != expected) Assert.Fail($"{a:R}: {BigInteger.ExponentOf(a)} against {expected}");
        }
    }
}
