using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.SearchPile;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.TargetFinding;

/// <summary>
/// The target-finding game: every round shows the piece to find in the frame under the pile and builds a new pile
/// (<see cref="CFind"/>) of the target and its decoys; the player pushes pieces aside and taps the target. Finding the
/// configured number of targets wins; the clock running out loses.
/// </summary>
public sealed class FindTarget : BaseScene
{
    public const string SceneName = "FindTarget";
    public const string GoodClip = "MUSIC/FindTarget_Good";
    public const string HintName = "guide_xuanzhuan", HandName = "guide_3d";

    public static FindTarget? I => Live.Get<FindTarget>();

    /// <summary>Hidden by <see cref="GuideShow"/>. Set in the scene.</summary>
    public GameObject? Guide;
    /// <summary>Plays the find sound. Set in the scene.</summary>
    public AudioSource? audioSource;
    public int GameIndex;
    /// <summary>Shown 0.5 s after the level starts (the "Find this!" caption of the frame). Set in the scene.</summary>
    public GameObject? ET;
    public GameObject? guide_xuanzhuan, guide_3d;
    /// <summary>Shows the picture of the current round's target. Set in the scene.</summary>
    public SpriteRenderer? TargetSprite2;
    public FindTargetItem? currFindTargetItem;

    Action<Gesture>? onFirstTouch;

    static FindTargetModel Table => FindTargetModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onFirstTouch = startTapGame;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        invokeShowEnd = true;
        guidImgShowAndStart = true;
        guide_xuanzhuan = GameObject.Find(HintName);
        guide_3d = GameObject.Find(HandName);
        guide_xuanzhuan?.SetActive(true);
        guide_3d?.SetActive(true);
        Live.Set(this);
        if (audioSource != null) audioSource.Clip = Engine.Resources.LoadSound(GoodClip);

        var first = Row(1);
        totalTime = first.TotalTime;
        goalNum = first.TotalRound;
        showNumWord = goalNum > 1;
        currFindTargetItem = currNum != 0 ? Row(currNum + 1) : first;
        GameIndex = currStage;
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        var row = Row(currNum + 1);
        currFindTargetItem = row;
        if (TargetSprite2 != null) TargetSprite2.Sprite = FindTargetArt.Picture(Engine, row.targetRes);
        var pile = CFind.I ?? throw new InvalidOperationException("the target-finding scene has no search pile");
        pile.MapInit(row.targetRes, row.TargetSize, row.otherRess, row.otherSizes, row.otherNums);
    }

    protected override void checkResult()
    {
        int drags = CFind.I?.dropNum ?? 0;
        if (isTimeout)
        {
            isWin = false;
            // The target shows where it was: in front of the pile, blinking.
            var target = GameObject.Find(CFind.TargetName);
            if (target?.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } picture) picture.SortingOrder = CFind.FoundOrder;
            PlayLosingMoment(TimeUpReason, target);
            SDKManager.instance.sendGameActEvent("fail_letter_" + ConfigNumber.Format(drags));
            MatchEnd();
            return;
        }
        if (currNum < goalNum) return;
        isWin = true;
        SDKManager.instance.sendGameActEvent("finish_letter_" + ConfigNumber.Format(drags));
        MatchEnd();
    }

    protected override void onMatchEndStart() { }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ the level

    /// <summary>Shows the frame's caption and waits for the first touch, which hides the hints.</summary>
    public void InvokeET()
    {
        if (ET == null) return;
        ET.SetActive(true);
        WaitForRoundTouch(onFirstTouch!);
    }

    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        guide_xuanzhuan?.SetActive(false);
        guide_3d?.SetActive(false);
    }

    /// <summary>The pile reports the find: the sound, then the next round or the end of the level.</summary>
    public void GOVER()
    {
        if (audioSource != null)
        {
            if (audioSource.IsPlaying) audioSource.Stop();
            audioSource.Play();
        }
        currNum++;
        playSuccess();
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
        Invoke(nameof(setNextMap), 0.5f);
    }

    public void setNextMap()
    {
        init3DMap();
        startTimeCount();
        setGoalNum();
    }

    public void dropFlower2()
    {
        currNum++;
        setGoalNum();
        checkResult();
    }

    public void GuideShow()
    {
        if (Guide != null && Guide.ActiveSelf) Guide.SetActive(false);
    }

    public void TouchAction() => clickGuideImg();

    public void PMStop()
    {
        if (audioSource != null && audioSource.IsPlaying) audioSource.Stop();
    }

    public void InitPop() { }

    FindTargetItem Row(int round) =>
        Table.GetFindTargetByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");
}
