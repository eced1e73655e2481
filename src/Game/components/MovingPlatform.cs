using System.Numerics;

namespace Fidgetorium.Game.Components;

/// <summary>Slides its object back and forth between where it started and <see cref="MovePosition"/>.</summary>
public sealed class MovingPlatform : Component
{
    /// <summary>Units per second of physics time.</summary>
    public float speed;
    /// <summary>The far end (a world point).</summary>
    public Vector3 MovePosition;

    Vector3 startPoint, endPoint, target;

    protected override void Start()
    {
        startPoint = Transform.Position;
        endPoint = MovePosition;
        target = endPoint;
    }

    protected override void FixedUpdate()
    {
        if (Pause.IsOn) return;
        var p = Transform.Position;
        p = MoveTowards(p, target, speed * (float)Engine.Time.FixedDeltaTime);
        Transform.Position = p;
        if (p.X == endPoint.X && p.Y == endPoint.Y) target = startPoint;
        else if (p.X == startPoint.X && p.Y == startPoint.Y) target = endPoint;
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxStep"/>, landing exactly.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + d / len * maxStep;
    }
}
