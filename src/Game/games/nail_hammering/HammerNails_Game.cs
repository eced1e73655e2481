using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>
/// The nail game: wooden blocks, each with a nail; every round shows some of the nails, each needing a few hammer
/// blows (its head colour and how far it stands out tell how many). A tap puts the hammer over the nail and swings it
/// down, driving the nail one step. A round is cleared when every shown nail is flush; one blow on a flush nail loses
/// the level at once; a tap on bare wood only knocks. Clearing the configured rounds wins, the clock can lose.
/// </summary>
public sealed class HammerNails_Game : BaseScene
{
    public const string SceneName = "HammerNails";
    public const string HitClip = "MUSIC/HammerNails/hit", BoardClip = "MUSIC/HammerNails/hitDimian", OverBlowClip = "MUSIC/HammerNails/hit0";
    public const string GuideName = "guide_xuanzhuan", GuidePointName = "guide_3d", CounterName = "tf_goalNum_2", IconPrefix = "img_six_";
    public const string OverBlowReason = "One blow too many!";
    /// <summary>How far above the hammer's head the hint panel shows, in canvas units.</summary>
    public const float PanelLift = 100f;
    /// <summary>The hint panel's centre stays at least this far under the top of the canvas, clear of the counters.</summary>
    public const float PanelBelowTop = 305f;

    public static HammerNails_Game? gameInstane => Live.Get<HammerNails_Game>();

    /// <summary>"MUSIC/HammerNails/hit" + the count a blow leaves (index 1 to 6).</summary>
    static readonly string[] HitClips = Enumerable.Range(0, 7).Select(k => HitClip + ConfigNumber.Format(k)).ToArray();

    public Dictionary<string, GameObject>? blockDic;
    /// <summary>Plays every sound of the game. Set in the scene.</summary>
    public AudioSource? audioSource;
    /// <summary>The colour card, shown 0.5 s after the level starts. Set in the scene.</summary>
    public GameObject? ET;
    public GameObject? guide_xuanzhuan, guide_3d;
    /// <summary>The flush burst. Set in the scene.</summary>
    public GameObject? texiao;
    public readonly Dictionary<string, GameObject> img_sixDic = new();
    /// <summary>The mark on the hammer's head above which the hint panel shows. Set in the scene.</summary>
    public GameObject? chuiziPoint;
    /// <summary>The hint panel. Set in the scene.</summary>
    public GameObject? six_icons;
    public int currPetals, totalPetals;
    public HammerNailsItem? currHammerNailsItem;
    public bool oneShow, gouShow;
    /// <summary>The hammer. Set in the scene.</summary>
    public HammerNails_Chuizi? chuizi;
    /// <summary>Jolts the camera on every blow when vibration is on. Set in the scene; optional.</summary>
    public BlowKick? kick;

    Action<Gesture>? onFirstTouch;
    readonly Dictionary<string, HammerNails_Dingzi> nails = new();
    readonly Random random = new();

    static HammerNailsModel Table => HammerNailsModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onFirstTouch = startTapGame;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        Live.Set(this);
        gameType = 8;
        guide_xuanzhuan = GameObject.Find(GuideName);
        guide_3d = GameObject.Find(GuidePointName);
        guide_xuanzhuan?.SetActive(false);
        guide_3d?.SetActive(false);
        setStartBySelf();
        for (int i = -1; i <= 1; i++)
        {
            string name = IconPrefix + ConfigNumber.Format(i);
            var icon = GameObject.Find(name) ?? throw new InvalidOperationException($"the nail scene has no hint image {name}");
            img_sixDic[name] = icon;
            icon.SetActive(false);
        }
        six_icons?.SetActive(false);
        if (blockDic == null)
        {
            blockDic = new Dictionary<string, GameObject>();
            foreach (var block in GameObject.FindGameObjectsWithTag(HammerNails_Dimian.BlockTag).OrderBy(b => HammerNails_Dingzi.BlockOf(b.Name)))
            {
                blockDic[block.Name] = block;
                var marker = block.Transform.GetChild(1);
                marker.GameObject.SetActive(false);
                var nail = block.Transform.GetChild(0).GameObject.GetComponent<HammerNails_Dingzi>()
                    ?? throw new InvalidOperationException($"the block {block.Name} has no nail");
                nail.setTargetPosition(marker.LocalPosition);
                nails[nail.GameObject.Name] = nail;
            }
            if (blockDic.Count != HammerNailsItem.Blocks)
                throw new InvalidOperationException($"the nail scene has {blockDic.Count} blocks; the table is checked against {HammerNailsItem.Blocks}");
        }
        if (chuizi != null) chuizi.landed = dropFlower;
        var row = Row(1);
        totalTime = row.TotalTime;
        goalNum = row.TotalRound;
        showNumWord = row.TotalRound > 1;
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        chuizi?.setNormal();
        currPetals = 0;
        totalPetals = 0;
        var row = Row(currNum + 1);
        currHammerNailsItem = row;
        var drawn = Game_StaticFun.GetRandomSequence(blockDic!.Count, row.DingziNum, random);
        HammerNails_Dimian? first = null;
        foreach (var (name, block) in blockDic)
        {
            var dimian = block.GetComponent<HammerNails_Dimian>()!;
            if (Array.IndexOf(drawn, HammerNails_Dingzi.BlockOf(name)) < 0)
            {
                dimian.setFar();
                continue;
            }
            int c = random.Next(row.MinNum, row.MaxNum + 1);
            totalPetals += c - 1;
            dimian.setNear(c);
            first ??= dimian;
        }
        // Every drawn nail came out flush: one of them stands up again, so the round has something to hammer.
        if (totalPetals == 0 && first != null)
        {
            int c = random.Next(2, row.MaxNum + 1);
            totalPetals = c - 1;
            first.setNear(c);
        }
        Invoke(nameof(startTap), 1f);
    }

    protected override void checkResult()
    {
        if (isTimeout || isClickRed)
        {
            isWin = false;
            SDKManager.instance.sendGameActEvent((isTimeout ? "fail_dingzi_timeout_" : "fail_dingzi_") + ConfigNumber.Format(currNum + 1));
            invokeShowEnd = true;
            MatchEnd();
        }
        else if (currNum >= goalNum)
        {
            invokeShowEnd = false;
            isWin = true;
            MatchEnd();
        }
    }

    protected override void setGoalNum()
    {
        if (GameObject.Find(CounterName)?.GetComponent<Text>() is { } counter)
            counter.Value = ConfigNumber.Format(currPetals) + " / " + ConfigNumber.Format(totalPetals);
        base.setGoalNum();
    }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ a round

    public void InvokeET() => ET?.SetActive(true);

    public void startTap() => showTap();

    /// <summary>Shows the hints (the line, and a finger pointing at the first shown nail) and waits for the round's first touch.</summary>
    public void showTap()
    {
        guide_xuanzhuan?.SetActive(true);
        if (guide_3d != null && FirstShownNail() is { } nail && Camera.MainOf(Engine) is { } cam)
        {
            var p = cam.WorldToScreenPoint(nail.Transform.Position);
            guide_3d.Transform.Position = new Vector3(p.X + 6 * Engine.Screen.CanvasScale, p.Y - 22 * Engine.Screen.CanvasScale, 0); // the fingertip just under the head
            guide_3d.SetActive(true);
        }
        WaitForRoundTouch(onFirstTouch!);
    }

    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        guide_xuanzhuan?.SetActive(false);
        guide_3d?.SetActive(false);
        startTimeCount();
        Invoke(nameof(readyPlayGame), 0.1f);
    }

    public void readyPlayGame()
    {
        isStart = true;
        isEnd = false;
    }

    /// <summary>A release of the finger aims the hammer: at the nail under it, or at the spot of bare wood.</summary>
    protected override void Update()
    {
        if (!isStart || Model.isStop || !Engine.Input.PointerReleased || chuizi == null) return;
        var cam = Camera.MainOf(Engine);
        if (cam == null || !Engine.Physics.Raycast(cam.ScreenPointToRay(Engine.Input.PointerPosition), out var hit)) return;
        var go = hit.GameObject;
        if (!go.Name.Contains(HammerNails_Dingzi.Prefix, StringComparison.Ordinal))
        {
            chuizi.onStartHit(null, hit.Point);
            return;
        }
        six_icons?.SetActive(false);
        chuizi.onStartHit(go.Name, go.Transform.Position);
    }

    /// <summary>A blow has landed on the nail <paramref name="_name"/>, or on bare wood when it is null.</summary>
    public void dropFlower(string? _name)
    {
        kick?.Kick();
        if (_name == null || !nails.TryGetValue(_name, out var nail))
        {
            Play(BoardClip);
            return;
        }
        int n = nail.Num;
        var block = blockDic![HammerNails_Dimian.Prefix + ConfigNumber.Format(HammerNails_Dingzi.BlockOf(_name))];
        block.GetComponent<HammerNails_Dimian>()!.setType(Math.Max(n - 1, 0));
        setSixIcon(nail.Num, nail.totalColor);
        if (n <= 1)
        {
            Engine.Input.Vibrate();
            isClickRed = true;
            Play(OverBlowClip);
            PlayLosingMoment(OverBlowReason, block, "");
            isStart = false;
            checkResult();
            return;
        }
        Play(HitClips[n - 1]);
        if (n == 2)
        {
            Engine.Input.Vibrate();
            if (texiao != null)
            {
                texiao.SetActive(true);
                texiao.Transform.Position = nail.Transform.Position;
                texiao.GetComponent<ParticleSystem>()?.Play();
            }
        }
        currPetals++;
        if (currPetals == totalPetals)
        {
            currNum++;
            setGoalNum(); // the counters show the round full while it fades
            playSuccess();
            return;
        }
        setGoalNum();
        checkResult();
    }

    /// <summary>The hint panel over the hammer: the blows the nail still needs, the flush mark, or the cross of an over-blow.</summary>
    public void setSixIcon(int colorIndex, int totalColor)
    {
        if (six_icons == null) return;
        six_icons.SetActive(true);
        var screen = Engine.Screen;
        var cam = Camera.MainOf(Engine);
        var at = chuiziPoint != null && cam != null ? cam.WorldToScreenPoint(chuiziPoint.Transform.Position) : new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        float x = at.X, y = at.Y + PanelLift * screen.CanvasScale;
        int r = colorIndex - 1;
        var label = img_sixDic[IconPrefix + "1"].GetComponent<Text>();
        if (label != null)
        {
            if (GameUserInfo.instance.isGuideGou == "1")
            {
                label.Value = ConfigNumber.Format(Math.Max(r, 0));
                label.FontSize = 100;
            }
            else
            {
                label.FontSize = 40;
                if (r > 0) label.Value = ConfigNumber.Format(r) + (colorIndex == 2 ? " More Time" : " More Times");
                if (colorIndex == 2) oneShow = true;
                if (colorIndex == 1) gouShow = true;
                if (oneShow && gouShow) GameUserInfo.instance.isGuideGou = "1";
            }
        }
        // On screen whatever it shows, and under the counters over a nail of the back row too.
        float half = 135f * screen.CanvasScale;
        x = Math.Clamp(x, half, screen.Width - half);
        y = MathF.Min(y, screen.Height - PanelBelowTop * screen.CanvasScale);
        six_icons.Transform.Position = new Vector3(x, y, 0);
        img_sixDic[IconPrefix + "1"].SetActive(r > 0);
        img_sixDic[IconPrefix + "0"].SetActive(colorIndex == 1);
        img_sixDic[IconPrefix + "-1"].SetActive(colorIndex == 0);
    }

    public void playSuccess()
    {
        if (currNum >= goalNum)
        {
            checkResult();
            return;
        }
        stopTimeCount();
        isStart = false;
        Model.showBlackSplash();
        Invoke(nameof(setNextMap), 0.5f);
    }

    public void setNextMap()
    {
        six_icons?.SetActive(false);
        init3DMap();
        setGoalNum();
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The nail of this name (shown or not), or null.</summary>
    public HammerNails_Dingzi? NailNamed(string name) => nails.TryGetValue(name, out var n) ? n : null;

    /// <summary>The nails shown this round (standing on their blocks, flush or not).</summary>
    public IEnumerable<HammerNails_Dingzi> ShownNails() => nails.Values.Where(n => n.Transform.LocalPosition.Y < 50f);

    /// <summary>
    /// The top of a bare block that no shown nail stands in front of (the block nearer the camera is three numbers on),
    /// or null: a spot a tap meets as bare wood.
    /// </summary>
    public GameObject? BareSpot()
    {
        bool Bare(int n) => n > blockDic!.Count || blockDic[HammerNails_Dimian.Prefix + ConfigNumber.Format(n)].Transform.GetChild(0).LocalPosition.Y > 50f;
        for (int n = 1; n <= blockDic!.Count; n++)
            if (Bare(n) && Bare(n + HammerNailsScenes.Columns)) return blockDic[HammerNails_Dimian.Prefix + ConfigNumber.Format(n)].Transform.GetChild(1).GameObject;
        return null;
    }

    HammerNails_Dingzi? FirstShownNail()
    {
        foreach (var n in nails.Values) if (n.Transform.LocalPosition.Y < 50f && n.Num > 1) return n;
        return null;
    }

    readonly Dictionary<string, AudioClip?> clips = new();

    /// <summary>Plays a sound of the game, looked up once.</summary>
    void Play(string clip)
    {
        if (audioSource == null) return;
        if (!clips.TryGetValue(clip, out var sound)) clips[clip] = sound = Engine.Resources.LoadSound(clip);
        audioSource.Clip = sound;
        audioSource.Play();
    }

    HammerNailsItem Row(int round) =>
        Table.GetHammerNailsByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");
}
