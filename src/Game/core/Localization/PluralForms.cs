using System.Globalization;

namespace Quenmarrow;

/// <summary>
/// Formats the game's texts with one extra: a placeholder whose format lists word forms split by '|', as in
/// "Tap {0} {0:time|times}", writes the form the number takes in the language (the singular, then the plural).
/// English, German and Spanish take the singular for 1, French and Brazilian Portuguese for 0 and 1; a language
/// without plural forms in its texts writes them with one form. Everything else formats as the invariant culture does.
/// </summary>
public sealed class PluralForms : IFormatProvider, ICustomFormatter
{
    private static readonly PluralForms sOneOnly = new(zeroIsSingular: false);
    private static readonly PluralForms sZeroAndOne = new(zeroIsSingular: true);

    private readonly bool mZeroIsSingular;

    private PluralForms(bool zeroIsSingular) => mZeroIsSingular = zeroIsSingular;

    public static PluralForms For(string language) => language is "FR" or "pt_BR" ? sZeroAndOne : sOneOnly;

    public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : CultureInfo.InvariantCulture.GetFormat(formatType);

    public string Format(string? format, object? arg, IFormatProvider? formatProvider)
    {
        if (format is not null && format.Contains('|'))
        {
            // A number with a fraction (1.5 knives a second) takes the plural.
            var forms = format.Split('|');
            bool singular = Whole(arg) is { } n && (n == 1 || (n == 0 && mZeroIsSingular));
            return singular ? forms[0] : forms[1];
        }
        return arg switch
        {
            null => "",
            IFormattable f => f.ToString(format, CultureInfo.InvariantCulture),
            _ => arg.ToString() ?? "",
        };
    }

    private static long? Whole(object? arg) => arg switch
    {
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        uint u => u,
        double d when d == Math.Floor(d) && Math.Abs(d) < 1e15 => (long)d,
        float f when f == MathF.Floor(f) && MathF.Abs(f) < 1e7f => (long)f,
        _ => null,
    };
}
