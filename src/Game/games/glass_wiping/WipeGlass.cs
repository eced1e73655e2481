using System.Globalization;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>
/// The glass-wiping game: round after round a window view with one or two dirty panes is wiped clean. The clock runs
/// from the touch that starts wiping a pane until that pane is clean; a finish effect plays when the round's last
/// pane is clean, and the level is won when every round is. The panes (<see cref="EraseMask"/>) report to it.
/// </summary>
public sealed class WipeGlass : BaseScene
{
    public const string SceneName = "WipeGlass";
    public const string GuideName = "guide_3d";
    public const string WipeClip = "MUSIC/WipeGlass_WipeGlass2";
    public const string BackgroundFolder = "UI/WipeGlass/";

    public static WipeGlass? I => Live.Get<WipeGlass>();

    /// <summary>The window views; the rounds use element 0. Set in the scene.</summary>
    public GameObject[] WGMap = Array.Empty<GameObject>();
    /// <summary>Plays the wiping sound. Set in the scene.</summary>
    public AudioSource? audioSource;
    public int GameIndex;
    public int CurActionNum;
    public int CurActionNumF;
    /// <summary>Shown 0.5 s after the level starts. Set in the scene.</summary>
    public GameObject? ET;
    public GameObject? guide_3d;
    /// <summary>The two parts of the round-finish effect. Set in the scene.</summary>
    public GameObject?[] FinishEffect = new GameObject?[2];
    public float[] records = new float[5];
    public int recordIndex;
    public WipeGlassItem? currWipeGlassItem;
    /// <summary>Gives the round's panes fresh dirt. Set in the scene; optional.</summary>
    public WipeGlassWindow? panes;

    Action<Gesture>? onTapStart, onTouchStart, onStopSound;
    bool touchSubscribed;

    static WipeGlassModel Table => WipeGlassModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onTapStart = startTapGame;
        onTouchStart = _ => clickGuideImg();
        onStopSound = _ => PMStop();
    }

    protected override void OnEnable() => Subscribe();
    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    void Subscribe()
    {
        if (touchSubscribed) return;
        Engine.Gestures.TouchStart += onTouchStart!;
        Engine.Gestures.TouchUp += onStopSound!;
        Engine.Gestures.SwipeEnd += onStopSound!;
        touchSubscribed = true;
    }

    void Unsubscribe()
    {
        if (!touchSubscribed) return;
        Engine.Gestures.TouchStart -= onTouchStart!;
        Engine.Gestures.TouchUp -= onStopSound!;
        Engine.Gestures.SwipeEnd -= onStopSound!;
        touchSubscribed = false;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        invokeShowEnd = true;
        guide_3d = GameObject.Find(GuideName);
        guide_3d?.SetActive(false);
        setStartBySelf();
        records = new[] { 0.2f, 0.4f, 0.6f, 0.8f, 0.99f };
        Live.Set(this);
        showNumWord = true;
        if (audioSource != null) audioSource.Clip = Engine.Resources.LoadSound(WipeClip);
        GameIndex = currStage;
        Invoke(nameof(InvokeET), 0.5f);
        var first = Row(1);
        totalTime = first.TotalTime;
        goalNum = first.TotalRound;
        CurActionNum = first.WindowsNums;
        currWipeGlassItem = currNum == 0 ? first : Row(currNum + 1);
    }

    protected override void init3DMap()
    {
        var row = Row(currNum + 1);
        currWipeGlassItem = row;
        int n = row.WindowsNums;
        CurActionNum = n;
        var window = Window;
        if (window != null)
        {
            if (n >= 2) Child(window, 1)?.SetActive(true);
            else Child(window, 2)?.SetActive(false);
        }
        panes?.Arrange(n, currStage * 31 + currNum);
        SetBackground(window, row.background);
        recordIndex = 0;
        GameStatic.Cur_Game_End = 0;
        CurActionNumF = 0;
        Invoke(nameof(startTap), 1f);
    }

    protected override void checkResult()
    {
        if (isTimeout)
        {
            isWin = false;
            MatchEnd();
        }
        else if (currNum < goalNum) return;
        else
        {
            isWin = true;
            MatchEnd();
        }
    }

    protected override void onMatchEndStart()
    {
        Unsubscribe();
        StopWaitingForRoundTouch();
        PMStop();
    }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ the rounds

    public void InvokeET() => ShowET();

    public void startTap() => showTap();

    /// <summary>Shows the tap hint and waits for the touch that starts (or resumes) the clock.</summary>
    public void showTap()
    {
        guide_3d?.SetActive(true);
        WaitForRoundTouch(onTapStart!);
    }

    /// <summary>Any touch while the hint is up starts the clock.</summary>
    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        if (guide_3d != null && guide_3d.IsAlive) guide_3d.SetActive(false);
        startTimeCount();
        isStart = true;
        isEnd = false;
    }

    public bool getIsStart() => isStart;

    /// <summary>Starts the wiping sound unless it plays already.</summary>
    public void PM()
    {
        if (audioSource != null && audioSource.IsAlive && !audioSource.IsPlaying) audioSource.Play();
    }

    /// <summary>Stops the wiping sound if it plays.</summary>
    public void PMStop()
    {
        if (audioSource != null && audioSource.IsAlive && audioSource.IsPlaying) audioSource.Stop();
    }

    /// <summary>Progress of the pane being wiped: a measurement (<paramref name="fate"/> in percent) or its completion.</summary>
    public void dropFlower(bool isFinish, int currActionNum, double fate)
    {
        if (!isFinish)
        {
            if (recordIndex < 5 && fate / 100 >= records[recordIndex])
            {
                float milestone = records[recordIndex];
                recordIndex++;
                SDKManager.instance.sendGameActEvent("windows_finish_" + ConfigNumber.Format(currNum + 1) + "_" + ConfigNumber.Format(currActionNum + 1)
                    + "_" + milestone.ToString(CultureInfo.InvariantCulture));
            }
            return;
        }
        recordIndex = 0;
        FE();
    }

    /// <summary>A pane is clean: the next pane waits for its touch, or the round's finish effect plays.</summary>
    public void FE()
    {
        if (CurActionNumF < CurActionNum && currNum < goalNum)
        {
            dropFlower2();
            return;
        }
        GameStatic.Cur_Game_End = 1;
        stopTimeCount();
        Show(0, true);
        Invoke(nameof(FE2), 0.1f);
        Invoke(nameof(FE4), 1.2f);
    }

    public void FE2()
    {
        Show(1, true);
        Invoke(nameof(FE3), 2.8f);
    }

    public void FE3()
    {
        Show(0, false);
        Show(1, false);
        dropFlower2();
    }

    public void FE4() => Show(0, false);

    public void dropFlower2()
    {
        if (CurActionNumF < CurActionNum)
        {
            stopTimeCount();
            showTap();
            return;
        }
        currNum++;
        SDKManager.instance.sendGameActEvent("finish_windows_" + ConfigNumber.Format(currNum));
        playSuccess();
    }

    public void playSuccess()
    {
        if (currNum >= goalNum)
        {
            checkResult();
            return;
        }
        CancelInvoke(nameof(Time_count));
        isStart = false;
        Invoke(nameof(setNextMap), 0.5f);
    }

    public void setNextMap()
    {
        setGoalNum();
        init3DMap();
    }

    // ------------------------------------------------------------------ for scene events

    public void Map1() => ShowMap(0);
    public void Map2() => ShowMap(1);

    public void Map3()
    {
        ShowMap(2);
        CurActionNum = currNum == 1 ? 2 : 1;
    }

    void ShowMap(int index)
    {
        for (int i = 0; i < 3 && i < WGMap.Length; i++) WGMap[i]?.SetActive(i == index);
        if (currNum == 1 && index < WGMap.Length && WGMap[index] != null)
        {
            Child(WGMap[index], 0)?.SetActive(true);
            Child(WGMap[index], 1)?.SetActive(false);
        }
    }

    public void Map4(int level)
    {
        for (int i = 0; i < WGMap.Length; i++) WGMap[i]?.SetActive(i == level - 1);
        if (currNum != 1) return;
        CurActionNum = 2;
        var shown = WGMap[level - 1];
        Child(shown, 0)?.SetActive(true);
        Child(shown, 1)?.SetActive(false);
    }

    public void ShowET()
    {
        if (ET != null && ET.IsAlive) ET.SetActive(true);
    }

    public void TouchAction() => clickGuideImg();

    public void InitPop() { }

    // ------------------------------------------------------------------ helpers

    /// <summary>The window of the view: child 1 of <c>WGMap[0]</c>.</summary>
    GameObject? Window => WGMap.Length > 0 && WGMap[0] != null ? Child(WGMap[0], 1) : null;

    static GameObject? Child(GameObject? go, int index) =>
        go != null && go.Transform.ChildCount > index ? go.Transform.GetChild(index).GameObject : null;

    void Show(int part, bool on)
    {
        var effect = part < FinishEffect.Length ? FinishEffect[part] : null;
        if (effect != null && effect.IsAlive) effect.SetActive(on);
    }

    /// <summary>The round's view behind the glass; a picture that is missing is reported and the view stays plain.</summary>
    void SetBackground(GameObject? window, string name)
    {
        var image = Child(window, 0)?.GetComponent<Image>();
        if (image == null) return;
        var sprite = Engine.Resources.LoadSprite(BackgroundFolder + name);
        image.Sprite = sprite;
        image.Color = sprite == null ? WipeGlassArt.PlainView : Color.White;
    }

    WipeGlassItem Row(int round) =>
        Table.GetWipeGlassByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");
}
