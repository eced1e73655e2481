using System.Globalization;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// Configuration numbers are strings in the files, parsed where they are used: decimal integers (an optional minus,
/// then digits) and decimals (the same with one decimal point). No spaces, no plus sign, no hex, no exponent.
/// </summary>
public static class ConfigNumber
{
    const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;
    const NumberStyles DecimalStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    public static int Parse(string? s) =>
        TryParse(s, out int v) ? v : throw new FormatException($"'{s}' is not a whole number");

    public static bool TryParse(string? s, out int value)
    {
        value = 0;
        return Plain(s, decimalPoint: false) && int.TryParse(s, IntegerStyle, CultureInfo.InvariantCulture, out value);
    }

    public static float ParseFloat(string? s) =>
        TryParseFloat(s, out float v) ? v : throw new FormatException($"'{s}' is not a decimal number");

    public static bool TryParseFloat(string? s, out float value)
    {
        value = 0;
        return Plain(s, decimalPoint: true) && float.TryParse(s, DecimalStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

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

    /// <summary>An optional minus, digits, and (for decimals) at most one point between digits.</summary>
    static bool Plain(string? s, bool decimalPoint)
    {
        if (string.IsNullOrEmpty(s)) return false;
        int i = s[0] == '-' ? 1 : 0, digitsBefore = 0, digitsAfter = 0;
        bool point = false;
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (c is >= '0' and <= '9') { if (point) digitsAfter++; else digitsBefore++; }
            else if (c == '.' && decimalPoint && !point) point = true;
            else return false;
        }
        return digitsBefore > 0 && (!point || digitsAfter > 0);
    }
}
