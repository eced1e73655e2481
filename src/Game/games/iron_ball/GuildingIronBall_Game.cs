using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>
/// The iron-ball maze: the scene's gravity follows the phone's tilt and rolls the ball through the open cells
/// to the hole. Reaching the hole clears a round; touching glass breaks it and loses the level.
/// </summary>
public sealed class GuildingIronBall_Game : BaseScene
{
    public const string SceneName = "GuildingIronBall";
    public const string CameraName = "gameCamera", PhoneGuideName = "guide_shouji", GuideName = "guide_xuanzhuan";
    public const string HoleName = "hole2D", HoleTriggerName = "hole3D", BoardName = "scene", ParticleName = "successParticle";
    public const string GlassPrefix = "dingzi";
    public const string GlassReason = "The glass broke!";
    /// <summary>Where the ball waits between rounds, beside the board.</summary>
    public static readonly Vector3 ParkPosition = new(12.83f, 8.98f, 0);
    /// <summary>Scene gravity per g of tilt.</summary>
    public const float TiltGravity = 60f;

    public static GuildingIronBall_Game? gameInstane => Live.Get<GuildingIronBall_Game>();

    /// <summary>The glass block template. Set in the scene.</summary>
    public GameObject? dingzi;
    public Dictionary<string, GameObject>? blockDic;
    public string[] _blankNums = Array.Empty<string>(), _redNums = Array.Empty<string>();
    public GameObject? ET;
    public GameObject? guide_xuanzhuan, guide_shouji;
    public List<GameObject> dingzis = new();
    /// <summary>Plays the breaking glass. Set in the scene.</summary>
    public AudioSource? audioSource;
    public GuildingIronBallItem? currGuildingIronBallItem;
    public bool isFirst;
    /// <summary>The ball. Set in the scene.</summary>
    public Ball? ball;
    /// <summary>The hole's trigger. Set in the scene.</summary>
    public GuildingIronBall_Hole? hole;

    Action<Gesture>? onFirstTouch;

    static GuildingIronBallModel Table => GuildingIronBallModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onFirstTouch = startTapGame;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        setBallNormal();
        guide_xuanzhuan = GameObject.Find(GuideName);
        guide_shouji = GameObject.Find(PhoneGuideName);
        guide_xuanzhuan?.SetActive(false);
        guide_shouji?.SetActive(false);
        dingzis = new List<GameObject>();
        setStartBySelf();
        Live.Set(this);
        showNumWord = true;
        var row = Row(1);
        totalTime = row.TotalTime;
        goalNum = row.TotalRound;
        currGuildingIronBallItem = Table.GetGuildingIronBallByStage(currStage, currNum + 1) ?? row;
        changeByPlayType(currGuildingIronBallItem.PlayType);
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        var row = Row(currNum + 1);
        currGuildingIronBallItem = row;
        if (!InBoard(row.startNum) || !InBoard(row.endNum))
            throw new GameDataException($"configuration file Jsons/{Table.FileName}, stage {row.stage} round {row.round}: startNum '{row.startNum}' and endNum '{row.endNum}' must be cells 1..{MazeRules.Cells}");
        changeByPlayType(row.PlayType);
        if (blockDic == null)
        {
            blockDic = new Dictionary<string, GameObject>();
            isFirst = true;
        }
        foreach (var glass in dingzis) if (glass.IsAlive) GameObject.DestroyImmediate(glass);
        dingzis = new List<GameObject>();
        int k = 0;
        _blankNums = row.blankNums.ToArray();
        _redNums = row.redNums.ToArray();
        var kinds = MazeRules.Layout(row);
        var board = GameObject.Find(BoardName)?.Transform ?? throw new InvalidOperationException("the maze scene has no board 'scene'");
        var holeVisual = GameObject.Find(HoleName);
        for (int n = 1; n <= MazeRules.Cells; n++)
        {
            string name = MazeRules.CellName(n);
            GameObject block;
            if (isFirst)
            {
                block = GameObject.Find(name) ?? throw new InvalidOperationException($"the maze scene has no cell {name}");
                blockDic[name] = block;
            }
            else block = blockDic[name];
            var local = block.Transform.LocalPosition;
            switch (kinds[n])
            {
                case CellKind.Start:
                    if (ball != null) ball.Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
                    block.SetActive(false);
                    break;
                case CellKind.End:
                    if (holeVisual != null) holeVisual.Transform.LocalPosition = new Vector3(local.X, local.Y, 0);
                    block.SetActive(false);
                    break;
                case CellKind.Open:
                    block.SetActive(false);
                    break;
                case CellKind.Glass:
                    k++;
                    var glass = GameObject.Instantiate(dingzi ?? throw new InvalidOperationException("the maze scene has no glass template"), board);
                    glass.Name = GlassPrefix + ConfigNumber.Format(k);
                    glass.Transform.LocalPosition = local;
                    glass.Transform.LocalRotation = Quaternion.Identity;
                    glass.SetActive(true);
                    dingzis.Add(glass);
                    block.SetActive(false);
                    break;
                default:
                    block.SetActive(true);
                    break;
            }
        }
        isFirst = false;
        Invoke(nameof(startTap), 1f);
    }

    protected override void onStartGameStart() { }

    protected override void checkResult()
    {
        if (isTimeout || isClickRed)
        {
            isWin = false;
            invokeShowEnd = true;
        }
        else if (currNum < goalNum) return;
        else
        {
            invokeShowEnd = false;
            isWin = true;
        }
        MatchEnd();
    }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ a round

    public void InvokeET() => ET?.SetActive(true);

    /// <summary>Frames the board: close on its upper left (1) or the whole board.</summary>
    /// <summary>The bars that close a framing showing part of the board. Set in the scene; optional.</summary>
    public MazeViewEdges? edges;

    /// <summary>The part of the screen the framing shows clear of the view's edge bars (where their inner sides are at <paramref name="height"/>, by default where they meet the floor).</summary>
    public Rect ClearView(float height = MazeViewEdges.Floor)
    {
        var cam = GameObject.Find(CameraName)?.GetComponent<Camera>();
        if (edges == null || cam == null) return new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height);
        return edges.ClearOnScreen(cam, height);
    }

    public void changeByPlayType(int PlayType)
    {
        var cam = GameObject.Find(CameraName);
        var phone = guide_shouji ?? GameObject.Find(PhoneGuideName);
        if (PlayType == 1)
        {
            if (cam != null) cam.Transform.LocalPosition = new Vector3(-2.53f, 26.12f, 7.2f);
            if (phone != null) phone.Transform.LocalPosition = new Vector3(-2.36f, 2.2f, 8.21f);
        }
        else
        {
            if (cam != null) cam.Transform.LocalPosition = new Vector3(0, 37.7f, 2.39f);
            if (phone != null) phone.Transform.LocalPosition = new Vector3(0, 14.45f, 3.42f);
        }
        // Whatever the framing shows must look whole: bars close the screen edges that would cut through cells.
        if (edges != null && cam?.GetComponent<Camera>() is { } view) edges.Fit(view);
    }

    public void setBallNormal()
    {
        if (ball == null) return;
        ball.Transform.LocalPosition = ParkPosition;
        ball.setNormal();
    }

    public void setBallGravity() => ball?.setGravity();

    public void startTap()
    {
        hole?.setNormal();
        showTap();
    }

    /// <summary>The hint line of the first round, which also warns about the glass; later rounds keep it short.</summary>
    public const string FirstRoundHint = "Tilt the ball into the hole.\nGlass breaks: avoid it!";

    public void showTap()
    {
        if (guide_xuanzhuan != null && guide_xuanzhuan.Transform.Find("line")?.GameObject.GetComponent<Text>() is { } line)
            line.Value = currNum == 0 ? FirstRoundHint : GuildingIronBallScenes.Hint;
        guide_xuanzhuan?.SetActive(true);
        guide_shouji?.SetActive(true);
        WaitForRoundTouch(onFirstTouch!);
    }

    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        guide_xuanzhuan?.SetActive(false);
        guide_shouji?.SetActive(false);
        startTimeCount();
        isStart = true;
        isEnd = false;
        setBallGravity();
    }

    /// <summary>The scene's gravity follows the tilt; small readings count as level.</summary>
    protected override void Update()
    {
        if (!isStart || Model.isStop) return;
        Engine.Physics.Gravity = TiltToGravity(Engine.Input.Acceleration);
    }

    /// <summary>(60x, 0, 60y), a component 0 when its reading is 0.1 or less in size.</summary>
    public static Vector3 TiltToGravity(Vector3 g) =>
        new(MathF.Abs(g.X) > 0.1f ? TiltGravity * g.X : 0f, 0f, MathF.Abs(g.Y) > 0.1f ? TiltGravity * g.Y : 0f);

    /// <summary>The ball reached the hole, or broke the glass block <paramref name="v"/>.</summary>
    public void dropFlower(bool _isClickRed, string v)
    {
        if (!_isClickRed)
        {
            currNum++;
            setBallNormal();
            playSuccess();
            return;
        }
        if (v.Contains(GlassPrefix)) SDKManager.instance.sendGameActEvent("fall_points_" + v[6..]);
        if (audioSource != null)
        {
            audioSource.Clip = Engine.Resources.LoadSound(TiltKit.BreakClip);
            audioSource.Play();
        }
        // The broken glass blinks (its breaking sound is playing) before the panel.
        PlayLosingMoment(GlassReason, GameObject.Find(v), "");
        isClickRed = true;
        setBallNormal();
        checkResult();
    }

    public void playSuccess()
    {
        GameObject.Find(ParticleName)?.GetComponent<ParticleSystem>()?.Play();
        if (currNum >= goalNum)
        {
            checkResult();
            return;
        }
        stopTimeCount();
        isStart = false;
        Invoke(nameof(setNextMap), 2f);
    }

    public void setNextMap()
    {
        setGoalNum();
        init3DMap();
    }

    static bool InBoard(string cell) => ConfigNumber.TryParse(cell, out int n) && n >= 1 && n <= MazeRules.Cells;

    GuildingIronBallItem Row(int round) =>
        Table.GetGuildingIronBallByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");
}
