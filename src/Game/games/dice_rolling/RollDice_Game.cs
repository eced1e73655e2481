using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.DiceRolling;

/// <summary>
/// The dice game: three dice in a tray are pushed by shaking the phone; when they lie flat and still the faces
/// are read against the round's task (a sum to beat, dice showing a face, dice alike). Clearing the configured
/// number of rounds wins; only the clock can lose.
/// </summary>
public sealed class RollDice_Game : BaseScene
{
    public const string SceneName = "RollDice";
    public const string DiceClip = "MUSIC/RollDice_Dice";
    public const string MissClip = "MUSIC/PopEveryBubble/PopEveryBubble_Red";
    public const string PointName = "tf_currPoint", GuideName = "guide_xuanzhuan", DiePrefix = "saizi";
    /// <summary>Clock ticks (100 ns) between two starts of the dice sound.</summary>
    public const long SoundGap = 10_000_000;

    public static RollDice_Game? gameInstane => Live.Get<RollDice_Game>();

    public Dictionary<string, GameObject> blockDic = new();
    /// <summary>Plays the dice and the miss sound. Set in the scene.</summary>
    public AudioSource? audioSource;
    public int diceNum = 3;
    public int PlayType;
    /// <summary>Shown 0.5 s after the level starts (the controls card). Set in the scene.</summary>
    public GameObject? ET;
    public GameObject? guide_xuanzhuan;
    /// <summary>The round's task line. Set in the scene.</summary>
    public GameObject? taskTip;
    public Text? taskTipTxt;
    public int taskTipSize;
    public Vector3 taskTipPos;
    public bool rockStart;
    public RollDiceItem? currDiceItem;
    public float old_x, new_x, currentDistance;
    /// <summary>The change of the accelerometer's x between two frames that counts as a shake.</summary>
    public float distance = 0.05f;
    public Vector3 lastPos1, lastPos2, lastPos3;
    public float stopNum;
    public int[] diceNums = new int[3];
    public int rockTimes;
    public long lastTime = long.MinValue / 2;

    /// <summary>How a read roll feels (badge glow or shake, cheer, caption). Set in the scene; optional.</summary>
    public RollVerdict? verdict;
    /// <summary>Where the badge shows, from the top of the canvas: under the task line, above the dice.</summary>
    public const float BadgeFromTop = 330f;

    readonly Vector3[] forces = new Vector3[3];
    Action<Gesture>? onFirstTouch;

    static RollDiceModel Table => RollDiceModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onFirstTouch = startTapGame;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        guide_xuanzhuan = GameObject.Find(GuideName);
        guide_xuanzhuan?.SetActive(false);
        showNumWord = true;
        setStartBySelf();
        Live.Set(this);

        if (taskTip == null) throw new InvalidOperationException("the dice scene has no task text");
        taskTipTxt = taskTip.GetComponent<Text>() ?? throw new InvalidOperationException("the dice task has no text");
        taskTipSize = (int)taskTipTxt.FontSize;
        taskTipPos = taskTip.Transform.Position;

        var row = Row(1);
        totalTime = row.TotalTime;
        goalNum = row.TotalRound;
        diceNum = 3;
        currDiceItem = Table.GetRollDiceByStage(currStage, currNum + 1) ?? row;
        hidePoint();
        Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        if (taskTip != null)
        {
            taskTip.Transform.Position = new Vector3(Engine.Screen.Width / 2, Engine.Screen.Height / 2 + 100, 0);
            if (taskTipTxt != null) taskTipTxt.FontSize = 60;
        }
        var row = Row(currNum + 1);
        currDiceItem = row;
        PlayType = row.PlayType;
        hidePoint();
        var (text, size) = DiceRules.TaskText(PlayType, row.M, row.N);
        if (taskTipTxt != null)
        {
            taskTipTxt.Value = text;
            taskTipTxt.FontSize = size;
        }
        rockTimes = 0;
        rockStart = false;

        blockDic = new Dictionary<string, GameObject>();
        if (verdict != null && verdict.diceBody == null) verdict.diceBody = GameObject.Find(DieNames[0])?.GetComponent<MeshRenderer>()?.SharedMaterial;
        for (int i = 1; i <= 3; i++)
        {
            string name = DieNames[i - 1];
            var die = GameObject.Find(name) ?? throw new InvalidOperationException($"the dice scene has no {name}");
            die.GetComponent<RollDice_Dice>()!.setNormal();
            blockDic[name] = die;
        }
        Invoke(nameof(startTap), 1f);
    }

    protected override void checkResult()
    {
        if (isTimeout)
        {
            isWin = false;
            MatchEnd();
            return;
        }
        if (currNum < goalNum) return;
        isWin = true;
        SDKManager.instance.sendGameActEvent("roll_times_" + ConfigNumber.Format(rockTimes));
        invokeShowEnd = false;
        MatchEnd();
    }

    protected override void MatchEnd() => base.MatchEnd();

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ a round

    public void InvokeET() => ET?.SetActive(true);

    public void startTap() => showTap();

    /// <summary>Shows the hint and waits for the round's first touch.</summary>
    public void showTap()
    {
        guide_xuanzhuan?.SetActive(true);
        WaitForRoundTouch(onFirstTouch!);
    }

    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        guide_xuanzhuan?.SetActive(false);
        showTaskTip();
    }

    /// <summary>The task line glides up to its place and shrinks; the round's play starts when it arrives.</summary>
    public void showTaskTip()
    {
        if (taskTip == null) { moveTaskTipEnd(); return; }
        taskTip.Transform.DOMove(taskTipPos, 1f).OnUpdate(moveTaskTipUpdate).OnComplete(moveTaskTipEnd);
    }

    public void moveTaskTipUpdate()
    {
        if (taskTipTxt != null && taskTipTxt.FontSize > taskTipSize) taskTipTxt.FontSize -= 2;
    }

    public void moveTaskTipEnd()
    {
        if (taskTipTxt != null) taskTipTxt.FontSize = taskTipSize;
        old_x = Engine.Input.Acceleration.X;
        startTimeCount();
        isStart = true;
        isEnd = false;
    }

    protected override void Update()
    {
        if (!isStart || Model.isStop) return;
        var g = Engine.Input.Acceleration;
        float d = g.X - old_x;
        old_x = new_x = g.X;
        currentDistance = d;
        if (MathF.Abs(d) > distance)
        {
            if (!rockStart)
            {
                stopNum = 0;
                rockStart = true;
                hidePoint();
            }
            DiceRules.ShakeForces(g.X, g.Y, forces);
            RollTheDice(forces);
        }
        if (rockStart) checkSaiziIsStop();
    }

    /// <summary>Pushes each die with its force for the next physics step; the rattle at most once a second.</summary>
    public void RollTheDice(Vector3[] lastPoss)
    {
        long now = (long)(Engine.Time.RealTime * 1e7);
        if (now - lastTime > SoundGap)
        {
            lastTime = now;
            if (audioSource != null)
            {
                audioSource.Clip = Engine.Resources.LoadSound(DiceClip);
                audioSource.Play();
            }
        }
        for (int i = 1; i <= diceNum; i++)
            Die(i).GetComponent<Rigidbody>()?.AddForce(lastPoss[i - 1]);
    }

    /// <summary>Counts how long all dice have stayed within 0.1 of where they were a frame ago; after 1 s, reads them.</summary>
    public void checkSaiziIsStop()
    {
        var p1 = Die(1).Transform.Position;
        var p2 = Die(2).Transform.Position;
        var p3 = Die(3).Transform.Position;
        if (Vector3.Distance(p1, lastPos1) < 0.1f && Vector3.Distance(p2, lastPos2) < 0.1f && Vector3.Distance(p3, lastPos3) < 0.1f)
        {
            stopNum += Engine.Time.DeltaTime;
            if (stopNum > 1f) checkSaiziNum();
        }
        else stopNum = 0;
        lastPos1 = p1;
        lastPos2 = p2;
        lastPos3 = p3;
    }

    /// <summary>Reads the faces; a leaning die leaves the roll open.</summary>
    public void checkSaiziNum()
    {
        for (int i = 1; i <= 3; i++)
            diceNums[i - 1] = Die(i).GetComponent<RollDice_Dice>()!.GetDiceCount();
        foreach (int f in diceNums) if (f == 0) return;
        rockStart = false;
        isEnd = true;
        dropFlower();
    }

    /// <summary>Evaluates the roll against the round's task.</summary>
    public void dropFlower()
    {
        var row = currDiceItem!;
        int m = row.M, n = row.N;
        bool cleared = DiceRules.Meets(PlayType, m, n, diceNums);
        showPoint(PlayType, cleared, PlayType == 1 ? DiceRules.Score(1, n, diceNums) : 0);
        if (cleared)
        {
            currNum++;
            playSuccess();
            return;
        }
        setGoalNum();
        checkResult();
    }

    /// <summary>
    /// Shows a read roll on the badge: the sum for a sum task, else how many dice count toward the task ("1/2"). The
    /// badge sits above the tray, clear of the dice. A hit glows and cheers, a miss shakes the badge; the other tasks'
    /// miss also vibrates and plays the miss sound.
    /// </summary>
    public void showPoint(int playType, bool isWin, int point)
    {
        rockTimes++;
        var label = GameObject.Find(PointName);
        if (label != null)
        {
            label.Transform.Position = BadgePlace();
            var text = label.GetComponent<Text>() ?? label.GetComponentInChildren<Text>();
            if (text != null)
            {
                var row = currDiceItem;
                text.Value = playType == 1 || row == null ? ConfigNumber.Format(point)
                    : ConfigNumber.Format(DiceRules.Score(playType, row.N, diceNums)) + "/" + ConfigNumber.Format(row.M);
                text.FontSize = playType == 1 ? 60 : 46;
            }
        }
        verdict?.Show(isWin);
        if (playType == 1 || isWin) return;
        Engine.Input.Vibrate();
        if (audioSource != null)
        {
            audioSource.Clip = Engine.Resources.LoadSound(MissClip);
            audioSource.Play();
        }
    }

    public void hidePoint()
    {
        verdict?.Clear();
        var label = GameObject.Find(PointName);
        if (label != null) label.Transform.Position = new Vector3(-1000, 0, 0);
    }

    /// <summary>The badge's screen point: centred, <see cref="BadgeFromTop"/> canvas units below the top.</summary>
    public Vector3 BadgePlace() => new(Engine.Screen.Width / 2, Engine.Screen.Height - BadgeFromTop * Engine.Screen.CanvasScale, 0);

    public void playSuccess()
    {
        if (currNum >= goalNum)
        {
            checkResult();
            return;
        }
        stopTimeCount();
        isStart = false;
        Invoke(nameof(setNextMap), 0.5f);
    }

    public void setNextMap()
    {
        init3DMap();
        setGoalNum();
    }

    // ------------------------------------------------------------------ helpers

    static readonly string[] DieNames = { DiePrefix + "1", DiePrefix + "2", DiePrefix + "3" };

    GameObject Die(int i) => blockDic[DieNames[i - 1]];

    RollDiceItem Row(int round) =>
        Table.GetRollDiceByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");
}
