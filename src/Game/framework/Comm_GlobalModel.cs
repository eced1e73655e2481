using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.BubblePopping;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The stage table and the run state shared by every scene: the pause flag, the last result and the objects that
/// outlive scene loads. Its construction loads all configuration, once, in a fixed order.
/// </summary>
public sealed class Comm_GlobalModel
{
    public const string StageFile = "stage";

    public readonly Dictionary<int, Comm_StageItem> stageDic = new();

    /// <summary>The first level of every scene that <paramref name="exists"/>, in level order (one row per game, for tours and benchmarks).</summary>
    public SortedDictionary<int, Comm_StageItem> FirstLevelOfEachScene(Func<string, bool> exists)
    {
        var first = new SortedDictionary<int, Comm_StageItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in stageDic.Values.OrderBy(r => r.Id))
            if (exists(row.sence) && seen.Add(row.sence)) first[row.Id] = row;
        return first;
    }
    public bool isMain;
    public GameObject? mainUI;
    public bool matchResult;
    /// <summary>Why the last match was lost ("Time's up!", "A red bubble!", ...); empty after a win.</summary>
    public string matchReason = "";
    /// <summary>The stars the last match earned (<see cref="LevelStars"/>); 0 after a loss.</summary>
    public int matchStars;
    public bool isRestart;
    public GameObject? gameUI;
    public GameObject? game3D;
    bool _isStop;
    public int maxLevel;
    public GameObject? blackSplash;

    public static Comm_GlobalModel gameInstance => Live.Single(static () => new Comm_GlobalModel());

    /// <summary>The model if it has been made (for code that must not trigger loading).</summary>
    public static Comm_GlobalModel? Loaded => Live.Existing<Comm_GlobalModel>();

    /// <summary>The per-game tables of the running game, in the order they load; a new game's table joins here.</summary>
    public static IReadOnlyList<IGameTable> Tables() => new IGameTable[]
    {
        GuildingIronBallModel.gameInstance, RollDiceModel.gameInstance, HammerNailsModel.gameInstance,
        PopEveryBubbleModel.gameInstance, PullOffPetalsModel.gameInstance, FindSameModel.gameInstance,
        FindTargetModel.gameInstance, SmashingGlassModel.gameInstance, WipeGlassModel.gameInstance,
    };

    Comm_GlobalModel()
    {
        // Every table is read and checked before anything is kept or written, so broken data stops the start
        // without touching the saved progress.
        var root = CheckStageTable();
        var tables = Tables();
        foreach (var table in tables) table.Check();

        foreach (var row in root.Datas)
        {
            if (row.open != "1") continue;
            int id = row.Id;
            maxLevel = id;
            stageDic.Add(id, row);
        }
        GameUserInfo.instance.init();
        foreach (var table in tables) table.init();
    }

    public string? JsonRead(string name) => ConfigFile.JsonRead(name);

    static Root CheckStageTable()
    {
        var root = ConfigFile.Load<Root>(StageFile);
        if (root.Datas == null) throw new GameDataException($"configuration file Jsons/{StageFile} has no list of rows (Datas)");
        var ids = new Dictionary<int, int>();
        for (int i = 0; i < root.Datas.Count; i++)
        {
            var row = root.Datas[i] ?? throw new GameDataException($"configuration file Jsons/{StageFile}, row {i + 1} is empty");
            if (row.open != "1") continue;
            row.Check(new RowCheck(StageFile, i + 1));
            // The golf game's courses are built in: only its stages 1 to 3 exist.
            if (row.sence == Games.Golf.GolfScript.SceneName) new RowCheck(StageFile, i + 1).Rule(nameof(row.stage), Games.Golf.GolfCourse.StageProblem(row.stage));
            if (ids.TryGetValue(row.Id, out int first))
                throw new GameDataException($"configuration file Jsons/{StageFile}, row {i + 1}: level id {row.id} is already open in row {first}");
            ids[row.Id] = i + 1;
        }
        if (ids.Count == 0) throw new GameDataException($"configuration file Jsons/{StageFile} has no open level");
        Games.FaceKneading.FaceContent.Check(root);
        return root;
    }

    public Comm_StageItem GetStageByLevel(int level) => GetNextLevel(level);

    /// <summary>The row of <paramref name="level"/> or of the next open level after it (stored as the current level).</summary>
    public Comm_StageItem GetNextLevel(int level) => Search(level, store: true);

    /// <summary>The same search without touching the stored level.</summary>
    public Comm_StageItem GetNextLevel111(int level) => Search(level, store: false);

    Comm_StageItem Search(int level, bool store)
    {
        // Closed levels are skipped forwards; past the end the search falls back to the last level. The walk is
        // bounded: with the last level open it ends there, and every step moves forward or onto maxLevel.
        for (int guard = 0; guard <= stageDic.Count + Math.Max(0, maxLevel - level) + 1; guard++)
        {
            if (stageDic.TryGetValue(level, out var row)) return row;
            int next = Math.Min(level + 1, maxLevel);
            if (store) GameUserInfo.instance.level = next;
            if (next == level && !stageDic.ContainsKey(next)) break;
            level = next;
        }
        throw new GameDataException($"no open level can be found from level {level} in Jsons/{StageFile}");
    }

    /// <summary>The global pause: setting it also stops (0) or restarts (1) game time.</summary>
    public bool isStop
    {
        get => _isStop;
        set
        {
            _isStop = value;
            GameEngine.Current.Time.TimeScale = value ? 0f : 1f;
        }
    }

    /// <summary>The same flag without touching game time.</summary>
    public bool isTemporaryStop { get => _isStop; set => _isStop = value; }

    /// <summary>The white flash over the level interface between two rounds.</summary>
    public void showBlackSplash() => Comm_BlackSplash.ShowOver(this);
}
