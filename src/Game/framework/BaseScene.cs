using System.Numerics;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The part of every level that is the same for all mini-games: it takes over the level's interface and world,
/// looks up which stage the current level plays, shows the level name, the countdown and the goal counter, the guide
/// picture and the floating tip, ticks the clock once a second of game time, and at the end stores the result and
/// goes to the result screen. The mini-game overrides the hooks. Put the controller on the object tagged "GAME_3D".
/// Every game ends a lost match the same way: <see cref="PlayLosingMoment"/> with the reason line and the culprit,
/// then its own match end; a win earns stars by the clock left (<see cref="LevelStars"/>).
/// </summary>
public abstract class BaseScene : Component
{
    public const string UiTag = "GAME_UI", WorldTag = "GAME_3D", CurrentWorldTag = "GAME_3D_CURR", GuideTag = "GUIDE_IMG";
    public const string ResultScene = "Comm_MatchEnd";
    public const string TimeUpReason = "Time's up!";
    /// <summary>The time bar: the culprit of a loss on time.</summary>
    public const string TimeBarName = "slider_limitTime";

    public int currStage;
    public int gameType;
    public int totalTime;
    public int currTime;
    public int goalNum;
    public int currNum;
    public int[] blankNums = Array.Empty<int>();
    public int[] redNums = Array.Empty<int>();
    public bool showNumIcon;
    public bool showNumWord;
    public bool startBySelf;
    public bool guidImgShowAndStart;
    public bool igoreBaseTouch;
    public bool invokeShowEnd;
    public float showEndTime = 1f;
    bool _isStart;
    public bool isEnd;
    public bool isTimeout;
    public bool isWin;
    public bool isClickRed;
    public Vector3 tipPos;
    public Text? tf_tip_txt;
    public bool isSetIcon;
    /// <summary>
    /// Why the match is lost, shown on the result screen under the loss title. Set it before the match end, through
    /// <see cref="PlayLosingMoment"/>; a loss without one that timed out reads <see cref="TimeUpReason"/>.
    /// </summary>
    public string lossReason = "";
    bool subscribed;
    LossMoment? lossMoment;
    Action<Gesture>? roundTouch;

    protected static Comm_GlobalModel Model => Comm_GlobalModel.gameInstance;

    // ------------------------------------------------------------------ hooks

    protected virtual void OnDestroyStart() { }
    protected virtual void onStartBegin() { }
    protected virtual void onStartEnd() { }
    protected virtual void init3DMap() { }
    protected virtual void showGuidePic()
    {
        if (subscribed) return;
        Engine.Gestures.TouchStart += On_TouchStart;
        subscribed = true;
    }
    protected virtual void showGuideTip() => FloatTip();
    protected virtual void onStartGameStart() { }
    protected virtual void onStartGameEnd() { }
    protected virtual void checkResult()
    {
        isWin = !(isTimeout || isClickRed);
        MatchEnd();
    }
    protected virtual void MatchEnd() => EndMatch();
    protected virtual void onMatchEndStart() { }
    protected virtual void setTime() => ShowTime();
    protected virtual void setGoalNum() => ShowGoal();

    // ------------------------------------------------------------------ scene start

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        invokeShowEnd = false;
        var model = Model;
        if (model.isMain)
        {
            if (model.gameUI != null && model.gameUI.IsAlive) GameObject.DestroyImmediate(model.gameUI);
            model.mainUI?.SetActive(true);
        }
        model.gameUI = GameObject.FindWithTag(UiTag);
        if (model.game3D != null && model.game3D.IsAlive && model.game3D != GameObject.Transform.Root.GameObject)
            GameObject.DestroyImmediate(model.game3D);
        var world = GameObject.FindWithTag(WorldTag)
            ?? throw new InvalidOperationException($"the level scene '{Engine.Scenes.ActiveScene}' has no object tagged {WorldTag}");
        world.Tag = CurrentWorldTag;
        model.game3D = world;

        var row = model.GetNextLevel(GameUserInfo.instance.level);
        currStage = row.Stage;
        gameType = row.GameType;

        onStartBegin();
        if (model.isMain)
        {
            init3DMap();
            model.gameUI?.SetActive(false);
            model.isStop = true;
        }
        else
        {
            model.isStop = false;
            if (model.isRestart) restartGame(); else startGame();
        }
        onStartEnd();
    }

    public void restartGame() => startGame();

    public void startGame()
    {
        setStageName();
        init3DMap();
        currNum = 0;
        setGoalNum();
        currTime = totalTime;
        // The countdown's texts are made now, not one a second while the round runs.
        for (int t = 0; t <= totalTime && t < ConfigNumber.Cached; t++) ConfigNumber.Format(t, "s");
        setTime();
        isTimeout = false;
        onStartGameStart();

        var tip = GameObject.Find("tf_tip");
        var guide = GameObject.FindWithTag(GuideTag);
        if (guide != null)
        {
            if (guidImgShowAndStart) startBySelf = true;
            showGuidePic();
        }
        if (tip != null) { showGuideTip(); return; }
        _onStartGameEnd();
    }

    public void _onStartGameEnd()
    {
        if (startBySelf) return;
        startTimeCount();
        isStart = true;
        isEnd = false;
        onStartGameEnd();
    }

    public void startTimeCount() => InvokeRepeating(nameof(Time_count), 1f, 1f);
    public void stopTimeCount() => CancelInvoke(nameof(Time_count));

    public void Time_count()
    {
        if (currTime > 0)
        {
            currTime--;
            setTime();
            return;
        }
        CancelInvoke(nameof(Time_count));
        isTimeout = true;
        checkResult();
    }

    public void InvokeMatchEnd()
    {
        var model = Model;
        model.isStop = true;
        if (model.gameUI != null && model.gameUI.IsAlive) model.gameUI.SetActive(false);
        Engine.Scenes.LoadScene(ResultScene);
    }

    public void updateResult(bool isClickRed)
    {
        this.isClickRed = isClickRed;
        checkResult();
    }

    public void setStageName()
    {
        var label = GameObject.Find("tf_stage")?.GetComponent<Text>()
            ?? throw new InvalidOperationException($"the level scene '{Engine.Scenes.ActiveScene}' has no text tf_stage");
        label.Value = "Level " + ConfigNumber.Format(GameUserInfo.instance.level);
    }

    /// <summary>The match is running; turning it on reports the "start" event.</summary>
    public bool isStart
    {
        get => _isStart;
        set
        {
            _isStart = value;
            if (value) SDKManager.instance.sendGameActEvent("start");
        }
    }

    public void setStartBySelf() => startBySelf = true;

    /// <summary>
    /// The pattern every game follows when it loses: call this at the losing moment, before the match end. It sets
    /// <paramref name="reason"/> as the result screen's reason line ("A red bubble!", "The glass broke!", ...) and
    /// plays the <see cref="LossMoment"/> in the level: <paramref name="culprit"/> blinks and pulses, the screen shakes
    /// if vibration is on, and <paramref name="clip"/> plays (null: the common sting; "": nothing, the game plays
    /// the culprit's own sound). The result screen then comes no sooner than <see cref="LossMoment.Seconds"/> later.
    /// A loss on time needs no call: the base plays it on the time bar with <see cref="TimeUpReason"/>.
    /// </summary>
    protected void PlayLosingMoment(string reason, GameObject? culprit, string? clip = null)
    {
        lossReason = reason;
        LosingMoment.Play(culprit, clip);
    }

    /// <summary>The level's losing moment (made on first use).</summary>
    public LossMoment LosingMoment
    {
        get
        {
            if (lossMoment == null || !lossMoment.IsAlive)
                lossMoment = new GameObject("LossMoment", GameObject.Transform).AddComponent<LossMoment>();
            return lossMoment;
        }
    }

    /// <summary>
    /// Waits for the touch that starts a round: <paramref name="handler"/> gets every touch start until
    /// <see cref="StopWaitingForRoundTouch"/>. A new wait replaces an earlier one, so it is never subscribed twice.
    /// </summary>
    protected void WaitForRoundTouch(Action<Gesture> handler)
    {
        StopWaitingForRoundTouch();
        roundTouch = handler;
        Engine.Gestures.TouchStart += handler;
    }

    protected void StopWaitingForRoundTouch()
    {
        if (roundTouch == null) return;
        Engine.Gestures.TouchStart -= roundTouch;
        roundTouch = null;
    }

    public void OnRemoveEvent()
    {
        if (!subscribed) return;
        Engine.Gestures.TouchStart -= On_TouchStart;
        subscribed = false;
    }

    public void On_TouchStart(Gesture gesture)
    {
        if (IsAlive && !igoreBaseTouch) clickGuideImg();
    }

    public void clickGuideImg()
    {
        var model = Model;
        if (model.isStop || GameObject.FindWithTag(UiTag) == null) return;
        var guide = GameObject.FindWithTag(GuideTag);
        if (guide == null) return;
        guide.SetActive(false);
        GameUserInfo.instance.setIsGuide(GameUserInfo.instance.level);
        if (startBySelf)
        {
            startBySelf = false;
            _onStartGameEnd();
        }
    }

    // ------------------------------------------------------------------ base behaviour of the hooks

    /// <summary>The match has been decided (won or lost); the result screen follows.</summary>
    public bool MatchDecided { get; private set; }

    void EndMatch()
    {
        MatchDecided = true;
        OnRemoveEvent();
        var model = Model;
        model.matchResult = isWin;
        model.isTemporaryStop = true;
        CancelInvoke(nameof(Time_count));
        float wait = invokeShowEnd ? showEndTime : 0f;
        model.matchStars = isWin ? LevelStars.ForTimeLeft(currTime, totalTime) : 0;
        if (isWin) model.matchReason = "";
        else
        {
            // Every loss is felt before the panel: a game that played no moment of its own lost on time.
            if (lossMoment == null || !lossMoment.Played) PlayLosingMoment(isTimeout ? TimeUpReason : lossReason, isTimeout ? GameObject.Find(TimeBarName) : null);
            model.matchReason = lossReason != "" ? lossReason : isTimeout ? TimeUpReason : "";
            wait = MathF.Max(wait, LossMoment.Seconds);
        }
        onMatchEndStart();
        if (wait > 0f) Invoke(nameof(InvokeMatchEnd), wait);
        else InvokeMatchEnd();
    }

    void ShowTime()
    {
        if (Model.isStop) return;
        if (GameObject.Find("tf_limitTime")?.GetComponent<Text>() is { } label) label.Value = ConfigNumber.Format(currTime, "s");
        if (GameObject.Find("slider_limitTime")?.GetComponent<Slider>() is { } slider)
        {
            slider.Value = totalTime == 0 ? 0f : (float)currTime / totalTime;
            slider.GetComponent<Kit.TimeBarWarning>()?.Show(currTime, totalTime);
        }
    }

    void ShowGoal()
    {
        if (showNumIcon) ShowGoalIcons();
        else if (showNumWord)
        {
            if (!isSetIcon)
            {
                isSetIcon = true;
                GameObject.Find("goal_icon")?.SetActive(false);
            }
            if (GameObject.Find("tf_goalNum")?.GetComponent<Text>() is { } label)
                label.Value = ConfigNumber.Format(currNum) + " / " + ConfigNumber.Format(goalNum);
        }
        else if (!isSetIcon)
        {
            isSetIcon = true;
            GameObject.Find("goal_icon")?.SetActive(false);
            GameObject.Find("tf_goalNum")?.SetActive(false);
        }
    }

    void ShowGoalIcons()
    {
        if (!isSetIcon)
        {
            isSetIcon = true;
            GameObject? template = gameType != 6 ? Engine.Resources.LoadTemplate("Icon/icon_" + ConfigNumber.Format(gameType)) : null;
            GameObject.Find("tf_goalNum")?.SetActive(false);
            int n = goalNum;
            if (n <= 0) return;
            var parent = GameObject.Find("goal_icon")?.Transform;
            int x = (25 - 66 * n) / 2 + 20;
            for (int i = 1; i <= n; i++, x += 66)
            {
                if (gameType == 6) template = Engine.Resources.LoadTemplate("Icon/icon_6_" + ConfigNumber.Format(blankNums[i - 1]));
                if (template == null) continue;
                var icon = GameObject.Instantiate(template, parent);
                icon.Name = "icon" + ConfigNumber.Format(i);
                icon.Transform.LocalPosition = new Vector3(x, 0, 0);
                icon.Transform.LocalScale = Vector3.One;
                if (icon.Transform.ChildCount > 0) icon.Transform.GetChild(0).GameObject.SetActive(false);
            }
        }
        for (int i = 1; i <= goalNum; i++)
        {
            if (currNum < i) continue;
            var icon = GameObject.Find("icon" + ConfigNumber.Format(i));
            if (icon == null) continue;
            if (icon.Transform.ChildCount == 0)
            {
                if (icon.GetComponent<Image>() is { } img) img.Color = Color.Black;
            }
            else icon.Transform.GetChild(0).GameObject.SetActive(true);
        }
    }

    /// <summary>The tip floats in large at the centre, then after 3 s settles to its place and starts the match.</summary>
    void FloatTip()
    {
        var tip = GameObject.Find("tf_tip");
        tf_tip_txt = tip?.GetComponent<Text>();
        if (tip == null || tf_tip_txt == null) return;
        var text = tf_tip_txt;
        tipPos = tip.Transform.Position;
        text.FontSize = 60;
        float w = text.PreferredWidth * Engine.Screen.CanvasScale;
        tip.Transform.Position = new Vector3((Engine.Screen.Width - w) * 0.5f, Engine.Screen.Height / 2, 0);
        tip.Transform.DOMove(tipPos, 1f).SetDelay(3f)
            .OnUpdate(() => { if (text.FontSize > 34) text.FontSize -= 2; })
            .OnComplete(() =>
            {
                text.FontSize = 34;
                text.Alignment = TextAnchor.MiddleLeft;
                if (!igoreBaseTouch) _onStartGameEnd();
            });
    }

    // ------------------------------------------------------------------ end of the scene

    protected override void OnDestroy()
    {
        OnRemoveEvent();
        StopWaitingForRoundTouch();
        Engine.Physics.Gravity = new Vector3(0, -9.81f, 0);
        CancelInvoke();
        OnDestroyStart();
    }
}
