using System.Collections;
using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Golf;

/// <summary>
/// The golf green: touch and hold to aim and charge (sliding sideways turns the aim, the arrow and the three power
/// marks show the strength), let go to putt. A ball within <see cref="GolfCourse.DropRadius"/> of the hole drops in and
/// the hole moves along its row; a missed ball comes back to its start after its rolling time. Sink the course's balls
/// before the 60 s run out.
/// </summary>
public sealed class GolfScript : BaseScene
{
    public const string SceneName = "Golf";
    public const string GuideName = "guide_xuanzhuan", BgName = "Bg", ObstacleContainer = "obs";
    public const string PointerPath = "Canvas/pointer", ArrowPath = "Canvas/pointer/Arrrow";
    public static readonly string[] MarkPaths = { "Bg/Canvas/pointer/point", "Bg/Canvas/pointer/point (1)", "Bg/Canvas/pointer/point (2)" };

    /// <summary>The shot at rest and what one frame of charging (at 60 frames a second) adds to it.</summary>
    public const float RestSpeed = 200f, SpeedStep = 2.5f;
    /// <summary>How long a missed shot rolls at rest, and what a frame of charging adds.</summary>
    public const float RestWait = 5.5f, WaitStep = 0.035f;
    /// <summary>How far the arrow moves in a frame of charging, in interface units.</summary>
    public const float ArrowStep = 3.5f;
    /// <summary>The charge clock's end.</summary>
    public const float ChargeEnd = 2f;
    /// <summary>Degrees the pointer turns per unit of the sideways axis; the axis counts 0.1 per interface unit moved.</summary>
    public const float TurnPerAxis = 2.5f, AxisPerUnit = 0.1f;
    public const float RollingDrag = 1f, StoppedDrag = 100000f;
    /// <summary>Where a sunk ball waits until it comes back.</summary>
    public static readonly Vector3 OutOfSight = new(1000f, 1000f, 1000f);

    const float FramesPerSecond = 60f;

    public static GolfScript? gameInstane => Live.Get<GolfScript>();

    public Transform? pointer, hole, ball, arrow, trail, obs, dian;
    public Rigidbody? ballR;
    public ParticleSystem? tx;
    /// <summary>The ball's start, taken when the round is built.</summary>
    public Vector3 vector3;
    /// <summary>1: ready to aim and shoot; 2: a shot is under way.</summary>
    public int click = 1;
    public float speed = RestSpeed;
    public float s = RestWait;
    public float time;
    public float fx;
    /// <summary>The arrow's rest position: the screen position of the third power mark.</summary>
    public Vector2 vA;
    /// <summary>Shown 0.5 s after the level starts. Set in the scene.</summary>
    public GameObject? ET;
    public GameObject? guide_xuanzhuan;
    /// <summary>Plays the putt and the drop into the cup. Set in the scene.</summary>
    public AudioSource? audioSource;
    /// <summary>Draws the hole's next places.</summary>
    public Random random = new();
    /// <summary>The last strike's force, and how many strikes and sunk balls the level has seen.</summary>
    public Vector3 lastForce;
    public int strikes, sunk;

    readonly GameObject?[] marks = new GameObject?[3];
    Rebound? rebound;
    Rigidbody? spinner;
    Vector3 spinAxis;
    Action<Gesture>? onFirstTouch;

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
        setStartBySelf();
        Live.Set(this);
        showNumWord = true;

        var bg = Transform.Find(BgName) ?? throw new InvalidOperationException($"the golf scene has no '{BgName}'");
        pointer = Need(bg, PointerPath);
        arrow = Need(bg, ArrowPath);
        dian = Need(bg, "Canvas/pointer/point (2)");
        hole = Need(bg, "Hole");
        tx = Need(bg, "Hole/tx").GameObject.GetComponent<ParticleSystem>();
        ball = Need(bg, "ball");
        trail = Need(bg, "ball/trail");
        obs = Need(bg, ObstacleContainer);
        ballR = ball.GameObject.GetComponent<Rigidbody>() ?? throw new InvalidOperationException("the golf ball has no rigid body");
        rebound = ball.GameObject.GetComponent<Rebound>();
        for (int i = 0; i < marks.Length; i++) marks[i] = Transform.Find(MarkPaths[i])?.GameObject;
        PlacePointer();
        vA = Flat(dian.Position);
        Invoke(nameof(InvokeET), 0.5f);
    }

    protected override void init3DMap()
    {
        var course = GolfCourse.Stage(currStage)
            ?? throw new GameDataException($"configuration file Jsons/{Comm_GlobalModel.StageFile}: level {GameUserInfo.instance.level} routes the golf scene to stage {currStage}, {GolfCourse.StageProblem(ConfigNumber.Format(currStage))}");
        totalTime = GolfCourse.TotalTime;
        currTime = GolfCourse.TotalTime;
        goalNum = course.Balls;
        spinner = null;
        for (int i = 0; i < obs!.ChildCount; i++)
        {
            var child = obs.GetChild(i);
            bool shown = child.Name == course.Obstacle;
            child.GameObject.SetActive(shown);
            if (shown && course.SpinAxis != Vector3.Zero) spinner = child.GameObject.GetComponent<Rigidbody>();
        }
        spinAxis = course.SpinAxis;
        vector3 = ball!.Position;
        Invoke(nameof(startTap), 1f);
    }

    protected override void checkResult()
    {
        if (isTimeout)
        {
            pointer?.GameObject.SetActive(false);
            isWin = false;
            MatchEnd();
            return;
        }
        currNum++;
        if (currNum < goalNum) return;
        isWin = true;
        // The last ball is seen dropping in, with its burst and its sound, before the panel.
        invokeShowEnd = true;
        showEndTime = 1f;
        MatchEnd();
    }

    // ------------------------------------------------------------------ the start of play

    public void InvokeET() => ET?.SetActive(true);

    public void startTap() => showTap();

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
        startTimeCount();
        Invoke(nameof(readyPlayGame), 0.3f);
    }

    public void readyPlayGame()
    {
        isStart = true;
        isEnd = false;
    }

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        if (!isStart || Model.isStop) return;
        Pointer();
        IntoTheHole();
    }

    /// <summary>
    /// Before each physics step: a ball about to reach a rail or the block comes off it (<see cref="GolfCourse.Rebound"/>),
    /// and the course's obstacle turns, so that it pushes the ball it sweeps into.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!isStart || Model.isStop) return;
        if (ballR != null && click == 2)
        {
            var p = ballR.Position;
            var v = ballR.Velocity;
            var (after, impact) = GolfCourse.Rebound(currStage, new Vector2(p.X, p.Z), new Vector2(v.X, v.Z), PhysicsWorld3D.StepSeconds);
            if (impact > 0f)
            {
                ballR.Velocity = new Vector3(after.X, v.Y, after.Y);
                // It rolls on the new way at once: a spin left over from the old way would drag it back round.
                float r = GolfCourse.BallRadius;
                ballR.AngularVelocity = new Vector3(after.Y / r, ballR.AngularVelocity.Y, -after.X / r);
                rebound?.Knock(impact);
            }
        }
        if (spinner == null) return;
        float degrees = GolfCourse.SpinDegreesPerSecond * PhysicsWorld3D.StepSeconds;
        spinner.MoveRotation(spinner.Rotation * Quaternion.CreateFromAxisAngle(spinAxis, degrees * Mathf.Deg2Rad));
    }

    /// <summary>Aiming, charging and striking.</summary>
    public void Pointer()
    {
        var input = Engine.Input;
        if (input.PointerPressed)
        {
            pointer!.LocalRotation = Quaternion.Identity; // each press starts aiming straight ahead
            if (click == 1) ShowMarks(0);
        }
        if (input.PointerHeld)
        {
            ballR!.Drag = RollingDrag;
            if (click == 1) Aim(input.PointerPressed ? 0f : input.PointerDelta.X); // the slide counts from where the finger came down
        }
        if (input.PointerReleased && click == 1) Strike();
    }

    void Aim(float movedPixels)
    {
        vA = Flat(dian!.Position);
        PlacePointer();
        pointer!.GameObject.SetActive(true);
        fx = movedPixels / Engine.Screen.CanvasScale * AxisPerUnit;
        pointer.Rotate(new Vector3(0f, 0f, -TurnPerAxis * fx));
        ballR!.Rotation = GolfCourse.Facing(pointer.LocalEulerAngles.Z); // the ball faces the aim

        float dt = Engine.Time.DeltaTime;
        time += dt;
        if (time > ChargeEnd) return; // charged: the power reached is kept, the aim can still turn
        // What a frame adds at 60 frames a second, in proportion to this frame's time.
        float frames = dt * FramesPerSecond;
        speed += SpeedStep * frames;
        s += WaitStep * frames;
        // The charge clock runs at 2, 4 and 5 times real time in the three phases of the power marks.
        time += dt;
        if (time < 0.6f)
        {
            MoveArrow(frames);
            ShowMarks(1);
            return;
        }
        time += dt;
        if (time > 0.6f) time += dt;
        if (time < 1.2f)
        {
            ShowMarks(2);
            MoveArrow(frames);
            return;
        }
        time += dt;
        if (time < 1.8f)
        {
            ShowMarks(3);
            MoveArrow(frames);
        }
    }

    void Strike()
    {
        ballR!.Drag = RollingDrag;
        arrow!.Position = new Vector3(vA, 0f);
        click = 2;
        if (trail!.GameObject.GetComponent<TrailRenderer>() is { } line) line.Clear();
        trail.GameObject.SetActive(true);
        time = 0f;
        fx = 0f;
        lastForce = GolfCourse.StrikeForce(ballR.Rotation, speed);
        ballR.AddForce(lastForce, ForceMode.Force);
        pointer!.GameObject.SetActive(false);
        speed = RestSpeed;
        strikes++;
        Play(GolfScenes.PuttClip);
        StartCoroutine(BallStop());
    }

    /// <summary>Detects a sunk ball.</summary>
    public void IntoTheHole()
    {
        if (Vector3.Distance(ball!.Position, hole!.Position) > GolfCourse.DropRadius) return;
        ballR!.Drag = StoppedDrag;
        ballR.Velocity = Vector3.Zero;
        ballR.Position = OutOfSight;
        tx?.Play();
        sunk++;
        Play(GolfScenes.CupClip);
        checkResult();
        StartCoroutine(BallActive());
        setGoalNum();
    }

    /// <summary>After a strike: once the shot's rolling time is over the ball is stopped and brought back.</summary>
    IEnumerator BallStop()
    {
        yield return new WaitForSeconds(s);
        ballR!.Drag = StoppedDrag;
        s = RestWait;
        pointer!.LocalRotation = Quaternion.Identity;
        trail!.GameObject.SetActive(false);
        ReturnBall();
        click = 1;
    }

    /// <summary>After a sunk ball: a second later the hole has moved and the ball is back at its start.</summary>
    IEnumerator BallActive()
    {
        yield return new WaitForSeconds(1f);
        pointer!.LocalRotation = Quaternion.Identity;
        trail!.GameObject.SetActive(false);
        hole!.LocalPosition = GolfCourse.NextHolePlace(random);
        ReturnBall();
        ballR!.Drag = RollingDrag;
        click = 1;
    }

    /// <summary>Builds the next course in the same scene (no caller in the game itself).</summary>
    public void AgainFun() => StartCoroutine(Again());

    IEnumerator Again()
    {
        stopTimeCount();
        isStart = false;
        yield return new WaitForSeconds(1f);
        currStage += 1;
        init3DMap();
    }

    // ------------------------------------------------------------------ helpers

    void ReturnBall()
    {
        ballR!.Position = vector3;
        ballR.Rotation = Quaternion.Identity;
        ballR.Velocity = Vector3.Zero;
        ballR.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The pointer sits over the ball (whatever the window's size).</summary>
    void PlacePointer()
    {
        if (Camera.MainOf(Engine) is not { } cam || pointer == null) return;
        var p = cam.WorldToScreenPoint(ball!.Position);
        pointer.Position = new Vector3(p.X, p.Y, 0f);
    }

    void MoveArrow(float frames) => arrow!.LocalPosition += Vector3.Transform(new Vector3(0f, -ArrowStep * frames, 0f), arrow.LocalRotation);

    /// <summary>The first <paramref name="count"/> power marks are shown, the others hidden.</summary>
    void ShowMarks(int count)
    {
        for (int i = 0; i < marks.Length; i++)
            if (marks[i] is { } mark && mark.ActiveSelf != i < count) mark.SetActive(i < count);
    }

    void Play(string clip)
    {
        if (audioSource == null || Engine.Resources.LoadSound(clip) is not { } sound) return;
        audioSource.PlayOneShot(sound);
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    static Transform Need(Transform bg, string path) =>
        bg.Find(path) ?? throw new InvalidOperationException($"the golf scene has no '{BgName}/{path}'");
}
