using System.Numerics;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>
/// What the two simple erasers share: square stamps of <c>brushScale</c> texels that set alpha to 0 on a mask texture.
/// A stamp scans columns from its left edge and in each column rows from the bottom; at the first texel outside the
/// mask it ends without an upload, and what it changed until then goes up with the next stamp that completes.
/// </summary>
public static class SquareStamp
{
    /// <summary>Stamps at lower-left (<paramref name="x0"/>, <paramref name="y0"/>); true when it completed and uploaded.</summary>
    public static bool Stamp(Texture2D mask, int x0, int y0, int size, bool skipClear, ref RectInt pending)
    {
        var px = mask.Pixels;
        for (int x = x0; x < x0 + size; x++)
            for (int y = y0; y < y0 + size; y++)
            {
                if ((uint)x >= (uint)mask.Width || (uint)y >= (uint)mask.Height) return false;
                ref var c = ref px[y * mask.Width + x];
                if (skipClear && c.A == 0) continue;
                c.A = 0;
                pending = RectInt.Union(pending, new RectInt(x, y, 1, 1));
            }
        if (!pending.IsEmpty) mask.MarkDirty(pending);
        pending = default;
        mask.Apply();
        return true;
    }

    /// <summary>A screen point in the rectangle's local space, or (0, 0) when it cannot be converted.</summary>
    public static Vector2 ToRect(RectTransform? rect, Vector2 screen, Camera? camera) =>
        rect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, camera, out var p) ? p : Vector2.Zero;

    /// <summary>Every texel opaque again, colours kept; the whole mask is uploaded.</summary>
    public static void Reset(Texture2D mask)
    {
        var px = mask.Pixels;
        for (int i = 0; i < px.Length; i++) px[i].A = 255;
        mask.MarkAllDirty();
        mask.Apply();
    }
}

/// <summary>
/// Erases a mask texture the size of its image's picture; the image's material combines the picture with the mask
/// ("_RendTex"). Stamps land at the screen point itself; swipes and, during physics steps, the held mouse move it.
/// </summary>
public sealed class UIEraserTexture : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string MaskProperty = "_RendTex";
    /// <summary>The image whose picture is masked. Set in the scene.</summary>
    public RawImage? image;
    public int brushScale = 4;
    public Texture2D? texRender;
    public RectTransform? mRectTransform;
    public Canvas? canvas;
    public bool isMove;
    public Vector2 start, end;
    /// <summary>The image's material, which gets the mask.</summary>
    public Material material = new(Shader.Find("UI/EraserCombine"), "eraser_texture");

    RectInt pending;
    Action<Gesture>? onSwipe;
    bool subscribed;

    protected override void Awake()
    {
        mRectTransform = GetComponent<RectTransform>();
        canvas = GameObject.Find("Canvas")?.GetComponent<Canvas>();
        onSwipe = g => Move(g.Position);
    }

    protected override void Start()
    {
        var picture = image?.Texture;
        texRender = new Texture2D(picture?.Width ?? 1, picture?.Height ?? 1, "eraser_mask");
        Reset();
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        Engine.Gestures.Swipe += onSwipe!;
        subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        Engine.Gestures.Swipe -= onSwipe!;
        subscribed = false;
    }

    public void Reset()
    {
        if (texRender == null) return;
        SquareStamp.Reset(texRender);
        material.SetTexture(MaskProperty, texRender);
    }

    protected override void FixedUpdate()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(MouseButton.Right)) Reset();
        if (input.GetMouseButton(MouseButton.Left)) Move(input.PointerPosition + new Vector2(510, -510));
    }

    public void OnPointerDown(PointerEventData e)
    {
        start = SquareStamp.ToRect(mRectTransform, e.Position, Camera.MainOf(Engine));
        isMove = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        isMove = false;
        Move(e.Position);
        start = Vector2.Zero;
    }

    /// <summary>One move: a stamp with its lower-left corner at <paramref name="p"/> (screen pixels as they are).</summary>
    public void Move(Vector2 p)
    {
        if (texRender == null) return;
        if (SquareStamp.Stamp(texRender, (int)p.X, (int)p.Y, brushScale, false, ref pending)) material.SetTexture(MaskProperty, texRender);
        start = end = p;
    }
}

/// <summary>
/// Erases a screen-sized alpha mask that a full-screen effect applies after the camera renders: the shared effect
/// material gets the rendered picture ("_MainTex") and the mask ("_RendTex"). Stamps are centred on the screen
/// through the rectangle conversion, and only texels not yet clear change.
/// </summary>
public sealed class UIEraserEffect : Component, IPointerDownHandler, IPointerUpHandler
{
    public int brushScale = 4;
    /// <summary>The effect's shader. Set in the scene.</summary>
    public Shader? blurShader;
    public Texture2D? texRender;
    /// <summary>The rectangle the pointer is converted into. Set in the scene.</summary>
    public RectTransform? mRectTransform;
    /// <summary>The camera of the conversion. Set in the scene.</summary>
    public Camera? camera;
    public Vector2 start, end;
    public bool isMove;

    RectInt pending;

    sealed class Shared { public Material? Material; }

    /// <summary>The effect material of every instance (one per running game), made when first needed.</summary>
    public Material EffectMaterial
    {
        get
        {
            var shared = Engine.Services.Get(static () => new Shared());
            return shared.Material ??= new Material(blurShader ?? Shader.Find("Hidden/EraserEffect"), "eraser_effect (not saved)");
        }
    }

    /// <summary>The mask, made on first use at the screen's size.</summary>
    public Texture2D Mask
    {
        get
        {
            if (texRender == null)
            {
                texRender = new Texture2D(Engine.Screen.Width, Engine.Screen.Height, "eraser_screen_mask");
                var px = texRender.Pixels;
                for (int i = 0; i < px.Length; i++) px[i] = new Color32(255, 255, 255, 255);
                texRender.MarkAllDirty();
            }
            return texRender;
        }
    }

    protected override void OnDisable()
    {
        // Any instance going away destroys the shared material; the next use makes it again.
        if (Engine.Services.Find<Shared>() is { } shared) shared.Material = null;
    }

    protected override void Update()
    {
        if (isMove) Move(Engine.Input.PointerPosition);
    }

    /// <summary>The full-screen pass after the camera: the picture goes to the screen through the material.</summary>
    public Material OnRenderImage(Texture2D? source)
    {
        var m = EffectMaterial;
        m.SetTexture(Material.MainTextureProperty, source);
        m.SetTexture(UIEraserTexture.MaskProperty, Mask);
        return m;
    }

    public void Reset() => SquareStamp.Reset(Mask);

    public void OnPointerDown(PointerEventData e)
    {
        start = SquareStamp.ToRect(mRectTransform, e.Position, camera);
        isMove = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        isMove = false;
        Move(e.Position);
        start = Vector2.Zero;
    }

    /// <summary>One move to screen point <paramref name="p"/>.</summary>
    public void Move(Vector2 p)
    {
        var mask = Mask;
        end = SquareStamp.ToRect(mRectTransform, p, camera);
        int x0 = (int)(end.X + (mask.Width - brushScale) / 2), y0 = (int)(end.Y + (mask.Height - brushScale) / 2);
        SquareStamp.Stamp(mask, x0, y0, brushScale, true, ref pending);
        start = end;
    }
}
