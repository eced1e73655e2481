using System.Globalization;

namespace Fidgetorium.Game.Framework;

/// <summary>Configuration numbers are strings in the files; they are parsed as plain decimal integers when used.</summary>
public static class ConfigNumber
{
    public static int Parse(string? s) => int.Parse(s ?? "", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static bool TryParse(string? s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static float ParseFloat(string? s) => float.Parse(s ?? "", NumberStyles.Float, CultureInfo.InvariantCulture);

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
