using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.TargetFinding;

namespace Fidgetorium.Game.Games.SearchPile;

/// <summary>
/// The search pile: a heap of picture pieces (the target "TARGET" and numbered decoys) that are rigid bodies. A
/// touch picks the piece under it; dragging pushes the picked piece with a force that grows with the drag's length;
/// tapping the target enlarges it, brings it to the front and one second later reports the find.
/// </summary>
/// <remarks>
/// The pile lies on a table seen from above: the camera looks down −z from high z, so a piece with a larger z lies
/// higher in the heap. The target lies at the bottom (z 0) and decoy k at z k + 1, each on its own level: pieces slide
/// over and under each other and never lock together, and a piece at rest sleeps.
/// </remarks>
public sealed class CFind : Component
{
    public const string PieceTag = "Player", TargetName = "TARGET";
    /// <summary>The picture folder of the pieces.</summary>
    public const string PictureFolder = "UI/FindTarget/";
    /// <summary>Sorting order of the tapped target: in front of every decoy.</summary>
    public const int FoundOrder = 200;
    /// <summary>The tapped target grows to this scale, over <see cref="GrowSeconds"/>.</summary>
    public const float FoundScale = 2f, GrowSeconds = 0.2f;

    public static CFind? I => Live.Get<CFind>();

    /// <summary>One pile piece: a root with a box collider and a rigid body, its first child the picture. Set in the scene.</summary>
    public GameObject? initMap;
    /// <summary>The piece last touched: the one a drag pushes.</summary>
    public GameObject? CurFind;
    public Vector2 StartPos;
    public int isTargetClick;
    /// <summary>Drags ended since the pile was made.</summary>
    public int dropNum;
    /// <summary>Draws the places and turns; tests put a seeded one here.</summary>
    public Random random = new();
    /// <summary>Gives each piece its picture (one shared texture for the whole pile). Set in the scene; null loads each picture on its own.</summary>
    public Func<string, Sprite?>? pictures;
    /// <summary>Played where the target is tapped. Set in the scene; optional.</summary>
    public ParticleSystem? sparkle;
    /// <summary>A glow shown behind the tapped target until the next pile. Set in the scene; optional.</summary>
    public GameObject? glow;
    /// <summary>Plays <see cref="pickClip"/> the moment the target is tapped. Set in the scene; optional.</summary>
    public AudioSource? pickSound;
    public string pickClip = "";
    /// <summary>Plays <see cref="pushClip"/> when a touch starts pushing a piece (once a touch). Set in the scene; optional.</summary>
    public AudioSource? pushSound;
    public string pushClip = "";
    bool pushedThisTouch;

    readonly List<GameObject> found = new(256);
    Action<Gesture>? onTouchStart, onDrag, onDragEnd;
    bool subscribed;

    protected override void Awake()
    {
        Live.Set(this);
        onTouchStart = On_TouchStart;
        onDrag = On_Drag;
        onDragEnd = On_DragEnd;
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        var g = Engine.Gestures;
        g.TouchStart += onTouchStart!;
        g.Drag += onDrag!;
        g.DragEnd += onDragEnd!;
        subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        var g = Engine.Gestures;
        g.TouchStart -= onTouchStart!;
        g.Drag -= onDrag!;
        g.DragEnd -= onDragEnd!;
        subscribed = false;
    }

    // ------------------------------------------------------------------ building a pile

    /// <summary>Clears the old pile and builds a new one: the target, then the decoys group by group.</summary>
    public void MapInit(string targetRes, float targetSize, IReadOnlyList<string> otherRess, IReadOnlyList<string> otherSizes, IReadOnlyList<string> otherNums)
    {
        isTargetClick = 0;
        CancelInvoke(nameof(GameEnd));
        CleanObj();
        glow?.SetActive(false);
        var template = initMap ?? throw new InvalidOperationException("the search pile has no piece template");

        var target = GameObject.Instantiate(template, Transform);
        target.Transform.Position = new Vector3(Range(-2f, 2f), Range(-2f, 2f), 0f);
        target.Name = TargetName;
        Dress(target, targetRes, null);
        target.Tag = PieceTag;
        target.Transform.LocalScale = new Vector3(targetSize);

        int k = 0;
        for (int i = 0; i < otherRess.Count; i++)
        {
            float size = ConfigNumber.ParseFloat(otherSizes[i]);
            int count = ConfigNumber.Parse(otherNums[i]);
            for (int j = 0; j < count; j++)
            {
                k++;
                var piece = GameObject.Instantiate(template, Transform);
                piece.Transform.Position = new Vector3(Range(-4f, 12f), Range(-4f, 7f), k + 1);
                piece.Transform.Rotation = Rotation.Euler(0, 0, Range(0f, 360f));
                Dress(piece, otherRess[i], i + 1);
                piece.Tag = PieceTag;
                piece.Name = ConfigNumber.Format(k);
                piece.Transform.LocalScale = new Vector3(size);
            }
        }
    }

    /// <summary>Reports the find to the game.</summary>
    public void GameEnd() => FindTarget.I?.GOVER();

    /// <summary>Destroys every piece at once.</summary>
    public void CleanObj()
    {
        GameObject.FindGameObjectsWithTag(PieceTag, found);
        for (int i = 0; i < found.Count; i++) GameObject.DestroyImmediate(found[i]);
        found.Clear();
        CurFind = null;
    }

    /// <summary>The picture, its sorting order (null: the template's) and a collider that fits the drawn object.</summary>
    void Dress(GameObject piece, string res, int? order)
    {
        var sr = piece.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("the piece template's first child has no sprite renderer");
        sr.Sprite = pictures != null ? pictures(res) : Engine.Resources.LoadSprite(PictureFolder + res);
        if (order is int o) sr.SortingOrder = o;
        if (piece.GetComponent<BoxCollider>() is { } box && FindTargetArt.Outline(res) is { } outline)
            box.Size = new Vector3(outline.X, outline.Y, box.Size.Z);
    }

    float Range(float from, float to) => from + (float)random.NextDouble() * (to - from);

    // ------------------------------------------------------------------ touches

    public void On_TouchStart(Gesture gesture)
    {
        if (Model.isStop) return;
        StartPos = gesture.Position;
        pushedThisTouch = false;
        var camera = Camera.MainOf(Engine);
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(gesture.Position);
        if (Engine.Physics.Raycast(ray, out var hit))
        {
            CurFind = hit.GameObject;
            if (CurFind.Name == TargetName && isTargetClick == 0) TargetTapped(CurFind, hit.Point);
        }
        var point = camera.ScreenToWorldPoint(new Vector3(gesture.Position, camera.NearClip));
        if (Engine.Physics2D.OverlapPoint(new Vector2(point.X, point.Y)) is { } collider2D) CurFind = collider2D.GameObject;
    }

    void TargetTapped(GameObject target, Vector3 at)
    {
        isTargetClick = 1;
        target.Transform.DOScale(new Vector3(FoundScale), GrowSeconds).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (target.IsAlive) target.GetComponent<BoxCollider>()?.Refresh();
        });
        target.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.SortingOrder = FoundOrder;
        var p = target.Transform.Position;
        if (sparkle != null)
        {
            sparkle.Transform.Position = new Vector3(p.X, p.Y, at.Z + 1f);
            sparkle.Play();
        }
        if (glow != null)
        {
            // Behind the target, above every decoy (their sorting orders are below the found one).
            glow.Transform.Position = new Vector3(p.X, p.Y, p.Z);
            glow.SetActive(true);
        }
        if (pickSound != null && pickClip != "")
        {
            pickSound.Clip = Engine.Resources.LoadSound(pickClip);
            pickSound.Play();
        }
        Invoke(nameof(GameEnd), 1f);
    }

    public void On_Drag(Gesture gesture)
    {
        if (Model.isStop) return;
        if (CurFind == null || !CurFind.IsAlive || CurFind.GetComponent<Rigidbody>() is not { } body) return;
        // A drag event comes every drawn frame the finger moves. The push and the turn act for the frame's game time
        // (at 60 frames a second just as a push per event), so a faster display does not push harder or spin faster.
        float share = Engine.Time.DeltaTime * ReferenceRate;
        body.AddForce(PushForce(StartPos, gesture.Position) * share);
        if (!pushedThisTouch && pushSound != null && pushClip != "")
        {
            pushedThisTouch = true;
            pushSound.Clip = Engine.Resources.LoadSound(pushClip);
            pushSound.Play();
        }
        float turn = Range(1f, 5f) * share;
        body.Rotation = body.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * Mathf.Deg2Rad);
    }

    /// <summary>The frame rate at which a push is applied once per drag event as it is.</summary>
    public const float ReferenceRate = 60f;

    public void On_DragEnd(Gesture gesture)
    {
        if (Model.isStop) return;
        dropNum++;
    }

    /// <summary>Drag start, swipe start, swipe and swipe end: the pile does nothing with them.</summary>
    /// <summary>
    /// The push of a drag from <paramref name="start"/> to <paramref name="now"/> (screen pixels): with v = start − now and
    /// d = |v|, (−v.x, v.y, 1000) · d / 1000. It follows the drag across the table and grows with the square of its length.
    /// </summary>
    public static Vector3 PushForce(Vector2 start, Vector2 now)
    {
        var v = start - now;
        float d = v.Length();
        return new Vector3(-v.X, v.Y, 1000f) / 100f * d / 10f;
    }

    static Comm_GlobalModel Model => Comm_GlobalModel.gameInstance;
}
