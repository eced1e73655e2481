using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// The thrower: a press below the top strip throws one ball from one of three launch points along an arc to the
/// pressed point; it also runs the round check every 2 s and judges the round once the balls are spent.
/// </summary>
public sealed class MouseInstantiate : Component
{
    public static readonly string[] GlassTags = { "Player", "SG_TYPE2", "SG_TYPE3", "SG_TYPE4" };
    /// <summary>Balls and shards sit on this layer, which the aim ray passes through.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>A ball kept in flight for the round check's "fell out of the world" test.</summary>
    public const float LostBelow = -10f;

    public static MouseInstantiate? I => Live.Get<MouseInstantiate>();

    /// <summary>The thrown ball: it carries <see cref="Missile"/>, <see cref="DesSelf"/> and a rigid body.</summary>
    public GameObject? ball;
    /// <summary>Break effects: 0 for "Player" (and other "SG" tags), 1 "SG_TYPE2", 2 "SG_TYPE3", 3 "SG_TYPE4".</summary>
    public GameObject?[] TempObj = new GameObject?[4];
    /// <summary>The label of the balls left.</summary>
    public Text? SpNum;
    /// <summary>Markers moved to every aimed point.</summary>
    public GameObject? T2, T3;
    /// <summary>The launch points: low aims, level aims, high aims.</summary>
    public Transform? initF1, initF2, initF3;
    /// <summary>Apex height of a throw above its higher end.</summary>
    public float HIGHT = 1f;
    /// <summary>Gravity of a throw's arc (negative).</summary>
    public float FSPEED = -20f;

    int shownBalls = int.MinValue;
    // The round check's finds, kept: it runs every 2 s for the whole level.
    readonly List<GameObject> found = new();

    protected override void Awake() => Live.Set(this);

    protected override void Update()
    {
        var input = Engine.Input;
        var pointer = input.PointerPosition;
        if (pointer.Y > Engine.Screen.Height * 1000 / 1136 || Comm_GlobalModel.gameInstance.isStop) return;
        var game = SmashingGlass.I;
        if (game == null) return;
        if (game.SpNum <= 0 || !input.GetMouseButtonDown(MouseButton.Left) || ball == null)
        {
            ShowBalls(game.SpNum);
            return;
        }
        Throw(pointer);
        game.SpNum -= 1;
    }

    /// <summary>Throws one ball at what the pointer shows; a press that shows nothing throws nothing.</summary>
    void Throw(Vector2 pointer)
    {
        var cam = Camera.MainOf(Engine);
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(pointer);
        if (!Engine.Physics.Raycast(ray, out var hit, float.PositiveInfinity, ~(1 << IgnoreRaycastLayer))) return;
        if (T2 != null) T2.Transform.Position = hit.Point;
        if (T3 != null) T3.Transform.Position = hit.Point;
        var from = LaunchPoint(ray.Direction.Y);
        if (from == null) return;
        var thrown = GameObject.Instantiate(ball!, from.Position, Quaternion.Identity);
        if (thrown.GetComponent<Missile>() is { } missile)
        {
            missile.target = hit.Point;
            missile.height = HIGHT;
            missile.gravity = FSPEED;
            missile.open = Missile.Requested;
        }
    }

    /// <summary>Low aims start from <see cref="initF1"/>, level aims from <see cref="initF2"/>, high ones from <see cref="initF3"/>.</summary>
    public Transform? LaunchPoint(float rayDirectionY) =>
        rayDirectionY <= -0.1f ? initF1 : rayDirectionY < 0f ? initF2 : initF3;

    void ShowBalls(int n)
    {
        if (n == shownBalls) return;
        shownBalls = n;
        if (SpNum != null) SpNum.Value = ConfigNumber.Format(n);
        SmashingGlass.I?.ShowThrowHint(n > 0);
    }

    // ------------------------------------------------------------------ the round check

    /// <summary>Starts the round check: first after 1 s, then every 2 s.</summary>
    public void MapReInit()
    {
        CancelInvoke(nameof(OnDes));
        InvokeRepeating(nameof(OnDes), 1f, 2f);
    }

    /// <summary>Every shown glass target of the scene.</summary>
    public static List<GameObject> ShownTargets()
    {
        var list = new List<GameObject>();
        FindShownTargets(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every shown glass target, allocating nothing once it has room.</summary>
    public static void FindShownTargets(List<GameObject> into)
    {
        into.Clear();
        foreach (var tag in GlassTags) GameObject.FindGameObjectsWithTag(tag, into);
    }

    /// <summary>The round check: cleared when no glass is left; once the balls are spent, judged 3 s later.</summary>
    public void OnDes()
    {
        var game = SmashingGlass.I;
        FindShownTargets(found);
        if (found.Count == 0)
        {
            CancelInvoke(nameof(OnDes));
            game?.GOVER(1);
            return;
        }
        foreach (var go in found)
            if (go.Transform.Position.Y < LostBelow || go.Name.Contains("Clone", StringComparison.Ordinal)) GameObject.Destroy(go);
        if (game != null && game.SpNum <= 0)
        {
            CancelInvoke(nameof(OnDes));
            Invoke(nameof(EndShow), 3f);
        }
    }

    /// <summary>Judges the round after the last ball: cleared if no glass is left, else lost.</summary>
    public void EndShow()
    {
        int left = ShownTargets().Count;
        CancelInvoke(nameof(OnDes));
        SmashingGlass.I?.GOVER(left == 0 ? 1 : 0);
    }

    /// <summary>Judges as <see cref="EndShow"/> does, counting only panes tagged "Player".</summary>
    public void EndShow2()
    {
        int left = GameObject.FindGameObjectsWithTag("Player").Length;
        CancelInvoke(nameof(OnDes));
        SmashingGlass.I?.GOVER(left == 0 ? 1 : 0);
    }
}
