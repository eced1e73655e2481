using System.Globalization;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The start-up check of one row of a configuration table: each line names a field that the game reads as a number
/// or a list, with its kind. The first fault stops the start with a <see cref="GameDataException"/> that names the
/// file, the row (counted from 1) and the key. Numbers are written as the game parses them: decimal integers (an
/// optional minus and digits) or decimals (the same with one decimal point); "0x10", "1e3", " 5" and "" are faults.
/// </summary>
public sealed class RowCheck
{
    readonly string file;

    public RowCheck(string file, int row)
    {
        this.file = file;
        Row = row;
    }

    /// <summary>The row's place in the file, counted from 1.</summary>
    public int Row { get; }

    /// <summary>The stage and round the row says it holds (as written), named at the end of a fault; null leaves them out.</summary>
    public string? StageAndRound { get; init; }

    /// <summary>A decimal integer.</summary>
    public RowCheck Integer(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) Fail(key, "is missing or empty (a whole number is needed)");
        if (!ConfigNumber.TryParse(value, out _)) Fail(key, Describe(value) + " is not a whole number");
        return this;
    }

    /// <summary>A decimal number (digits with at most one decimal point).</summary>
    public RowCheck Decimal(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) Fail(key, "is missing or empty (a decimal number is needed)");
        if (!ConfigNumber.TryParseFloat(value, out _)) Fail(key, Describe(value) + " is not a decimal number");
        return this;
    }

    /// <summary>A list (of names or anything else the game reads as text).</summary>
    public RowCheck List(string key, List<string>? list)
    {
        if (list == null) Fail(key, "is missing (a list is needed)");
        for (int i = 0; i < list!.Count; i++)
            if (list[i] == null) Fail(key, $"entry {i + 1} is empty");
        return this;
    }

    /// <summary>A list of decimal integers.</summary>
    public RowCheck Integers(string key, List<string>? list) => Each(key, list, static s => ConfigNumber.TryParse(s, out _), "a whole number");

    /// <summary>A list of decimal numbers.</summary>
    public RowCheck Decimals(string key, List<string>? list) => Each(key, list, static s => ConfigNumber.TryParseFloat(s, out _), "a decimal number");

    /// <summary>A list of points: <paramref name="parts"/> decimal numbers joined by "#" ("x#y", "x#y#z").</summary>
    public RowCheck Points(string key, List<string>? list, int parts) =>
        Each(key, list, s => IsPoint(s, parts), parts == 2 ? "a point x#y" : "a triple x#y#z");

    /// <summary>A rule that spans several fields: <paramref name="problem"/> is null when the row keeps it.</summary>
    public RowCheck Rule(string key, string? problem)
    {
        if (problem != null) Fail(key, problem);
        return this;
    }

    /// <summary>"x#y" with exactly <paramref name="parts"/> decimal numbers.</summary>
    public static bool IsPoint(string? text, int parts)
    {
        if (text == null) return false;
        var split = text.Split('#');
        return split.Length == parts && split.All(p => ConfigNumber.TryParseFloat(p, out _));
    }

    RowCheck Each(string key, List<string>? list, Func<string, bool> valid, string what)
    {
        List(key, list);
        for (int i = 0; i < list!.Count; i++)
            if (!valid(list[i])) Fail(key, $"entry {i + 1} {Describe(list[i])} is not {what}");
        return this;
    }

    static string Describe(string? value) => value == null ? "(none)" : value.Length == 0 ? "\"\" (empty)" : "\"" + value + "\"";

    void Fail(string key, string what) =>
        throw new GameDataException($"configuration file Jsons/{file}, row {Row.ToString(CultureInfo.InvariantCulture)}: {key} {what}"
            + (StageAndRound == null ? "" : " (" + StageAndRound + ")"));
}
