using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Coarser stand-ins of a generated mesh for when it covers few pixels. Level 0 is the mesh itself; every
/// further level has fewer triangles and a larger <see cref="Error"/>: the farthest its surface strays from
/// the ideal shape, in the mesh's own units. The renderer draws the coarsest level whose error stays within
/// <see cref="PixelTolerance"/> on screen. Levels are built on first use.
/// </summary>
public sealed class MeshLod
{
    /// <summary>How far (in pixels) a drawn surface may stray from the ideal shape.</summary>
    public const float PixelTolerance = 0.5f;

    readonly Mesh?[] levels;
    readonly float[] errors;
    readonly Func<int, Mesh> build;

    /// <param name="finest">The mesh itself (level 0).</param>
    /// <param name="errors">The error of every level, finest first, each at least the one before.</param>
    /// <param name="build">Makes level i (1 or more) when it is first needed.</param>
    public MeshLod(Mesh finest, float[] errors, Func<int, Mesh> build)
    {
        if (errors.Length == 0) throw new ArgumentException("a level of detail needs at least the finest level", nameof(errors));
        for (int i = 1; i < errors.Length; i++)
            if (errors[i] < errors[i - 1]) throw new ArgumentException("errors must grow from the finest level to the coarsest", nameof(errors));
        this.errors = errors;
        this.build = build;
        levels = new Mesh?[errors.Length];
        levels[0] = finest;
    }

    public int LevelCount => levels.Length;

    public float Error(int level) => errors[level];

    public Mesh this[int level] => levels[level] ??= build(level);

    /// <summary>The coarsest level whose error, at <paramref name="pixelsPerUnit"/> pixels per mesh unit, stays within the tolerance.</summary>
    public int LevelFor(float pixelsPerUnit)
    {
        for (int i = errors.Length - 1; i > 0; i--)
            if (errors[i] * pixelsPerUnit <= PixelTolerance) return i;
        return 0;
    }

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> with the world matrix <paramref name="world"/>, seen at
    /// <paramref name="pixelsPerWorldUnit"/>: the mesh itself when it has no coarser levels.
    /// </summary>
    public static Mesh Pick(Mesh mesh, in Matrix4x4 world, float pixelsPerWorldUnit)
    {
        var lod = mesh.Lod;
        if (lod == null) return mesh;
        return lod[lod.LevelFor(pixelsPerWorldUnit * MaxScale(world))];
    }

    /// <summary>The longest of the three axes of a world matrix (row vectors): how much it enlarges a mesh at most.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
