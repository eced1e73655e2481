using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>One of the game's own mini-games as the house ads advertise it.</summary>
/// <param name="Tile">Number of its level-list tile ("Item/btn_game_N") and goal emblem ("Icon/icon_N").</param>
public sealed record Promo(int Tile, string Title, string Tagline, Color Backdrop)
{
    public string TilePath => "Item/btn_game_" + Tile;
    public string IconPath => "Icon/icon_" + Tile;
}

/// <summary>The mini-games the house ads take turns to show.</summary>
public static class PromoCatalog
{
    public static readonly IReadOnlyList<Promo> All = new Promo[]
    {
        new(1, "Wipe the Window", "Swipe the dirt away!", Color.FromHex("#3a86ff")),
        new(2, "Glass Smash", "Aim, throw, shatter!", Color.FromHex("#8e5cd9")),
        new(3, "Fruit Pairs", "Match all nine pairs", Color.FromHex("#ef476f")),
        new(4, "Spot It", "Find the piece in the pile", Color.FromHex("#4cc9a0")),
        new(5, "Squishy Face", "Pull, stretch and fling!", Color.FromHex("#ff7a6b")),
        new(6, "Balloon Pump", "Fill them just right", Color.FromHex("#3a86ff")),
        new(7, "Hammer Time", "Drive every nail true", Color.FromHex("#ff9f43")),
        new(8, "Petal Pull", "Pick petals, mind the bees", Color.FromHex("#ef476f")),
        new(9, "Shake the Dice", "Roll for the target", Color.FromHex("#8e5cd9")),
        new(10, "Iron Ball Maze", "Tilt it into the hole", Color.FromHex("#4cc9a0")),
        new(11, "Mini Golf", "Aim, charge, strike!", Color.FromHex("#2fb344")),
        new(12, "Pop the Bubbles", "Pop them all, skip the red", Color.FromHex("#3a86ff")),
        new(13, "Sharp Pencils", "Sharpen before time runs out", Color.FromHex("#ff7a6b")),
    };

    /// <summary>
    /// The promotion for the <paramref name="n"/>-th showing (0, 1, 2, ... take turns), among the games the
    /// player's levels hold (all of them before the level table is loaded).
    /// </summary>
    public static Promo Pick(int n)
    {
        var live = Available();
        return live[(int)((uint)n % (uint)live.Count)];
    }

    static IReadOnlyList<Promo> Available()
    {
        var model = Comm_GlobalModel.Loaded;
        if (model == null) return All;
        var types = new HashSet<int>();
        foreach (var row in model.stageDic.Values)
            if (ConfigNumber.TryParse(row.gameType, out int t)) types.Add(t);
        var live = All.Where(p => types.Contains(p.Tile)).ToList();
        return live.Count > 0 ? live : All;
    }
}
