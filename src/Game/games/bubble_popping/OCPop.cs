using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>
/// The touch control of the sheet: every touch start and every swipe position casts a ray from <see cref="C"/>
/// into the 3D physics; a bubble not popped yet in this round is popped through the controller.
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

    public void On_TouchStart(Gesture gesture) => PopAt(gesture.Position);
    public void On_Swipe(Gesture gesture) => PopAt(gesture.Position);

    /// <summary>Pops the bubble under a screen point, if the round is being played.</summary>
    public void PopAt(Vector2 screen)
    {
        if (Comm_GlobalModel.gameInstance.isStop) return;
        var game = PopEveryBubble.I;
        if (game == null || !game.getIsStart() || C == null) return;
        if (!Engine.Physics.Raycast(C.ScreenPointToRay(screen), out var hit) || hit.Collider == null) return;
        var bubble = hit.GameObject;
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
