using System.Numerics;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// Drag and fling, on a handle: dragging spins <see cref="target"/> by the drag's delta and pulls the handle after the
/// finger (once the finger is more than <see cref="FollowBeyond"/> from it), turned to face <see cref="targetMID"/>;
/// letting go pushes the rigid body of <see cref="target"/>'s parent against the last drag delta, and a second later
/// everything is back at its rest pose. Until the first drag and from then on whenever it is not in play, the rest
/// pose is held every frame.
/// </summary>
public sealed class ObjectControl : Component
{
    /// <summary>The handle follows only a finger farther than this from it.</summary>
    public const float FollowBeyond = 2f;
    /// <summary>The handle counts as home this close to <see cref="targetMID"/>.</summary>
    public const float Home = 0.2f;
    public const float SnapBackDelay = 1f;
    public static readonly Vector3 RestRotation = new(-90f, 90f, 0f);

    /// <summary>The camera for the touch and for placing the handle. Set in the scene.</summary>
    public Camera? C;
    /// <summary>Spun by dragging; its parent carries the rigid body that is flung. Set in the scene.</summary>
    public GameObject? target;
    /// <summary>The point the dragged handle faces. Set in the scene.</summary>
    public GameObject? targetMID;
    /// <summary>Fling force factor. Set in the scene.</summary>
    public float speedF = 1f;
    public float forceInit = 5f;
    public float actualDistance;
    public Vector3 originalPos;
    public Vector3 currentActualPos;
    public float dx, dy;
    public int state;
    public int state2;

    Action<Gesture>? onDown, onUp, onMove, onDragEnd;
    bool subscribed, measured;
    Vector3 bodyRestPosition;
    Quaternion bodyRestRotation;

    protected override void Awake()
    {
        onDown = On_FingerDown;
        onUp = On_FingerUp;
        onMove = On_DragMove;
        onDragEnd = On_FingerDragEnd;
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        var f = Engine.Gestures.Fingers;
        f.FingerDown += onDown!;
        f.FingerUp += onUp!;
        f.DragMove += onMove!;
        f.FingerDragEnd += onDragEnd!;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        var f = Engine.Gestures.Fingers;
        f.FingerDown -= onDown!;
        f.FingerUp -= onUp!;
        f.DragMove -= onMove!;
        f.FingerDragEnd -= onDragEnd!;
        subscribed = false;
    }

    protected override void Start() => Measure();

    void Measure()
    {
        if (measured) return;
        measured = true;
        if (target != null) Transform.LookAt(target.Transform.Position);
        if (Camera.MainOf(Engine) is { } cam)
            actualDistance = Vector3.Dot(Transform.Position - cam.Transform.Position, cam.Transform.Forward);
        originalPos = Transform.Position;
        if (Body is { } body)
        {
            bodyRestPosition = body.Transform.Position;
            bodyRestRotation = body.Transform.Rotation;
        }
    }

    /// <summary>The body that is flung: the rigid body of the target's parent.</summary>
    Rigidbody? Body => target?.Transform.Parent?.GameObject.GetComponent<Rigidbody>();

    public void On_FingerDown(Gesture gesture) => currentActualPos = Transform.Position;

    public void On_DragMove(Gesture gesture)
    {
        Measure();
        state = 1;
        state2 = 0;
        var d = gesture.DeltaPosition;
        target?.Transform.Rotate(new Vector3(d.Y, -d.X, 0f), worldSpace: true);
        dx = d.X;
        dy = d.Y;
        if (C == null) return;
        var p = C.ScreenToWorldPoint(new Vector3(gesture.Position.X, gesture.Position.Y, actualDistance));
        if (Vector3.Distance(p, currentActualPos) <= FollowBeyond) return;
        currentActualPos = Vector3.Lerp(currentActualPos, p, MathF.Min(1f, forceInit * (float)Engine.Time.FixedDeltaTime));
        Transform.Position = currentActualPos;
        if (targetMID != null) Transform.LookAt(targetMID.Transform.Position);
    }

    /// <summary>Letting go flings the body against the last drag delta; a second later the rest pose is back.</summary>
    public void On_FingerUp(Gesture gesture)
    {
        state2 = 1;
        Body?.AddForce(new Vector3(-dx, -dy, 0f) * speedF, ForceMode.Force);
        Invoke(nameof(PosInit), SnapBackDelay);
    }

    public void On_FingerDragEnd(Gesture gesture) { }

    public void PosInit()
    {
        state = 0;
        // The flung body comes home too, or the next drag would have nothing in view to spin.
        if (Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Transform.SetPositionAndRotation(bodyRestPosition, bodyRestRotation);
        }
    }

    protected override void Update()
    {
        if (state2 == 1 && state == 1)
        {
            if (targetMID != null && Vector3.Distance(Transform.Position, targetMID.Transform.Position) < Home) state2 = 0;
            else
            {
                Transform.LocalScale = Vector3.One;
                Transform.LocalEulerAngles = RestRotation;
            }
        }
        if (state != 0 || target == null) return;
        state2 = 0;
        target.Transform.LocalPosition = Vector3.Zero;
        Transform.LocalPosition = Vector3.Zero;
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalRotation = Quaternion.Identity;
        Transform.LocalEulerAngles = RestRotation;
        Transform.LocalScale = Vector3.One;
    }
}
