using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// A camera looking along its object's forward (+z) with y up. Screen points are in pixels of the game
/// screen, origin bottom-left; a screen point's z is the distance along the camera's forward.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>False: the camera draws over what earlier cameras drew, without clearing.</summary>
    public bool ClearBackground { get; set; } = true;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }
    /// <summary>Part of the screen the camera draws into, in 0..1 of the screen.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Only objects on these layers are drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => MainOf(GameEngine.Current);

    public static Camera? MainOf(GameEngine engine)
    {
        var all = AllOf(engine);
        Camera? first = null;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.GameObject.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>The enabled cameras of an engine, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllOf(GameEngine engine) => engine.Services.Get(() => new EnabledCameras()).List;

    sealed class EnabledCameras { public readonly List<Camera> List = new(); }

    protected internal override void OnEnable() => Engine.Services.Get(() => new EnabledCameras()).List.Add(this);
    protected internal override void OnDisable() => Engine.Services.Get(() => new EnabledCameras()).List.Remove(this);

    Screen Scr => Engine.Screen;
    public Rect PixelRect => new(Viewport.X * Scr.Width, Viewport.Y * Scr.Height, Viewport.Width * Scr.Width, Viewport.Height * Scr.Height);
    public float Aspect => PixelRect.Height <= 0 ? 1f : PixelRect.Width / PixelRect.Height;

    /// <summary>Half extents of the view at distance 1 (perspective) or at any distance (orthographic).</summary>
    Vector2 HalfExtent(float depth)
    {
        if (Orthographic) return new Vector2(OrthographicSize * Aspect, OrthographicSize);
        float h = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * depth;
        return new Vector2(h * Aspect, h);
    }

    /// <summary>World point → (pixel x, pixel y, depth along forward).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var pr = PixelRect;
        var he = HalfExtent(Orthographic ? 1f : local.Z);
        if (!Orthographic && MathF.Abs(local.Z) < 1e-9f) return new Vector3(float.NaN, float.NaN, 0);
        float nx = local.X / he.X, ny = local.Y / he.Y;
        return new Vector3(pr.X + (nx * 0.5f + 0.5f) * pr.Width, pr.Y + (ny * 0.5f + 0.5f) * pr.Height, local.Z);
    }

    /// <summary>(pixel x, pixel y, depth along forward) → world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pr = PixelRect;
        float nx = (screen.X - pr.X) / pr.Width * 2f - 1f, ny = (screen.Y - pr.Y) / pr.Height * 2f - 1f;
        var he = HalfExtent(screen.Z);
        var local = new Vector3(nx * he.X, ny * he.Y, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClip));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClip + 1f));
        return new Ray(near, far - near);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var pr = PixelRect;
        return new Vector3((s.X - pr.X) / pr.Width, (s.Y - pr.Y) / pr.Height, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var pr = PixelRect;
        return ScreenToWorldPoint(new Vector3(pr.X + viewport.X * pr.Width, pr.Y + viewport.Y * pr.Height, viewport.Z));
    }

    /// <summary>World → camera space, the camera looking along +z (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
}
