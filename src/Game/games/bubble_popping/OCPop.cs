using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>
/// The touch control of the sheet: a touch start casts a ray from <see cref="C"/> into the 3D physics, and a swipe
/// casts rays all along the finger's path since its last reported position (a fifth of a bubble apart, see
/// <see cref="PathStep"/>),
/// so a fast swipe pops every bubble it crosses, in the order it crosses them. A bubble not popped yet in this round
/// is popped through the controller.
/// </summary>
public sealed class OCPop : Component
{
    public const string PlaneName = "Plane";

    public static OCPop? gameInstane => Live.Get<OCPop>();

    /// <summary>The camera the rays are cast through. Set in the scene.</summary>
    public Camera? C;
    /// <summary>The bubbles popped in this round, by name.</summary>
    public readonly Dictionary<string, string> allPop = new();
    /// <summary>
    /// Stored with every popped bubble. When the sheet's count of bubbles to pop equals it, a touch clears the popped
    /// list instead of popping; the scene sets it outside 1..105 so that never happens.
    /// </summary>
    public int tInt;
    /// <summary>The last popped bubble.</summary>
    public GameObject? target, wrapper;

    /// <summary>Rays along a swipe per bubble width; never closer than <see cref="MinPathStep"/> pixels.</summary>
    public const float RaysPerBubble = 5f, MinPathStep = 3f;
    /// <summary>Rays of one swipe event at most (a jump across the whole screen still stays cheap).</summary>
    public const int MaxPathRays = 600;

    /// <summary>
    /// The bubble under the press that started the round: that touch pops nothing, so the swipe that continues
    /// from it leaves the bubble alone until the finger has moved off it.
    /// </summary>
    GameObject? startTouchBubble;

    Action<Gesture>? onTouch, onSwipe;
    bool subscribed;
    int tIntShown = int.MinValue;
    string tIntText = "";

    protected override void Awake()
    {
        Live.Set(this);
        onTouch = On_TouchStart;
        onSwipe = On_Swipe;
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        Engine.Gestures.TouchStart += onTouch!;
        Engine.Gestures.Swipe += onSwipe!;
        subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        Engine.Gestures.TouchStart -= onTouch!;
        Engine.Gestures.Swipe -= onSwipe!;
        subscribed = false;
    }

    public void On_TouchStart(Gesture gesture)
    {
        startTouchBubble = null;
        if (!Playing && !Comm_GlobalModel.gameInstance.isStop) startTouchBubble = BubbleAt(gesture.Position);
        PopAt(gesture.Position);
    }

    public void On_Swipe(Gesture gesture) => PopAlong(gesture.Position - gesture.DeltaPosition, gesture.Position);

    bool Playing => PopEveryBubble.I is { } game && game.getIsStart();

    /// <summary>
    /// Pops every bubble the straight path from <paramref name="from"/> to <paramref name="to"/> crosses (the start
    /// point itself was the previous event's end and has been tried already).
    /// </summary>
    public void PopAlong(Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        int rays = Math.Clamp((int)MathF.Ceiling(length / PathStep()), 1, MaxPathRays);
        for (int i = 1; i <= rays; i++)
        {
            var point = Vector2.Lerp(from, to, (float)i / rays);
            if (startTouchBubble != null)
            {
                if (BubbleAt(point) == startTouchBubble) continue;
                startTouchBubble = null;
            }
            PopAt(point);
        }
    }

    /// <summary>Screen pixels between two rays: a fifth of the spacing of the bubbles as the camera shows them now.</summary>
    public float PathStep()
    {
        if (C == null) return MinPathStep;
        var a = C.WorldToScreenPoint(Vector3.Zero);
        var b = C.WorldToScreenPoint(new Vector3(PopManager.Spacing, 0, 0));
        return MathF.Max(MinPathStep, Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) / RaysPerBubble);
    }

    GameObject? BubbleAt(Vector2 screen) =>
        C != null && Engine.Physics.Raycast(C.ScreenPointToRay(screen), out var hit) && hit.Collider != null ? hit.GameObject : null;

    /// <summary>Pops the bubble under a screen point, if the round is being played.</summary>
    public void PopAt(Vector2 screen)
    {
        if (Comm_GlobalModel.gameInstance.isStop) return;
        var game = PopEveryBubble.I;
        if (game == null || !game.getIsStart() || C == null) return;
        if (BubbleAt(screen) is not { } bubble) return;
        string name = bubble.Name;
        if (name == PlaneName || allPop.ContainsKey(name)) return;
        if (PopManager.I is { } builder && builder.nameI == tInt)
        {
            allPop.Clear();
            return;
        }
        if (tIntShown != tInt)
        {
            tIntShown = tInt;
            tIntText = ConfigNumber.Format(tInt);
        }
        allPop[name] = tIntText;
        target = wrapper = bubble;
        game.dropFlower(name, bubble.CompareTag(PopManager.RedTag));
    }
}
