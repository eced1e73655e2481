/*
 * Provides the value types for rays, rectangles and planes. The float rectangle keeps a position
 * when an overlap is empty, while the integer one treats any non-positive size as empty and
 * ignores it in unions. A plane is intersected by solving for the distance along a ray, which
 * relies on the ray's direction having unit length.
 */
using System.Numerics;

namespace Fidgetorium.Engine.Mathematics;

/// <summary>A ray with a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Normalizing a zero vector would give NaN components, so a zero direction falls back to
        // +z.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>An axis-aligned rectangle: position is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>
    /// Minimum edges are inside and maximum edges outside, so a point on the edge shared by two
    /// adjoining rectangles belongs to only one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    /// <summary>
    /// Strict comparisons mean that rectangles which only touch along an edge do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The overlap of two rectangles (zero-sized where they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Raising the far corner to at least the near one prevents negative sizes. Spans 0 to 2
        // and 3 to 5 give x0 = 3 and x1 = 2, hence zero width at 3.
        return MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override string ToString() => $"Rect({X}, {Y}, {Width}, {Height})";
}

/// <summary>An integer rectangle in texel units (used for dirty regions).</summary>
public struct RectInt
{
    public int X, Y, Width, Height;
    public RectInt(int x, int y, int width, int height) { X = x; Y = y; Width = width; Height = height; }
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int XMax => X + Width;
    public int YMax => Y + Height;

    /// <summary>The smallest rectangle holding both (an empty one holds nothing).</summary>
    public static RectInt Union(RectInt a, RectInt b)
    {
        // Empty inputs must be skipped first, or a default rectangle at (0, 0) would stretch the
        // union to the origin.
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.XMax, b.XMax), y1 = Math.Max(a.YMax, b.YMax);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? new RectInt(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>
    /// Clamps both corners and then derives the size, so X = -3 with Width = 5 becomes X = 0 with
    /// Width = 2. A rectangle wholly outside ends up with zero size on the border. Both limits must
    /// be non-negative, since Math.Clamp throws when its maximum is below its minimum.
    /// </summary>
    public RectInt ClampTo(int width, int height)
    {
        int x0 = Math.Clamp(X, 0, width), y0 = Math.Clamp(Y, 0, height);
        int x1 = Math.Clamp(XMax, 0, width), y1 = Math.Clamp(YMax, 0, height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
    public override string ToString() => $"RectInt({X}, {Y}, {Width}, {Height})";
}

/// <summary>An infinite plane: points p with dot(normal, p) + distance = 0.</summary>
public readonly struct Plane3
{
    public readonly Vector3 Normal;
    public readonly float Distance;
    /// <summary>
    /// Normal has to be assigned first because Distance is computed from the normalized field.
    /// </summary>
    public Plane3(Vector3 normal, Vector3 point) { Normal = Vector3.Normalize(normal); Distance = -Vector3.Dot(Normal, point); }
    public bool Raycast(Ray ray, out float enter)
    {
        float a = Vector3.Dot(ray.Direction, Normal);
        float num = -Vector3.Dot(ray.Origin, Normal) - Distance;
        // A ray nearly parallel to the plane has no usable crossing, and dividing by a would blow
        // up.
        if (MathF.Abs(a) < 1e-9f) { enter = 0; return false; }
        // For the plane y = 0 and a ray from (0, 5, 0) pointing down, num = -5 and a = -1, so
        // enter = 5. A crossing behind the origin leaves a negative enter and returns false.
        enter = num / a;
        return enter > 0;
    }
}
