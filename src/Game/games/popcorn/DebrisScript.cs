using System.Numerics;

namespace Fidgetorium.Game.Games.Popcorn;

/// <summary>
/// A crumb of a burst piece: it drifts away from the piece's picture sideways and falls, and 2 s after the burst the
/// piece is gone. Its speeds are per 1/60 s, applied in game time.
/// </summary>
public sealed class DebrisScript : Component
{
    public const float Life = 2f;

    public float speedDown = -3f;
    public float speedRL = 0.5f;
    /// <summary>The picture of the piece it flies away from: its sibling "popcrnImage".</summary>
    public Transform? popcrn;

    Vector3 home;
    float age;
    PopcrnScript? piece;

    protected override void Awake() => home = Transform.LocalPosition;

    protected override void OnEnable()
    {
        Transform.LocalPosition = home;
        age = 0f;
        // The picture is this crumb's own sibling: several pieces of one kind share their names, so a path by name
        // could find another piece's picture.
        popcrn = Transform.Parent?.Find("popcrnImage");
        piece = Transform.Parent?.GameObject.GetComponent<PopcrnScript>();
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        float k = dt * 60f;
        float x = Transform.LocalPosition.X, at = popcrn?.LocalPosition.X ?? 0f;
        float dx = x < at ? -speedRL : x > at ? speedRL : 0f;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + dx * k, p.Y + speedDown * k, p.Z);
        age += dt;
        if (age >= Life) piece?.Recycle();
    }
}
