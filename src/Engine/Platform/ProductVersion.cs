using System.Reflection;

namespace Quenmarrow.Engine;

/// <summary>
/// The version of this build: the number in VERSION at the repository's root, and the commit it was built from
/// when the build knew it. Every assembly of the game carries the same one.
/// </summary>
public static class ProductVersion
{
    /// <summary>The version number alone, e.g. "1.0.0".</summary>
    public static string Number { get; }

    /// <summary>The first seven characters of the commit, or null when the build did not know it.</summary>
    public static string? Commit { get; }

    /// <summary>The number and the commit, e.g. "1.0.0 (2a9c0fa)", or the number alone.</summary>
    public static string Text { get; }

    static ProductVersion()
    {
        string? informational = typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        (Number, Commit) = Parse(informational);
        Text = Commit is null ? Number : $"{Number} ({Commit})";
    }

    /// <summary>Splits an informational version such as "1.0.0+2a9c0fa9c76..." into the number and the short commit.</summary>
    public static (string Number, string? Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", null);
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informational.Trim(), null);
        string number = informational[..plus].Trim();
        string meta = informational[(plus + 1)..].Trim();
        if (number.Length == 0) number = "0.0.0";
        if (meta.Length == 0) return (number, null);
        bool hex = true;
        foreach (char c in meta) hex &= char.IsAsciiHexDigit(c);
        // A commit id is shown short, as git shows it; other build metadata is shown as it is.
        return (number, hex && meta.Length > 7 ? meta[..7] : meta);
    }
}
