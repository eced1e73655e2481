using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "wipeglass" table.</summary>
public sealed class WipeGlassItem : TimedGameItem
{
    /// <summary>Panes of this round's window: 1 or 2.</summary>
    public string windowsNums = "";
    /// <summary>The view behind the glass, the picture "UI/WipeGlass/" + this name.</summary>
    public string background = "";
    /// <summary>Carried with the row; nothing reads it.</summary>
    public string showEndIndex = "";

    public int WindowsNums => ConfigNumber.Parse(windowsNums);

    protected override void CheckFields(RowCheck row) => row.Integer(nameof(windowsNums), windowsNums);
}

/// <summary>The "wipeglass" table, loaded once at start.</summary>
public sealed class WipeGlassModel : GameTable<WipeGlassItem>
{
    public static WipeGlassModel gameInstance => Live.Single(static () => new WipeGlassModel());

    public override string FileName => "wipeglass";
    public Dictionary<string, WipeGlassItem> wipeGlassDic => Rows;

    public WipeGlassItem? GetWipeGlassByStage(int stage, int round) => Lookup(stage, round);
}
