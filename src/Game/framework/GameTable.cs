namespace Fidgetorium.Game.Framework;

/// <summary>What every per-game configuration row has: its stage, its round and the number of rounds.</summary>
public abstract class GameItem
{
    public string stage = "";
    public string round = "";
    public string totalRound = "";

    public int Round => ConfigNumber.Parse(round);
    public int TotalRound => ConfigNumber.Parse(totalRound);

    /// <summary>The lookup key: stage and round exactly as written in the file.</summary>
    public string Key => stage + "_" + round;

    /// <summary>Checks the fields every row has, then the record's own (<see cref="CheckFields"/>).</summary>
    public void Check(RowCheck row)
    {
        row.Integer(nameof(stage), stage).Integer(nameof(round), round).Integer(nameof(totalRound), totalRound);
        if (this is TimedGameItem timed) row.Integer(nameof(timed.totalTime), timed.totalTime);
        CheckFields(row);
    }

    /// <summary>
    /// The record's own fields that the game reads as numbers or lists, one line each
    /// (<c>row.Integer(nameof(redNum), redNum)</c>); checked for every row when the game starts.
    /// </summary>
    protected abstract void CheckFields(RowCheck row);
}

/// <summary>A row of a game played against a clock.</summary>
public abstract class TimedGameItem : GameItem
{
    public string totalTime = "";
    public int TotalTime => ConfigNumber.Parse(totalTime);
}

/// <summary>The parsed file of a per-game table.</summary>
public sealed class GameRoot<TItem> where TItem : GameItem
{
    public List<TItem> Datas = new();
}

/// <summary>The loading side of every per-game table.</summary>
public interface IGameTable
{
    string FileName { get; }
    void init();
    void Check();
}

/// <summary>
/// A per-game configuration table: rows keyed by <c>stage</c> + "_" + <c>round</c>, loaded once at start.
/// A field of a row that does not hold what the game reads from it (<see cref="GameItem.Check"/>), or two rows with
/// one key, stop the game with an error naming the file, the row and the key.
/// </summary>
public abstract class GameTable<TItem> : IGameTable where TItem : GameItem
{
    readonly Dictionary<string, TItem> rows = new();
    GameRoot<TItem>? verified; // read by Check, kept by the next init so the file is parsed once

    /// <summary>The resource name of the table in "Jsons/".</summary>
    public abstract string FileName { get; }

    protected Dictionary<string, TItem> Rows => rows;
    public int Count => rows.Count;
    public bool IsLoaded { get; private set; }

    public string? JsonRead(string name) => ConfigFile.JsonRead(name);

    /// <summary>Reads the file and keeps every row under its key.</summary>
    public void init()
    {
        var root = verified ?? Read();
        verified = null;
        rows.Clear();
        foreach (var item in root.Datas) rows[item.Key] = item;
        IsLoaded = true;
    }

    /// <summary>Reads and validates the file; the rows are kept only by the next <see cref="init"/>.</summary>
    public void Check() => verified = Read();

    GameRoot<TItem> Read()
    {
        var root = ConfigFile.Load<GameRoot<TItem>>(FileName);
        if (root.Datas == null) throw new GameDataException($"configuration file Jsons/{FileName} has no list of rows (Datas)");
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < root.Datas.Count; i++)
        {
            var item = root.Datas[i] ?? throw new GameDataException($"configuration file Jsons/{FileName}, row {i + 1} is empty");
            item.Check(new RowCheck(FileName, i + 1) { StageAndRound = $"stage {item.stage}, round {item.round}" });
            if (seen.TryGetValue(item.Key, out int first))
                throw new GameDataException($"configuration file Jsons/{FileName}, row {i + 1}: stage {item.stage} round {item.round} is already given in row {first}");
            seen[item.Key] = i + 1;
        }
        return root;
    }

    /// <summary>The row of <paramref name="stage"/> and <paramref name="round"/>, or null.</summary>
    protected TItem? Lookup(int stage, int round) =>
        rows.TryGetValue(ConfigNumber.Format(stage) + "_" + ConfigNumber.Format(round), out var item) ? item : null;

    /// <summary>The stages the table holds, in file-key order.</summary>
    public IEnumerable<TItem> All => rows.Values;
}
