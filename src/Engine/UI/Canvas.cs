using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// A screen-space interface overlay. A root canvas (no canvas above it) is placed by the engine every
/// frame: its pivot at the centre of the screen, scaled by <see cref="Screen.CanvasScale"/> pixels per unit,
/// unrotated. Its rectangle is 640 units wide and <see cref="Screen.CanvasHeight"/> high, so canvas-local
/// coordinates run from (−320, −h/2) at the bottom-left to (320, h/2) at the top-right, and the world
/// space of everything under it is screen pixels. Canvases draw in increasing <see cref="SortingOrder"/>,
/// ties in creation order; a canvas nested in another is drawn as part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    RectTransform? rect;
    bool registered;

    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int SortingOrder { get; set; }

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Engine.Screen.CanvasScale;

    /// <summary>Canvas size in units: 640 × the screen's aspect.</summary>
    public Vector2 Size => new(Screen.CanvasWidth, Engine.Screen.CanvasHeight);

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { } c && c.IsAlive) return false;
            return true;
        }
    }

    /// <summary>Screen pixels → canvas-local units (origin at the screen centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPx)
    {
        var s = Engine.Screen;
        return new Vector2((screenPx.X - s.Width * 0.5f) / s.CanvasScale, (screenPx.Y - s.Height * 0.5f) / s.CanvasScale);
    }

    /// <summary>Canvas-local units → screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasUnits)
    {
        var s = Engine.Screen;
        return new Vector2(canvasUnits.X * s.CanvasScale + s.Width * 0.5f, canvasUnits.Y * s.CanvasScale + s.Height * 0.5f);
    }

    protected internal override void Awake()
    {
        RectTransform.canvasOwner = this;
        ApplyPose();
    }

    protected internal override void OnEnable()
    {
        if (!registered) { Engine.UI.Register(this); registered = true; }
    }

    protected internal override void OnDisable()
    {
        if (registered) { Engine.UI.Unregister(this); registered = false; }
    }

    protected internal override void OnDestroy() => OnDisable();

    /// <summary>Places a root canvas over the screen (only writes what changed).</summary>
    internal void ApplyPose()
    {
        if (!IsRootCanvas) return;
        var s = Engine.Screen;
        var t = Transform;
        var centre = new Vector3(s.Width * 0.5f, s.Height * 0.5f, 0f);
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var ps = t.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(s.CanvasScale / Nz(ps.X), s.CanvasScale / Nz(ps.Y), 1f / Nz(ps.Z));
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (Vector3.DistanceSquared(t.Position, centre) > 1e-8f) t.Position = centre;
    }

    static float Nz(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
