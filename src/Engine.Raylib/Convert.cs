using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Fidgetorium.Engine.Raylib;

/// <summary>Conversions between our types and raylib's.</summary>
internal static class Convert
{
    public static RColor ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Our matrices use row vectors (System.Numerics); raylib's use column vectors with the same memory order
    /// of rows, so a matrix crosses over transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
