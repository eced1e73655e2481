using System.Numerics;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>The iron ball: spins with its motion, knocks on fast hits, and breaks the glass it touches.</summary>
public sealed class Ball : Component
{
    public const string BallName = "ball";
    /// <summary>Movement in one frame above which a hit makes the knock.</summary>
    public const float KnockDistance = 0.4f;

    public float lastX, lastY, lastZ;
    public float distance = -1f;
    public AudioSource? audioSource;
    public bool isDrop;
    bool hasLast;

    Rigidbody? body;
    Rigidbody Body => body ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException("the ball has no rigid body");

    /// <summary>Frozen: no gravity, moved only by code.</summary>
    public void setNormal()
    {
        Body.UseGravity = false;
        Body.IsKinematic = true;
    }

    /// <summary>Free to roll under the scene's gravity.</summary>
    public void setGravity()
    {
        isDrop = false;
        Body.UseGravity = true;
        Body.IsKinematic = false;
    }

    protected override void Update()
    {
        if (Framework.Comm_GlobalModel.gameInstance.isStop) return;
        var p = Transform.Position;
        if (!hasLast) { Remember(p); hasLast = true; return; }
        var d = p - new Vector3(lastX, lastY, lastZ);
        Transform.Rotation = Rotation.Euler(2 * d.Z, 2 * d.Y, 2 * d.X);
        distance = d.Length();
        Remember(p);
    }

    void Remember(Vector3 p) { lastX = p.X; lastY = p.Y; lastZ = p.Z; }

    protected override void OnCollisionEnter(Collision collision)
    {
        string name = collision.GameObject.Name;
        if (!name.Contains("Box") && !name.Contains("side") && !name.Contains("dingzi")) return;
        if (distance > KnockDistance && audioSource != null)
        {
            audioSource.Clip = Engine.Resources.LoadSound(TiltKit.KnockClip);
            audioSource.Play();
        }
        if (!name.Contains("dingzi") || isDrop) return;
        isDrop = true;
        collision.GameObject.GetComponent<GuildingIronBall_Boli>()?.setBreak();
        GuildingIronBall_Game.gameInstane?.dropFlower(true, name);
    }

    protected override void OnDestroy()
    {
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }
}

/// <summary>The hole's trigger ("hole3D", a child of the visible "hole2D").</summary>
public sealed class GuildingIronBall_Hole : Component
{
    public bool isDrop;
    /// <summary>A look-alike of the ball that sinks into the hole while the real one is parked. Set in the scene; optional.</summary>
    public GameObject? sinking;

    public void setNormal() => isDrop = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != Ball.BallName || isDrop) return;
        isDrop = true;
        Sink(other.Transform.Position);
        GuildingIronBall_Game.gameInstane?.dropFlower(false, "");
    }

    void Sink(Vector3 from)
    {
        if (sinking == null) return;
        var t = sinking.Transform;
        t.DOKill();
        t.Position = from;
        t.LocalScale = Vector3.One;
        sinking.SetActive(true);
        t.DOLocalMove(new Vector3(0, 0, 0.9f), 0.35f).SetEase(Ease.InQuad);
        t.DOScale(0.2f, 0.35f).SetEase(Ease.InQuad).OnComplete(() => sinking.SetActive(false));
    }
}

/// <summary>A glass block; it turns red when the ball breaks it.</summary>
public sealed class GuildingIronBall_Boli : Component
{
    /// <summary>The broken look. Set in the template.</summary>
    public Material? redMat;

    public void setBreak()
    {
        var r = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (r != null && redMat != null) r.SharedMaterial = new Material(redMat);
    }
}

/// <summary>Marks the board; it has no behaviour of its own.</summary>
public sealed class GuildingIronBall_Block : Component
{
}

/// <summary>
/// The ball's highlight: a soft white spot lying just above the top of the ball, up and to the left as light from
/// the top left would put it. It keeps its place over the ball whatever the ball's own turn, and lies inside the
/// ball's outline, so it reads as a shine and never as a bite out of the edge.
/// </summary>
public sealed class BallShine : Component
{
    /// <summary>From the ball's centre, in world units (x right, y toward the camera, z up the screen).</summary>
    public Vector3 offset = new(-0.2f, 0.62f, 0.2f);
    public Transform? ball;

    protected override void LateUpdate()
    {
        if (ball == null || !ball.GameObject.IsAlive) return;
        Transform.Position = ball.Position + offset;
        Transform.Rotation = Rotation.Euler(90, 0, 0);
    }
}
