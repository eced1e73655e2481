using System.Numerics;

namespace Fidgetorium.Game.Games.MatchingPairs;

/// <summary>
/// One fruit card ("fruit_" + fruit + "_" + copy). Its turn state: 0 face down and selectable, 1 turning face up,
/// 2 face up, 3 turning face down. The card object turns; its drawn body (<see cref="body"/>) rises toward the player
/// while the card is on edge or on its way to a new place, and its shadow (<see cref="shadow"/>) on the table shows
/// how high it is, so a turn reads as a card lifted and laid down again.
/// </summary>
public sealed class FindSame_Block : Component
{
    public const float TurnSeconds = 0.5f;
    /// <summary>How far a card on edge stands off the table.</summary>
    public const float TurnLift = 0.45f;

    public Vector3 defaultPosition;
    public Quaternion defaultQuaternion = Quaternion.Identity;
    public Vector3 defaultAuler;
    public int num;
    public bool isOk;

    /// <summary>The drawn card under the turning object. Set in the scene.</summary>
    public Transform? body;
    /// <summary>The card's shadow on the table, shown while the card is off it. Set in the scene.</summary>
    public Transform? shadow;
    /// <summary>The tick in the face's corner that says the card's pair is found. Set in the scene.</summary>
    public GameObject? mark;

    Vector3 moveFrom, moveTo;
    float moveLift;

    public int Num { get => num; set => num = value; }

    /// <summary>How high the drawn card stands off the table now.</summary>
    public float Lift { get; private set; }

    static Vector3 FaceUp => FindSame_Game.FaceUpRotation;
    static Vector3 FaceDown => new(FaceUp.X, 180f, FaceUp.Z);

    protected override void OnEnable()
    {
        defaultPosition = Transform.Position;
        defaultQuaternion = Transform.Rotation;
        defaultAuler = Transform.EulerAngles;
        moveFrom = moveTo = defaultPosition;
    }

    public void setNear()
    {
        isOk = false;
        mark?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void setFar()
    {
        GameObject.SetActive(false);
        shadow?.GameObject.SetActive(false);
    }

    public void turnZheng()
    {
        num = 1;
        Transform.DORotate(FaceUp, TurnSeconds).OnComplete(turnZhengEnd);
    }

    public void turnZhengEnd() => num = 2;

    /// <summary>The second card of a pair turns up and stays: its state is left as it was.</summary>
    public void turnRealZheng()
    {
        isOk = true;
        Transform.DORotate(FaceUp, TurnSeconds);
    }

    public void restoreBlock()
    {
        if (isOk) return;
        num = 3;
        Transform.DORotate(FaceDown, TurnSeconds).OnComplete(restoreBlockEnd);
    }

    public void restoreBlockEnd() => num = 0;

    /// <summary>The shuffle's turn face down: over 1 s after <paramref name="delay"/>.</summary>
    public void turnDownForShuffle(float delay)
    {
        num = 0;
        Transform.DORotate(FaceDown, 1f).SetDelay(delay);
    }

    /// <summary>The shuffle's move to <paramref name="place"/>: over 1 s after <paramref name="delay"/>, arching up by <paramref name="lift"/>.</summary>
    public void moveForShuffle(Vector3 place, float delay, float lift)
    {
        moveFrom = Transform.Position;
        moveTo = place;
        moveLift = lift;
        Transform.DOMove(place, 1f).SetDelay(delay);
    }

    /// <summary>The card's pair is found: its tick shows and it hops.</summary>
    public void showFound()
    {
        mark?.SetActive(true);
        hop(0.45f); // once the card has turned up
    }

    /// <summary>A found card's little hop (a pair, the win).</summary>
    public void hop(float delay)
    {
        if (body == null) return;
        body.DOKill();
        body.DOScale(new Vector3(1.12f, 1.12f, 1.12f), 0.16f).SetDelay(delay).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>How far the card is on its way to its new place, 0 to 1 (1 when it is not moving).</summary>
    public float MoveProgress
    {
        get
        {
            float whole = Vector3.Distance(moveFrom, moveTo);
            return whole < 1e-4f ? 1f : Math.Clamp(Vector3.Distance(moveFrom, Transform.Position) / whole, 0f, 1f);
        }
    }

    protected override void LateUpdate()
    {
        var rotation = Transform.Rotation;
        // The face's normal: toward the player (−z) face up, away face down, sideways on edge.
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        float edge = MathF.Min(1f, MathF.Abs(normal.X));
        float lift = MathF.Max(TurnLift * edge, moveLift * MathF.Sin(MathF.PI * MoveProgress));
        Lift = lift;
        if (body != null)
        {
            // Set only when it moves: a card at rest leaves its frame as it was drawn.
            var local = Vector3.Transform(new Vector3(0, 0, -lift), Quaternion.Conjugate(rotation));
            if (body.LocalPosition != local) body.LocalPosition = local;
        }
        if (shadow == null) return;
        bool show = lift > 0.02f;
        if (shadow.GameObject.ActiveSelf != show) shadow.GameObject.SetActive(show);
        if (!show) return;
        var p = Transform.Position;
        shadow.Position = new Vector3(p.X + 0.5f * lift, p.Y - 0.7f * lift, p.Z + 0.08f);
        float spread = 1f + 0.25f * lift;
        shadow.LocalScale = new Vector3(MathF.Max(0.08f, MathF.Abs(normal.Z)) * spread, spread, 1f);
    }
}
