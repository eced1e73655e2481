using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>
/// A petal ("huaye" + 1 to 12): kinematic on the flower, it follows a drag that starts on it and, let go more than
/// <see cref="LetGoDistance"/> from its place, falls under gravity with the swing the drag gave it. Once it has fallen
/// below <see cref="PullOffPetals_Game.DropLine"/> it is reported, and out of sight it is put to rest.
/// </summary>
public sealed class PullOffPetals_Drag : Component
{
    /// <summary>Let go within this distance of its place, the petal stays on the flower.</summary>
    public const float LetGoDistance = 0.1f;
    /// <summary>The depth in front of the camera at which a touch meets the flower.</summary>
    public const float TouchDepth = 5f;
    /// <summary>Below this height a fallen petal is out of sight and stops falling.</summary>
    public const float RestLine = -0.5f;
    /// <summary>The fastest throw a drag gives a released petal (units a second).</summary>
    public const float MaxThrow = 3.5f;
    public const int FlowerOrder = 2, HeldOrder = 7, CulpritOrder = 12;

    public Vector3 deltaPosition;
    public Vector3 defaultPosition;
    public Quaternion defaultQuaternion = Quaternion.Identity;
    /// <summary>Plays the pull sound. Set in the scene.</summary>
    public AudioSource? audioSource;
    /// <summary>0 on the flower, 1 being dragged, 2 released away from the flower (falling).</summary>
    public int state;
    public bool isDrop;

    Rigidbody? body;
    Collider? shape;
    SpriteRenderer? look;
    bool placed, subscribed, resting;
    Vector3 lastHeld, throwVelocity;
    Action<Gesture>? onDragStart, onDrag, onDragEnd;

    Rigidbody Body => body ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"the petal {GameObject.Name} has no rigid body");
    Collider Shape => shape ??= GetComponent<Collider>() ?? throw new InvalidOperationException($"the petal {GameObject.Name} has no collider");

    /// <summary>The petal's picture (null in a scene without one).</summary>
    public SpriteRenderer? Look => look ??= GetComponent<SpriteRenderer>();

    protected override void Awake()
    {
        onDragStart = On_DragStart;
        onDrag = On_Drag;
        onDragEnd = On_DragEnd;
    }

    protected override void OnEnable()
    {
        if (!placed)
        {
            placed = true; // its place on the flower is where the scene put it
            defaultPosition = Transform.Position;
            defaultQuaternion = Transform.Rotation;
        }
        if (subscribed) return;
        subscribed = true;
        Engine.Gestures.DragStart += onDragStart!;
        Engine.Gestures.Drag += onDrag!;
        Engine.Gestures.DragEnd += onDragEnd!;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (audioSource != null && audioSource.IsAlive) audioSource.Clip = null;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        Engine.Gestures.DragStart -= onDragStart!;
        Engine.Gestures.Drag -= onDrag!;
        Engine.Gestures.DragEnd -= onDragEnd!;
    }

    protected override void Start()
    {
        if (audioSource != null) audioSource.Clip = Engine.Resources.LoadSound(PullOffPetals_Game.PickClip);
    }

    /// <summary>Back on the flower at its place, free, held still.</summary>
    public void setNormal()
    {
        state = 0;
        isDrop = false;
        resting = false;
        GameObject.Tag = PullOffPetals_Game.FreeTag;
        Shape.IsTrigger = false;
        Body.UseGravity = false;
        Body.IsKinematic = true;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Transform.SetPositionAndRotation(defaultPosition, defaultQuaternion);
        if (Look != null)
        {
            Look.Enabled = true;
            Look.SortingOrder = FlowerOrder;
        }
    }

    /// <summary>Held still where it is, drawn over everything: the petal that lost the level, while it blinks.</summary>
    public void Freeze()
    {
        Body.UseGravity = false;
        Body.IsKinematic = true;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        if (Look != null) Look.SortingOrder = CulpritOrder;
        var p = Transform.Position;
        float edge = PetalScenes.ViewHalfHeight * 9f / 16f - PetalScenes.PetalWidth;
        Transform.Position = new Vector3(Math.Clamp(p.X, -edge, edge), MathF.Max(p.Y, PetalScenes.CameraPlace.Y - PetalScenes.ViewHalfHeight + 0.5f), p.Z);
    }

    /// <summary>Not to be taken (a bee sits on it), or taken already.</summary>
    public void setRed() => GameObject.Tag = PullOffPetals_Game.RedTag;

    public void On_DragStart(Gesture gesture)
    {
        if (Model.isStop || gesture.PickedObject != GameObject) return;
        var p = gesture.GetTouchToWorldPoint(TouchDepth);
        deltaPosition = p - Transform.Position;
        state = 1;
        lastHeld = Transform.Position;
        throwVelocity = Vector3.Zero;
        if (Look != null) Look.SortingOrder = HeldOrder;
    }

    public void On_Drag(Gesture gesture)
    {
        if (Model.isStop || gesture.PickedObject != GameObject || state != 1) return;
        var p = gesture.GetTouchToWorldPoint(TouchDepth) - deltaPosition;
        Transform.Position = p;
        float dt = Engine.Time.DeltaTime;
        if (dt > 0f) throwVelocity = Vector3.Lerp(throwVelocity, (p - lastHeld) / dt, 0.5f);
        lastHeld = p;
    }

    public void On_DragEnd(Gesture gesture)
    {
        if (Model.isStop || gesture.PickedObject != GameObject || state != 1) return;
        if (Vector3.Distance(Transform.Position, defaultPosition) <= LetGoDistance)
        {
            state = 0;
            if (Look != null) Look.SortingOrder = FlowerOrder;
            return;
        }
        state = 2;
        Release();
        audioSource?.Play();
        PullOffPetals_Game.gameInstane?.stopSomething(GameObject, GameObject.CompareTag(PullOffPetals_Game.RedTag));
    }

    /// <summary>
    /// Under gravity, passing through the flower (it touches nothing on the way down), with the drag's last swing and
    /// a tumble that leans the way it was thrown.
    /// </summary>
    void Release()
    {
        Shape.IsTrigger = true;
        Body.IsKinematic = false;
        Body.UseGravity = true;
        var v = throwVelocity;
        v.Z = 0f;
        v.X *= 0.6f; // a sideways fling still lands in sight
        if (v.Length() > MaxThrow) v = Vector3.Normalize(v) * MaxThrow;
        Body.Velocity = v;
        float lean = v.X >= 0f ? 1f : -1f;
        Body.AngularVelocity = new Vector3(1.2f, 2.6f * lean, -2.2f * lean);
    }

    protected override void Update()
    {
        if (Model.isStop) return;
        float y = Transform.Position.Y;
        if (!isDrop && y < PullOffPetals_Game.DropLine)
        {
            isDrop = true;
            PullOffPetals_Game.gameInstane?.dropFlower(GameObject.Name);
        }
        if (isDrop && !resting && state == 2 && y < RestLine)
        {
            // Out of sight below the screen: no longer falling, no longer drawn.
            resting = true;
            Body.UseGravity = false;
            Body.IsKinematic = true;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            if (Look != null) Look.Enabled = false;
        }
    }

    static Comm_GlobalModel Model => Comm_GlobalModel.gameInstance;
}
