using System.Globalization;

namespace Fidgetorium.Game.Framework;

/// <summary>Configuration numbers are strings in the files; they are parsed as plain decimal integers when used.</summary>
public static class ConfigNumber
{
    public static int Parse(string? s) => int.Parse(s ?? "", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static bool TryParse(string? s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static float ParseFloat(string? s) => float.Parse(s ?? "", NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Numbers from 0 to this (less one) are kept once made: labels show them again and again.</summary>
    public const int Cached = 10000;

    static readonly string?[] plain = new string?[Cached];
    [ThreadStatic] static Dictionary<string, string?[]>? suffixed;

    /// <summary>The number as plain decimal digits; a small non-negative number's text is made once and then reused.</summary>
    public static string Format(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The number followed by <paramref name="suffix"/> ("12s", "40 %"): a label that shows the same number again,
    /// or counts through the same numbers every round, gets the same string and allocates nothing.
    /// </summary>
    public static string Format(int value, string suffix)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture) + suffix;
        var bySuffix = suffixed ??= new Dictionary<string, string?[]>(StringComparer.Ordinal);
        if (!bySuffix.TryGetValue(suffix, out var texts)) bySuffix[suffix] = texts = new string?[Cached];
        return texts[value] ??= Format(value) + suffix;
    }
}
