using System.Numerics;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>
/// A bee ("ani_bee" + 1 to 12). Its seat is on the petal of its own number, where it stands when the scene is made.
/// It flies in game time: a hop to another petal or away off the flower takes <see cref="PullOffPetals_Game.FlightSeconds"/>,
/// eased like the game's tweens; a hop to a petal (or a hop that found none) reports its end to the game, which lands it.
/// </summary>
public sealed class PullOffPetals_Bee : Component
{
    /// <summary>Where a bee goes when it is out of play: far above the flower, out of sight.</summary>
    public static readonly Vector3 FarPosition = new(0, 100, 0);

    public Vector3 defaultPosition;
    public Quaternion defaultQuaternion = Quaternion.Identity;
    public bool isFly;
    /// <summary>A petal's x and y at the bee's own depth: where <see cref="startFly"/> aims.</summary>
    public Vector3 m_TargPos;

    Vector3 from, to;
    float flightAge = -1f;
    bool reportsLanding;
    bool seated;

    /// <summary>The petal the bee is flying to (null: none, or not flying).</summary>
    public GameObject? FlightTarget { get; private set; }
    public bool InFlight => flightAge >= 0f;
    /// <summary>How far through its flight the bee is, 0 to 1 (0 when not flying).</summary>
    public float FlightProgress => flightAge < 0f ? 0f : Math.Clamp(flightAge / PullOffPetals_Game.FlightSeconds, 0f, 1f);
    /// <summary>Which way the last flight went across the screen (−1 left, 1 right).</summary>
    public float Heading { get; private set; } = 1f;

    protected override void OnEnable()
    {
        if (seated) return; // the seat is the place the scene gave it, not wherever it was when shown again
        seated = true;
        defaultPosition = Transform.Position;
        defaultQuaternion = Transform.Rotation;
    }

    protected override void Start()
    {
        var q = defaultQuaternion;
        Transform.Rotation = new Quaternion(q.X, q.Y, 0f, q.W);
    }

    /// <summary>Sitting: not flying (a flight under way stops where it is).</summary>
    public void setIdle()
    {
        isFly = false;
        flightAge = -1f;
        FlightTarget = null;
    }

    public void setFly() => isFly = true;

    /// <summary>On its seat.</summary>
    public void setNear() => Transform.Position = defaultPosition;

    /// <summary>Out of play, out of sight.</summary>
    public void setFar() => Transform.Position = FarPosition;

    /// <summary>Flying, aimed at a random petal of the flower (the game's own take-offs go through <see cref="FlyTo"/>).</summary>
    public void startFly()
    {
        setFly();
        var game = PullOffPetals_Game.gameInstane;
        if (game == null || game.blockDic.Count == 0) return;
        int pick = game.random.Next(game.blockDic.Count), i = 0;
        foreach (var petal in game.blockDic.Values)
            if (i++ == pick) m_TargPos = new Vector3(petal.Transform.Position.X, petal.Transform.Position.Y, defaultPosition.Z);
    }

    /// <summary>
    /// Flies to <paramref name="point"/> (world) over a flight's time. With <paramref name="landing"/> the game's
    /// landing step runs at the end, for <paramref name="target"/> (null: the flight had no petal to go to).
    /// </summary>
    public void FlyTo(Vector3 point, GameObject? target, bool landing)
    {
        from = Transform.Position;
        to = point;
        if (MathF.Abs(to.X - from.X) > 0.01f) Heading = MathF.Sign(to.X - from.X);
        flightAge = 0f;
        FlightTarget = target;
        reportsLanding = landing;
    }

    protected override void Update()
    {
        if (flightAge < 0f) return;
        flightAge += Engine.Time.DeltaTime;
        float t = FlightProgress;
        Transform.Position = Vector3.Lerp(from, to, Easing.Evaluate(Ease.OutQuad, t));
        if (t < 1f) return;
        var target = FlightTarget;
        flightAge = -1f;
        FlightTarget = null;
        if (reportsLanding) PullOffPetals_Game.gameInstane?.landing(this, target);
    }
}
