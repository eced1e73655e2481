using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The stretchy handle (the nose, named "Player"): a finger that rests on it grabs it, the handle follows the finger
/// with a lag and always faces <see cref="target"/> (the face), the face pulls a face and screams; letting go flings
/// the projectile <see cref="target2"/> with the force (handle x, handle y) × <see cref="speed"/>, so the sign of
/// <see cref="speed"/> decides whether it flies along the pull or against it (a slingshot). Two seconds after each
/// throw everything is put back and the next target shows.
/// </summary>
public sealed class GrabForce : Component
{
    public const string HandleName = "Player";
    /// <summary>Closer than this the handle counts as arrived.</summary>
    public const float Arrived = 0.02f;
    /// <summary>Per physics step the handle covers this many times the step length of the distance left.</summary>
    public const float Follow = 10f;
    public const float ResetDelay = 2f;

    public static GrabForce? I => Live.Get<GrabForce>();

    /// <summary>The point the handle faces (the face's anchor). Set in the scene.</summary>
    public GameObject? target;
    /// <summary>The projectile, with its 2D rigid body <see cref="rb2d"/>. Set in the scene.</summary>
    public GameObject? target2;
    public Rigidbody2D? rb2d;
    /// <summary>Force factor of the throw. Set in the scene.</summary>
    public float speed;
    /// <summary>Element 0: the normal face, element 1: the pulled face. Set in the scene.</summary>
    public Sprite?[] face = new Sprite?[2];
    /// <summary>Shows the face: the soft face mesh, whose picture is swapped. Set in the scene.</summary>
    public MeshRenderer? faceTarget;
    /// <summary>Element 0: the aiming hint, hidden after the first throw. Set in the scene.</summary>
    public GameObject?[] path = Array.Empty<GameObject?>();

    public Vector3 TouchPos;
    public bool mouseHolding;
    public int openA;
    public int open;
    public int scaleP;
    public bool moving;
    public Vector3 currentActualPos;
    public float actualDistance;
    public Vector3 originalPos;

    Action<Gesture>? onTouchDown, onTouchUp, onSwipeStart, onSwipe, onSwipeEnd;
    bool subscribed, measured;

    /// <summary>The up direction handed to the facing: towards the camera, so the handle turns in the screen's plane.</summary>
    static readonly Vector3 FacingUp = -Vector3.UnitZ;

    protected override void Awake()
    {
        Live.Set(this);
        onTouchDown = On_TouchDown;
        onTouchUp = On_TouchUp;
        onSwipeStart = On_SwipeStart;
        onSwipe = On_Swipe;
        onSwipeEnd = On_SwipeEnd;
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        var g = Engine.Gestures;
        g.TouchDown += onTouchDown!;
        g.TouchUp += onTouchUp!;
        g.SwipeStart += onSwipeStart!;
        g.Swipe += onSwipe!;
        g.SwipeEnd += onSwipeEnd!;
        subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        var g = Engine.Gestures;
        g.TouchDown -= onTouchDown!;
        g.TouchUp -= onTouchUp!;
        g.SwipeStart -= onSwipeStart!;
        g.Swipe -= onSwipe!;
        g.SwipeEnd -= onSwipeEnd!;
        subscribed = false;
    }

    protected override void Start() => Measure();

    void Measure()
    {
        if (measured) return;
        measured = true;
        rb2d = target2?.GetComponent<Rigidbody2D>();
        FaceTarget();
        if (Camera.MainOf(Engine) is { } cam)
            actualDistance = Vector3.Dot(Transform.Position - cam.Transform.Position, cam.Transform.Forward);
        originalPos = Transform.Position;
    }

    static bool Stopped => Comm_GlobalModel.gameInstance.isStop;

    // ------------------------------------------------------------------ touches

    public void On_TouchDown(Gesture gesture)
    {
        if (Stopped) return;
        Measure();
        TouchPos = new Vector3(gesture.Position.X, gesture.Position.Y, 0);
        mouseHolding = true;
        currentActualPos = Transform.Position;
        var p = WorldUnder(TouchPos);
        if (Engine.Physics2D.OverlapPoint(new Vector2(p.X, p.Y), includeTriggers: false) is { } hit && hit.GameObject.Name == HandleName) openA = 1;
    }

    public void On_SwipeStart(Gesture gesture) { }

    public void On_Swipe(Gesture gesture) { }

    /// <summary>Letting go of a grabbed handle throws.</summary>
    public void On_TouchUp(Gesture gesture)
    {
        if (Stopped) return;
        if (openA == 0)
        {
            // Nothing was grabbed, so nothing is thrown; the finger is up all the same.
            mouseHolding = false;
            return;
        }
        openA = 0;
        Transform.LocalScale = Vector3.One;
        if (rb2d != null) rb2d.BodyType = RigidbodyType2D.Dynamic;
        Invoke(nameof(init), ResetDelay);
        Push();
        mouseHolding = false;
        HideHint();
    }

    /// <summary>The end of a swipe pushes the projectile once more (a projectile still at rest does not move).</summary>
    public void On_SwipeEnd(Gesture gesture)
    {
        if (Stopped) return;
        Push();
        HideHint();
    }

    void Push()
    {
        if (rb2d == null || rb2d.BodyType != RigidbodyType2D.Dynamic) return;
        var p = Transform.Position;
        rb2d.AddForce(new Vector2(p.X, p.Y) * speed, ForceMode2D.Force);
    }

    void HideHint()
    {
        if (path.Length > 0) path[0]?.SetActive(false);
    }

    // ------------------------------------------------------------------ the pull

    protected override void FixedUpdate()
    {
        if (Stopped) return;
        if (mouseHolding)
        {
            if (openA == 1)
            {
                scaleP = 1;
                open = 1;
                FirstChildScale();
                ShowFace(1);
                var p = WorldUnder(TouchPos);
                if (Vector3.Distance(p, currentActualPos) > Arrived)
                {
                    currentActualPos = Vector3.Lerp(currentActualPos, p, MathF.Min(1f, (float)Engine.Time.FixedDeltaTime * Follow));
                    Transform.Position = currentActualPos;
                    FaceTarget();
                    KneadFace.I?.PM();
                }
            }
            moving = true;
            return;
        }
        scaleP = 0;
        Transform.LocalScale = Vector3.One;
        if (open == 1) FirstChildScale();
        if (!moving) return;
        if (target == null || Vector3.Distance(Transform.Position, target.Transform.Position) < Arrived) moving = false;
        else FaceTarget();
    }

    /// <summary>Two seconds after a throw: the handle and the projectile go back, the face relaxes, the next target shows.</summary>
    public void init()
    {
        open = 0;
        ShowFace(0);
        Transform.LocalPosition = Vector3.Zero;
        if (rb2d != null)
        {
            rb2d.BodyType = RigidbodyType2D.Static;
            rb2d.Velocity = Vector2.Zero;
            rb2d.AngularVelocity = 0f;
        }
        if (target2 != null) target2.Transform.LocalPosition = Vector3.Zero;
        mouseHolding = false;
        moving = true;
        FirstChildScale();
        KneadFace.I?.UpdateMap();
    }

    /// <summary>The world point under a screen position, at the handle's depth in front of the camera.</summary>
    Vector3 WorldUnder(Vector3 screen)
    {
        var cam = Camera.MainOf(Engine);
        return cam == null ? Transform.Position : cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, actualDistance));
    }

    void FaceTarget()
    {
        if (target == null) return;
        var to = target.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.LookAt(target.Transform.Position, FacingUp);
    }

    void FirstChildScale()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = Vector3.One;
    }

    /// <summary>Shows the face's picture <paramref name="index"/> (0 normal, 1 pulled).</summary>
    public void ShowFace(int index)
    {
        if (faceTarget?.SharedMaterial is { } m && index < face.Length && face[index] is { } s) m.MainTexture = s.Texture;
    }
}
