using System.Globalization;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>
/// The bubble game: every non-red bubble of the sheet must be popped, round after round, against one clock that
/// runs only while a round is played; touching a red bubble loses at once.
/// </summary>
public sealed class PopEveryBubble : BaseScene
{
    public const string SceneName = "PopEveryBubble";
    public const string GuideName = "guide_3d", BubbleCountName = "tf_goalNum_2";
    /// <summary>The pointer shows the bubble the random pass never turns red.</summary>
    static readonly string GuideBubble = ConfigNumber.Format(PopManager.SparedName);
    public const string RedClip = "MUSIC/PopEveryBubble/PopEveryBubble_Red";
    public const string RedReason = "A red bubble!";
    static readonly string[] PopClips =
    {
        "MUSIC/PopEveryBubble/PopEveryBubble1", "MUSIC/PopEveryBubble/PopEveryBubble2", "MUSIC/PopEveryBubble/PopEveryBubble3",
        "MUSIC/PopEveryBubble/PopEveryBubble4", "MUSIC/PopEveryBubble/PopEveryBubble5", "MUSIC/PopEveryBubble/PopEveryBubble6",
    };

    public static PopEveryBubble? I => Live.Get<PopEveryBubble>();

    /// <summary>Plays the pop sounds. Set in the scene.</summary>
    public AudioSource? audioSource;
    /// <summary>Shown 0.5 s after the level starts. Set in the scene.</summary>
    public GameObject? ET;
    /// <summary>The pointer that shows where to touch while a round waits for its first touch.</summary>
    public GameObject? guide_3d;
    /// <summary>Progress milestones of a round, reported once each.</summary>
    public float[] records = { 0.2f, 0.4f, 0.6f, 0.8f, 0.99f };
    public int recordIndex;
    /// <summary>Non-red bubbles popped in this round, and on this round's sheet.</summary>
    public int currPetals, totalPetals;
    public PopEveryBubbleItem? currPopEveryBubbleItem;
    /// <summary>The draw of the pop sound; tests put a seeded one here.</summary>
    public Random random = new();
    /// <summary>The look of a pop (scale punch, crumbs, shake). Set in the scene; optional.</summary>
    public PopEffects? effects;

    Action<Gesture>? onFirstTouch;
    Text? bubbleCount;

    static PopEveryBubbleModel Table => PopEveryBubbleModel.gameInstance;

    protected override void Awake()
    {
        Live.Set(this);
        onFirstTouch = startTapGame;
    }

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        Live.Set(this);
        showNumWord = true;
        guide_3d = GameObject.Find(GuideName);
        guide_3d?.SetActive(false);
        setStartBySelf();
        records = new[] { 0.2f, 0.4f, 0.6f, 0.8f, 0.99f };
        var row = Row(1);
        totalTime = row.TotalTime;
        goalNum = row.TotalRound;
        currPopEveryBubbleItem = row;
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        recordIndex = 0;
        OCPop.gameInstane?.allPop.Clear();
        var row = Row(currNum + 1);
        currPopEveryBubbleItem = row;
        var builder = PopManager.I ?? throw new InvalidOperationException("the bubble scene has no PopManager");
        totalPetals = builder.CreateMap2(row.RedNum);
        currPetals = 0;
        ShowBubbleCount();
        Invoke(nameof(startTap), 1f);
    }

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
            isWin = true;
            invokeShowEnd = false;
        }
        showEndTime = 0.5f;
        MatchEnd();
    }

    protected override void setGoalNum()
    {
        if (recordIndex < 5 && records[recordIndex] <= (float)currPetals / totalPetals)
        {
            float milestone = records[recordIndex];
            recordIndex++;
            SDKManager.instance.sendGameActEvent("ban_finish_" + ConfigNumber.Format(currNum + 1) + "_" + milestone.ToString(CultureInfo.InvariantCulture));
        }
        ShowBubbleCount();
        base.setGoalNum();
    }

    protected override void OnDestroyStart()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    // ------------------------------------------------------------------ the rounds

    public void InvokeET() => ET?.SetActive(true);

    public void startTap() => showTap();

    /// <summary>Shows the pointer and waits for the round's first touch.</summary>
    public void showTap()
    {
        if (guide_3d != null && GameObject.Find(GuideBubble) is { } bubble)
            guide_3d.GetComponent<GuideHand>()?.PointAt(bubble.Transform.Position);
        guide_3d?.SetActive(true);
        WaitForRoundTouch(onFirstTouch!);
    }

    /// <summary>The first touch of a round starts its play (and the clock).</summary>
    public void startTapGame(Gesture gesture)
    {
        if (Model.isStop) return;
        StopWaitingForRoundTouch();
        guide_3d?.SetActive(false);
        startTimeCount();
        isStart = true;
        isEnd = false;
    }

    /// <summary>Plays a pop, cutting off the one still playing.</summary>
    public void PM(bool _isRed)
    {
        string clip = _isRed ? RedClip : PopClips[random.Next(1, 7) - 1];
        if (audioSource == null) return;
        audioSource.Clip = Engine.Resources.LoadSound(clip);
        audioSource.Play();
    }

    /// <summary>One bubble was popped.</summary>
    public void dropFlower(string name, bool _isRed)
    {
        var bubble = GameObject.Find(name);
        if (bubble != null && bubble.Transform.ChildCount > 0)
        {
            bubble.Transform.GetChild(0).GameObject.SetActive(true);
            effects?.Popped(bubble, _isRed);
        }
        PM(_isRed);
        if (_isRed)
        {
            // The red bubble's own moment: it blinks with its mark, the screen shakes, its red sound is playing.
            PlayLosingMoment(RedReason, bubble, "");
            isClickRed = true;
            checkResult();
            return;
        }
        currPetals++;
        if (currPetals == totalPetals)
        {
            currNum++;
            SDKManager.instance.sendGameActEvent("finish_ban_" + ConfigNumber.Format(currNum));
            ShowBubbleCount();
            playSuccess();
            return;
        }
        setGoalNum();
        checkResult();
    }

    /// <summary>A sheet is cleared: the level is won, or the next sheet follows after the flash.</summary>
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
        setGoalNum();
        init3DMap();
    }

    public bool getIsStart() => isStart;

    // ------------------------------------------------------------------ helpers

    PopEveryBubbleItem Row(int round) =>
        Table.GetPopEveryBubbleByStage(currStage, round)
        ?? throw new GameDataException($"configuration file Jsons/{Table.FileName} has no row for stage {currStage}, round {round}");

    /// <summary>The sheet's counter "popped / to pop" (the text only; milestones are counted in setGoalNum).</summary>
    void ShowBubbleCount()
    {
        if (bubbleCount == null || !bubbleCount.IsAlive) bubbleCount = GameObject.Find(BubbleCountName)?.GetComponent<Text>();
        if (bubbleCount != null) bubbleCount.Value = ConfigNumber.Format(currPetals) + " / " + ConfigNumber.Format(totalPetals);
    }
}
