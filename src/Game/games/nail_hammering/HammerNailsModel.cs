using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "hammernails" table.</summary>
public sealed class HammerNailsItem : TimedGameItem
{
    /// <summary>The blocks of the nail scene: a round shows at most this many nails.</summary>
    public const int Blocks = 12;
    /// <summary>The largest starting count a nail can show (its colour and height have no step above it).</summary>
    public const int MostCount = 7;

    /// <summary>Nails shown in this round.</summary>
    public string dingziNum = "";
    /// <summary>The smallest and largest starting count of a shown nail (1 is flush; at most 7).</summary>
    public string minNum = "";
    public string maxNum = "";

    public int DingziNum => ConfigNumber.Parse(dingziNum);
    public int MinNum => ConfigNumber.Parse(minNum);
    public int MaxNum => ConfigNumber.Parse(maxNum);

    /// <summary>
    /// Each number, and what the scene can show: no more nails than blocks, no count above 7, a nail to hammer. The
    /// messages name the stage and the round besides the row.
    /// </summary>
    protected override void CheckFields(RowCheck row)
    {
        string where = $" (stage {stage}, round {round})";
        row.Rule(nameof(dingziNum), NotWhole(dingziNum, where))
            .Rule(nameof(minNum), NotWhole(minNum, where))
            .Rule(nameof(maxNum), NotWhole(maxNum, where));
        int shown = DingziNum, min = MinNum, max = MaxNum;
        row.Rule(nameof(dingziNum), shown < 1 || shown > Blocks ? $"{dingziNum} is not 1 to the {Blocks} blocks of the scene{where}" : null)
            .Rule(nameof(maxNum), max > MostCount ? $"{maxNum} is above {MostCount}, the highest count a nail can show{where}" : null)
            .Rule(nameof(maxNum), max < 2 ? $"{maxNum} leaves no nail to hammer (2 or more is one blow){where}" : null)
            .Rule(nameof(minNum), min < 1 || min > max ? $"{minNum} is not 1 to maxNum {maxNum}{where}" : null);
    }

    static string? NotWhole(string? value, string where) =>
        ConfigNumber.TryParse(value, out _) ? null
        : string.IsNullOrEmpty(value) ? "is missing or empty (a whole number is needed)" + where
        : "\"" + value + "\" is not a whole number" + where;
}

/// <summary>The "hammernails" table, loaded once at start.</summary>
public sealed class HammerNailsModel : GameTable<HammerNailsItem>
{
    public static HammerNailsModel gameInstance => Live.Single(static () => new HammerNailsModel());

    public override string FileName => "hammernails";
    public Dictionary<string, HammerNailsItem> hammerNailsDic => Rows;

    public HammerNailsItem? GetHammerNailsByStage(int stage, int round) => Lookup(stage, round);
}
