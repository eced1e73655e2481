using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>Sampling of quadratic Bézier curves.</summary>
public static class BezierUtils
{
    /// <summary>The point at <paramref name="t"/> of the quadratic curve p0 → p1 → p2 (quadratic, whatever the name says).</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary><paramref name="segmentNum"/> points along the curve, without the start point and ending on the end point.</summary>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        var points = new Vector3[Math.Max(0, segmentNum)];
        for (int i = 1; i <= segmentNum; i++)
            points[i - 1] = CalculateCubicBezierPoint(i / (float)segmentNum, startPoint, controlPoint, endPoint);
        return points;
    }
}
