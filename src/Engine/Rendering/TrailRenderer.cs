using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object (a golf ball's trail): the object's positions over the last
/// <see cref="Time"/> seconds, wide and opaque at the object, narrowing to <see cref="EndWidth"/> at the tail.
/// </summary>
public sealed class TrailRenderer : Component
{
    const int Capacity = 256;
    readonly Vector3[] points = new Vector3[Capacity];
    readonly double[] times = new double[Capacity];
    int head, count;
    Vector3 lastAdded;
    bool hasLast;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    /// <summary>A new point is added once the object has moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public bool Emitting { get; set; } = true;
    public Texture2D? Texture { get; set; }

    /// <summary>Stored points, oldest first (the object's current position is not among them).</summary>
    public int PointCount => count;
    public Vector3 GetPoint(int i) => points[(head + i) % Capacity];
    /// <summary>Age of stored point <paramref name="i"/> in seconds.</summary>
    public float GetAge(int i) => (float)(Engine.Time.Time - times[(head + i) % Capacity]);

    public void Clear() { head = 0; count = 0; hasLast = false; }

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        double now = Engine.Time.Time;
        while (count > 0 && now - times[head] > Time) { head = (head + 1) % Capacity; count--; }
        if (!Emitting) return;
        var p = Transform.Position;
        // Measured from the last point added, even once it has expired: a resting object leaves no trail.
        if (hasLast && Vector3.DistanceSquared(lastAdded, p) < MinVertexDistance * MinVertexDistance) return;
        lastAdded = p;
        hasLast = true;
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        int slot = (head + count) % Capacity;
        points[slot] = p;
        times[slot] = now;
        count++;
    }
}
