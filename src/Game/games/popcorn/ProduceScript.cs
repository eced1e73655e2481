using System.Numerics;

namespace Fidgetorium.Game.Games.Popcorn;

/// <summary>
/// The popcorn machine: a heap of 20 pieces in the bucket at the start, then two pieces every 0.2 s popping out of the
/// heap along this object's height, the second of each pair pushed five times harder. Keeps "Canvas/Bg/GameObject"
/// (the hint) pinned at (10, 631). Pieces that are done come back and are used again, so a running machine makes
/// nothing new once it has made enough.
/// </summary>
public sealed class ProduceScript : Component
{
    public const float Period = 0.2f, HighPush = 50000f;
    /// <summary>Pieces of each kind made for the stream at the start (about as many as can be in the air at once).</summary>
    public const int Spares = 8;
    public static readonly Vector3 HintPlace = new(10, 631, 0);

    /// <summary>The four kinds of piece and the obstacle. Set in the scene.</summary>
    public GameObject?[] obj = new GameObject?[4];
    public GameObject? zhangai;
    public GameObject? start, starP, gameObject;
    public float time;
    public Random random = new();

    public int Spawned { get; private set; }
    /// <summary>Pieces out of the machine now (the heap's and the stream's).</summary>
    public int Out { get; private set; }

    readonly Dictionary<GameObject, Stack<GameObject>> spare = new();
    readonly Dictionary<GameObject, GameObject> kindOf = new();

    protected override void Start()
    {
        start = GameObject.Find("start");
        starP = GameObject.Find("Canvas/star");
        gameObject = GameObject.Find("Canvas/Bg/GameObject");
        // Enough pieces of each kind for the stream are made now, so a running machine only reuses them.
        foreach (var kind in obj)
        {
            if (kind == null) continue;
            for (int n = 0; n < Spares; n++)
            {
                var piece = Make(kind, Transform);
                piece.SetActive(false);
                spare[kind].Push(piece);
            }
        }
        if (start == null) return;
        for (int n = 0; n < 20; n++)
        {
            var piece = Spawn(Pick(), start.Transform, new Vector3(random.Next(100, 500), random.Next(0, 400), 0), start.Transform.LocalRotation);
            if (piece?.GetComponent<PopcrnScript>() is { } p) p.rests = true;
        }
    }

    protected override void Update()
    {
        if (gameObject != null) gameObject.Transform.LocalPosition = HintPlace;
        time -= Engine.Time.DeltaTime;
        if (time > 0f) return;
        // What a frame ran past the moment is kept, so the pairs come five a second whatever the frame rate.
        time = time > -Period ? time + Period : Period;
        float x = random.Next(0, 350);
        var kind = Pick();
        var at = new Vector3(x, 0, 0);
        Spawn(kind, Transform, at, Quaternion.Identity);
        Spawn(kind, Transform, at, Quaternion.Identity);
        if (PopcrnScript.instance is { } last) last.v = new Vector2(0, HighPush);
    }

    GameObject? Pick() => obj[random.Next(0, obj.Length)];

    GameObject? Spawn(GameObject? kind, Transform parent, Vector3 local, Quaternion rotation)
    {
        if (kind == null) return null;
        var stack = spare[kind];
        var piece = stack.Count > 0 && stack.Peek().Transform.Parent == parent ? stack.Pop() : Make(kind, parent);
        piece.Transform.LocalPosition = local;
        piece.Transform.LocalRotation = rotation;
        piece.SetActive(true);
        Spawned++;
        Out++;
        return piece;
    }

    GameObject Make(GameObject kind, Transform parent)
    {
        if (!spare.ContainsKey(kind)) spare[kind] = new Stack<GameObject>(4 * Spares);
        var piece = GameObject.Instantiate(kind, parent);
        kindOf[piece] = kind;
        if (piece.GetComponent<PopcrnScript>() is { } p) p.machine = this;
        return piece;
    }

    /// <summary>Takes a piece back (hidden until it is used again); a heap piece is not reused by the stream.</summary>
    public void Return(PopcrnScript piece)
    {
        var go = piece.GameObject;
        go.SetActive(false);
        Out--;
        if (piece.rests || !kindOf.TryGetValue(go, out var kind)) { kindOf.Remove(go); GameObject.Destroy(go); return; }
        spare[kind].Push(go);
    }
}
