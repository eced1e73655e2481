using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, in drawing order: opaque meshes front to back, transparent meshes back to front,
/// sprites by sorting order then back to front, lines and trails as camera-facing ribbons, then particle
/// systems as camera-facing quads.
/// </summary>
public sealed class CameraPass
{
    public Camera Camera { get; internal set; } = null!;
    /// <summary>Target rectangle in game-screen pixels, origin bottom-left.</summary>
    public Rect PixelRect { get; internal set; }
    public bool ClearBackground { get; internal set; }
    public Color BackgroundColor { get; internal set; }

    /// <summary>World → camera space (row vectors); the camera looks along +z with y up.</summary>
    public Matrix4x4 View { get; internal set; }
    /// <summary>
    /// Camera space → clip space for OpenGL (row vectors): depth −1 at the near plane, +1 at the far one. It maps
    /// our +z-forward view straight to clip space, which is the usual GL projection after flipping z, so a
    /// triangle that winds counter-clockwise on screen stays a GL front face.
    /// </summary>
    public Matrix4x4 Projection { get; internal set; }
    public Vector3 Position { get; internal set; }
    /// <summary>Camera axes in world space (for billboards).</summary>
    public Vector3 Right { get; internal set; }
    public Vector3 Up { get; internal set; }
    public Vector3 Forward { get; internal set; }

    /// <summary>Pixels per world unit at camera-space depth 1 (perspective), or everywhere (orthographic).</summary>
    internal float PixelScale;
    internal bool Orthographic;
    internal float NearClip;
    internal int CullingMask;

    /// <summary>How many pixels one world unit covers at camera-space depth <paramref name="depth"/> (a level of detail's yardstick).</summary>
    public float PixelsPerUnitAt(float depth) => Orthographic ? PixelScale : PixelScale / MathF.Max(depth, NearClip);

    public readonly List<MeshDraw> Opaque = new(64);
    public readonly List<MeshDraw> Transparent = new(16);
    public readonly List<SpriteDraw> Sprites = new(32);
    public readonly List<ParticleSystem> Particles = new(8);
    public readonly List<LineRenderer> Lines = new(4);
    public readonly List<TrailRenderer> Trails = new(4);

    internal void Reset()
    {
        Opaque.Clear();
        Transparent.Clear();
        Sprites.Clear();
        Particles.Clear();
        Lines.Clear();
        Trails.Clear();
    }

    /// <summary>The OpenGL projection of a camera for a target of the given aspect (width / height).</summary>
    public static Matrix4x4 ProjectionFor(Camera camera, float aspect)
    {
        float n = camera.NearClip, f = camera.FarClip;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }
}
