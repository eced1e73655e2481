using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>
/// The balloon level: three balloons, one after another, each of a kind drawn at random, each with an outline frame
/// of the size it must reach. A press pumps air in for one stroke (about 0.76 s); between strokes the balloon slowly
/// shrinks. A balloon counts once it has been pumped inside the band around its frame for the hold time; pumped to
/// 1.2 times its frame it bursts and the level is lost. Growth and shrinking follow game time: a balloon grows as
/// fast at 144 frames a second as at 60.
/// </summary>
public sealed class BalloonContor : BaseScene
{
    public const string SceneName = "Balloon";
    public const int Kinds = 6, Balloons = 3;
    public const string BurstClip = "MUSIC/Balloon/Burst", MatchClip = "MUSIC/Balloon/Match";
    public const string BurstReason = "The balloon burst!";
    public const string BurstTemplate = "Prefabs/Balloon/burst";
    /// <summary>The burst effect lives this long.</summary>
    public const float BurstSeconds = 2f;
    /// <summary>The praise shows this long after a match, and the next balloon comes then.</summary>
    public const float PauseAfterMatch = 1f;
    /// <summary>After the last match the level lingers this long on the praise before the result screen.</summary>
    public const float WinLinger = 0.9f;

    public static BalloonContor? gameInstane => Live.Get<BalloonContor>();

    /// <summary>The balloons, one per kind (kind k is element k − 1). Set in the scene.</summary>
    public GameObject[] balloonList = Array.Empty<GameObject>();
    /// <summary>The neck of each kind's balloon, shown on the pump's nozzle with it. Set in the scene.</summary>
    public GameObject[] qiquanList = Array.Empty<GameObject>();
    /// <summary>The outline frames, one per kind. Set in the scene.</summary>
    public GameObject[] kuangList = Array.Empty<GameObject>();
    /// <summary>The praise shown for a second after a match. Set in the scene.</summary>
    public GameObject? good;
    /// <summary>Plays the burst. Fetched from the controller's own object at start.</summary>
    public AudioSource? audioSource;

    public Vector3[] balloonScales = new Vector3[Kinds], kuangScales = new Vector3[Kinds];
    public GameObject? currBalloon, currKuang;
    public Vector3 defaultBalloonScale, defaultKuangScale;
    public float[] sizes = Array.Empty<float>();
    /// <summary>Target size of the current balloon, as a ratio to its own picture size.</summary>
    public float leveSize;
    public Vector3 begainScale = new(BalloonStages.StepScale);
    public float speedRate;
    /// <summary>How much faster a balloon shrinks than it grows.</summary>
    public float scaleSpeed;
    public bool isPump;
    /// <summary>Pumping clock of the current press (1.7 a second); a press pumps while it is at most 1.3.</summary>
    public float timer;
    /// <summary>Seconds pumped inside the band since the last reset.</summary>
    public float idleTimer;
    public bool isCurrentLevelDone;
    public int ballIndex;
    /// <summary>1 + the balloons matched since this controller was made; picks the hold time.</summary>
    public int i = 1;
    /// <summary>The draw of the kinds; tests put a seeded one here.</summary>
    public Random random = new();

    protected override void Awake() => Live.Set(this);

    // ------------------------------------------------------------------ hooks

    protected override void onStartBegin()
    {
        Engine.Physics.Gravity = new Vector3(0, -9.8f, 0);
        Live.Set(this);
        showNumIcon = true;
        gameType = 6;
        var stage = BalloonStages.For(currStage);
        scaleSpeed = stage.ScaleSpeed;
        totalTime = stage.TotalTime;
        sizes = stage.Sizes;
        goalNum = Balloons;
        blankNums = Game_StaticFun.GetRandomSequence(Kinds, Balloons, random);
        isPump = false;
        begainScale = new Vector3(BalloonStages.StepScale);
        for (int k = 0; k < Kinds; k++)
        {
            balloonScales[k] = balloonList[k].Transform.LocalScale;
            kuangScales[k] = kuangList[k].Transform.LocalScale;
        }
        idleTimer = 0;
        ResetBalloon();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void checkResult()
    {
        if (isTimeout || isClickRed) isWin = false;
        else if (currNum < goalNum) return;
        else
        {
            isWin = true;
            invokeShowEnd = true;
            showEndTime = WinLinger;
        }
        MatchEnd();
    }

    protected override void MatchEnd()
    {
        CancelInvoke(nameof(hideGoodObject));
        base.MatchEnd();
    }

    // ------------------------------------------------------------------ the balloons

    /// <summary>Starts the next balloon: its kind shown, its frame sized, the balloon empty.</summary>
    public void ResetBalloon()
    {
        ballIndex++;
        // The level frozen behind the menu starts its first balloon too; only a balloon that is played is counted.
        if (!Comm_GlobalModel.gameInstance.isMain) SDKManager.instance.sendGameActEvent("balloon_click_" + ConfigNumber.Format(ballIndex));
        SetBalloonType();
        SetBalloonLevelSize();
        isCurrentLevelDone = false;
    }

    public void SetBalloonType()
    {
        int kind = blankNums[currNum];
        for (int k = 1; k <= Kinds; k++)
        {
            bool on = k == kind;
            balloonList[k - 1].SetActive(on);
            if (k - 1 < qiquanList.Length) qiquanList[k - 1].SetActive(on);
            kuangList[k - 1].SetActive(on);
        }
        currBalloon = balloonList[kind - 1];
        currKuang = kuangList[kind - 1];
        defaultBalloonScale = balloonScales[kind - 1];
        defaultKuangScale = kuangScales[kind - 1];
        speedRate = BalloonStages.RateFactor * defaultBalloonScale.X;
    }

    public void SetBalloonLevelSize()
    {
        leveSize = sizes[currNum] * BalloonStages.SizeToRatio;
        currKuang!.Transform.LocalScale = defaultKuangScale * leveSize;
        currBalloon!.Transform.LocalScale = Vector3.Zero;
    }

    public void hideGoodObject() => good?.SetActive(false);

    /// <summary>The kind of the balloon being pumped (1 to 6).</summary>
    public int CurrentKind => blankNums.Length > currNum ? blankNums[currNum] : blankNums[^1];

    /// <summary>The current balloon's size as a ratio to its own picture size.</summary>
    public float Ratio => currBalloon == null || defaultBalloonScale.Y == 0 ? 0f : currBalloon.Transform.LocalScale.Y / defaultBalloonScale.Y;

    /// <summary>The hold time the current balloon needs.</summary>
    public float HoldTime => BalloonStages.HoldTime(i);

    /// <summary>
    /// Presses above this screen height (pixels from the bottom) belong to the interface: 136 parts of 1136 at the top.
    /// </summary>
    public static bool InTopStrip(GameEngine engine, float y) => y > engine.Screen.Height * 1000 / 1136;

    /// <summary>The step of the pump, after every other per-frame update.</summary>
    protected override void LateUpdate()
    {
        if (Model.isStop) return;
        var input = Engine.Input;
        // A finger lifted over the top strip still ends its stroke; only presses and the pumping itself stop there.
        if (input.PointerReleased)
        {
            isPump = false;
            timer = 0;
        }
        if (InTopStrip(Engine, input.PointerPosition.Y)) return;
        if (input.PointerPressed && !isPump) isPump = true;
        if (isCurrentLevelDone || currBalloon == null) return;

        float dt = Engine.Time.DeltaTime;
        // The step of one 60th of a second, scaled to this frame's share of game time.
        var step = begainScale * speedRate * (dt * BalloonStages.StepsPerSecond);
        var balloon = currBalloon.Transform;
        if (isPump && timer <= BalloonStages.PumpPeriod)
        {
            balloon.LocalScale += step;
            timer += dt * BalloonStages.PumpClockRate;
            float ratio = Ratio;
            if (MathF.Abs(ratio - leveSize) <= BalloonStages.Band)
            {
                idleTimer += dt;
                if (idleTimer >= HoldTime) Matched();
            }
            else if (ratio >= leveSize * BalloonStages.BurstFactor) Burst();
            else idleTimer = 0;
        }
        else if (Ratio >= BalloonStages.RestRatio) balloon.LocalScale -= step * scaleSpeed;
    }

    void Matched()
    {
        idleTimer = 0;
        i++;
        isCurrentLevelDone = true;
        SDKManager.instance.sendGameActEvent("balloon_finish_" + ConfigNumber.Format(ballIndex));
        currBalloon!.Transform.LocalScale = defaultBalloonScale * leveSize;
        Engine.Audio.PlayOneShot(Engine.Resources.LoadSound(MatchClip));
        good?.SetActive(true);
        Invoke(nameof(hideGoodObject), PauseAfterMatch);
        currNum++;
        if (currNum < goalNum) Invoke(nameof(ResetBalloon), PauseAfterMatch);
        setGoalNum();
        checkResult();
    }

    void Burst()
    {
        var balloon = currBalloon!;
        if (Engine.Resources.LoadTemplate(BurstTemplate) is { } template)
        {
            var effect = GameObject.Instantiate(template, GameObject.Transform);
            effect.Transform.Position = BalloonLook.CentreOf(balloon);
            effect.Transform.Rotation = balloon.Transform.Rotation;
            effect.GetComponent<BalloonBurst>()?.Play(CurrentKind, Ratio);
            GameObject.Destroy(effect, BurstSeconds);
        }
        audioSource?.Play();
        balloon.Transform.LocalScale = defaultBalloonScale * 0.02f;
        isCurrentLevelDone = false;
        PlayLosingMoment(BurstReason, currKuang, "");
        isClickRed = true;
        checkResult();
    }
}
