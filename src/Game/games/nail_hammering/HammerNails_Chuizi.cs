using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>
/// The hammer. Its object is the grip, from which the handle runs back to the head (child 0); a swing turns the
/// hammer about the grip's horizontal axis across the handle. A tap places the hammer over the nail (or the spot on
/// the board) and swings it: a quick wind-up that lifts the head and slides it over its target, a short hang at the
/// top, then a strike that speeds up all the way down and stops dead with the head's face on the target. The blow
/// lands at that stop; the hammer kicks back a little, rests on the nail a moment and lifts off it, ready over the
/// struck nail so the player sees how far it went in. Motion follows game time.
/// </summary>
public sealed class HammerNails_Chuizi : Component
{
    /// <summary>Swing angles in degrees (negative lifts the head) and phase lengths in seconds.</summary>
    public const float WindUpAngle = -38f, WindUpSeconds = 0.085f, HangSeconds = 0.025f, StrikeSeconds = 0.06f;
    public const float RecoilAngle = -5f, RecoilSeconds = 0.12f, RestAngle = -24f;
    /// <summary>After the recoil the hammer waits a moment on the nail, then lifts to <see cref="RestAngle"/> so the nail shows again.</summary>
    public const float LiftDelay = 0.12f, LiftSeconds = 0.16f;
    /// <summary>How far the handle turns away from the board's x axis, toward the player (degrees about the vertical).</summary>
    public const float Yaw = 32f;

    public static HammerNails_Chuizi? gameInstance => Live.Get<HammerNails_Chuizi>();

    /// <summary>World offset of the head's striking face from the grip with the handle level, taken when created.</summary>
    public Vector3 offsetVector3;
    public Vector3 defaultPosition;
    public bool isStart;
    public bool isDown;
    public float _rotationX;
    public string? dingziName;

    /// <summary>Lifted from <see cref="from"/> to the swing's place during the wind-up.</summary>
    Vector3 from, to;
    float fromAngle, phaseAge, recoilAge = -1f;
    Phase phase;
    enum Phase { WindUp, Hang, Strike }

    /// <summary>The striking face in the hammer's own space (set by the scene that builds the hammer).</summary>
    public Vector3 faceLocal;
    /// <summary>Gets the blow when it lands: the struck nail's name, or null for the board. Set by the game.</summary>
    public Action<string?>? landed;

    static readonly Quaternion YawTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);

    protected override void Awake()
    {
        Live.Set(this);
        offsetVector3 = Vector3.Transform(faceLocal, YawTurn);
    }

    protected override void OnEnable()
    {
        defaultPosition = Transform.Position;
        Pose(RestAngle);
    }

    /// <summary>Back to the rest place beside the board.</summary>
    public void setNormal()
    {
        isStart = false;
        recoilAge = -1f;
        Transform.Position = defaultPosition;
        _rotationX = RestAngle;
        Pose(RestAngle);
    }

    /// <summary>Starts a swing at <paramref name="p"/>, a nail's head or a point on the board; a swing under way starts again from where it is.</summary>
    public void onStartHit(string? _dingziName, Vector3 p)
    {
        dingziName = _dingziName;
        isStart = true;
        isDown = false;
        phase = Phase.WindUp;
        phaseAge = 0f;
        recoilAge = -1f;
        from = Transform.Position;
        to = PlaceFor(p);
        fromAngle = _rotationX;
    }

    /// <summary>Where the grip goes for the face to come down on <paramref name="target"/>.</summary>
    public Vector3 PlaceFor(Vector3 target) => target - offsetVector3;

    /// <summary>The whole swing from a level handle, in seconds: wind-up, hang and strike.</summary>
    public static float SwingSeconds => WindUpSeconds + HangSeconds + StrikeSeconds;

    protected override void Update()
    {
        if (Comm_GlobalModel.gameInstance.isStop) return;
        float dt = Engine.Time.DeltaTime;
        if (!isStart)
        {
            if (recoilAge >= 0f) Recoil(dt);
            return;
        }
        phaseAge += dt;
        switch (phase)
        {
            case Phase.WindUp:
            {
                float k = MathF.Min(1f, phaseAge / WindUpSeconds);
                float lift = 1f - (1f - k) * (1f - k); // fast off the nail, easing into the top
                _rotationX = fromAngle + (WindUpAngle - fromAngle) * lift;
                Transform.Position = Vector3.Lerp(from, to, lift);
                if (k >= 1f) Next(Phase.Hang);
                break;
            }
            case Phase.Hang:
                if (phaseAge >= HangSeconds) { isDown = true; Next(Phase.Strike); }
                break;
            case Phase.Strike:
            {
                float k = MathF.Min(1f, phaseAge / StrikeSeconds);
                _rotationX = WindUpAngle * (1f - k * k); // speeding up all the way down
                if (k >= 1f)
                {
                    _rotationX = 0f;
                    Pose(0f);
                    isStart = false;
                    recoilAge = 0f;
                    landed?.Invoke(dingziName);
                    return;
                }
                break;
            }
        }
        Pose(_rotationX);
    }

    void Next(Phase p)
    {
        phase = p;
        phaseAge = 0f;
    }

    /// <summary>After the stop the head jumps back a hair and drops onto the nail again.</summary>
    void Recoil(float dt)
    {
        recoilAge += dt;
        float k = recoilAge / RecoilSeconds;
        if (k < 1f) _rotationX = RecoilAngle * MathF.Sin(k * MathF.PI) * (1f - k);
        else
        {
            float lift = Math.Clamp((recoilAge - RecoilSeconds - LiftDelay) / LiftSeconds, 0f, 1f);
            _rotationX = RestAngle * (1f - (1f - lift) * (1f - lift));
            if (lift >= 1f) recoilAge = -1f;
        }
        Pose(_rotationX);
    }

    /// <summary>The hammer turned to swing angle <paramref name="degrees"/> about the axis across its handle.</summary>
    void Pose(float degrees) =>
        Transform.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f), YawTurn);
}
