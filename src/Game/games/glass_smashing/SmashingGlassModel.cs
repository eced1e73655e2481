using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>
/// One row of the "smashingglass" table: one round of a stage. The lists run in parallel, entry i describing glass
/// object i of the round.
/// </summary>
public sealed class SmashingGlassItem : GameItem
{
    /// <summary>Balls the round gives.</summary>
    public string ballNum = "";
    /// <summary>Template names under "Prefabs/SG1/"; one per object of the round.</summary>
    public List<string> resources = new();
    /// <summary>"x#y" where each object stands (at z −2.4).</summary>
    public List<string> startPositions = new();
    /// <summary>"x#y" the far end of a sliding object (act 2).</summary>
    public List<string> endPositions = new();
    /// <summary>Carried along; nothing reads it.</summary>
    public List<string> rotations = new();
    /// <summary>"x#y#z" the scale of each object.</summary>
    public List<string> sizes = new();
    /// <summary>1 turns on the spot, 2 slides back and forth, anything else stands.</summary>
    public List<string> acts = new();
    /// <summary>Degrees a frame for act 1, units a second for act 2.</summary>
    public List<string> speeds = new();
    /// <summary>The turning axis of act 1: 1 = x, 2 = y, 3 = z.</summary>
    public List<string> roundTypes = new();

    public int BallNum => ConfigNumber.Parse(ballNum);

    /// <summary>The depth every glass object of a round stands at.</summary>
    public const float Depth = -2.4f;

    /// <summary>"x#y" as the point (x, y, −2.4).</summary>
    public static Vector3 ParsePosition(string text)
    {
        var parts = text.Split('#');
        if (parts.Length < 2) throw new FormatException($"'{text}' is not a position x#y");
        return new Vector3(ConfigNumber.ParseFloat(parts[0]), ConfigNumber.ParseFloat(parts[1]), Depth);
    }

    /// <summary>"x#y#z" as a scale.</summary>
    public static Vector3 ParseSize(string text)
    {
        var parts = text.Split('#');
        if (parts.Length < 3) throw new FormatException($"'{text}' is not a size x#y#z");
        return new Vector3(ConfigNumber.ParseFloat(parts[0]), ConfigNumber.ParseFloat(parts[1]), ConfigNumber.ParseFloat(parts[2]));
    }

    protected override void CheckFields(RowCheck row)
    {
        row.Integer(nameof(ballNum), ballNum)
            .List(nameof(resources), resources)
            .Points(nameof(startPositions), startPositions, 2)
            .Points(nameof(endPositions), endPositions, 2)
            .Points(nameof(sizes), sizes, 3)
            .Integers(nameof(acts), acts)
            .Decimals(nameof(speeds), speeds)
            .Integers(nameof(roundTypes), roundTypes);
        for (int i = 0; i < resources.Count; i++)
            if (Missing(i) is { } missing) row.Rule(missing.Key, missing.Problem);
    }

    /// <summary>What is wrong with the row's lists, or null when every object has the entries it needs.</summary>
    public string? Problem()
    {
        for (int i = 0; i < resources.Count; i++)
            if (Missing(i) is { } missing) return $"{missing.Key} {missing.Problem}";
        return null;
    }

    /// <summary>
    /// The list that lacks an entry for object <paramref name="i"/>, or null: every object needs a position, a size
    /// and an act; a speed for acts 1 and 2; a far end for act 2 and an axis for act 1.
    /// </summary>
    (string Key, string Problem)? Missing(int i)
    {
        string who = $"has no entry for object {i + 1} ({resources[i]})";
        if (startPositions.Count <= i) return (nameof(startPositions), who);
        if (sizes.Count <= i) return (nameof(sizes), who);
        if (acts.Count <= i) return (nameof(acts), who);
        ConfigNumber.TryParse(acts[i], out int act);
        if (act is 1 or 2 && speeds.Count <= i) return (nameof(speeds), who + ", which moves");
        if (act == 2 && endPositions.Count <= i) return (nameof(endPositions), who + ", which slides");
        if (act == 1 && roundTypes.Count <= i) return (nameof(roundTypes), who + ", which turns");
        return null;
    }
}

/// <summary>The "smashingglass" table, loaded once at start.</summary>
public sealed class SmashingGlassModel : GameTable<SmashingGlassItem>
{
    public static SmashingGlassModel gameInstance => Live.Single(static () => new SmashingGlassModel());

    public override string FileName => "smashingglass";
    public Dictionary<string, SmashingGlassItem> smashingGlassDic => Rows;

    public SmashingGlassItem? GetSmashingGlassByStage(int _stage, int _round) => Lookup(_stage, _round);
}
