using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>
/// One pane of dirty glass: an interface image whose texture is the dirt. Presses and drags wipe it texel by texel
/// under a round brush (a clearing disc with a soft white rim) on a private copy of the texture; every 1.1 s the
/// wiped share is measured, and once it is at or above <see cref="rate"/> at three measurements in a row the pane
/// tells the game and hides itself. The image must show its texture unscaled, one canvas unit per texel, with its
/// pivot in the middle.
/// </summary>
public sealed class EraseMask : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>The rim's colour: white at 180 of 255.</summary>
    static readonly Color32 White = new(255, 255, 255, 255);

    public int state;
    public bool isStartEraser;
    public bool isEndEraser;
    public Action? eraserStartEvent;
    public Action? eraserEndEvent;
    /// <summary>The pane's image; what it shows at the first enable is the dirt. Set in the scene.</summary>
    public RawImage? uiTex;
    public Texture2D? tex;
    public Texture2D? MyTex;
    public int mWidth, mHeight;
    public int brushSize = 50;
    public int brushSize2;
    public int rate = 90;
    public float maxColorA;
    public float colorA;
    public Text? finishT;
    public float alphaNum;
    public bool twoPoints;
    /// <summary>The press of this stroke was taken (a press that started the round was not).</summary>
    bool pressTaken;
    public Vector2 lastPos;
    public Vector2 penultPos;
    public float radius = 12f;
    public float distance = 1f;
    public double fate;
    public int addNext;

    static Comm_GlobalModel Model => Comm_GlobalModel.gameInstance;
    static WipeGlass? Game => WipeGlass.I;

    protected override void OnEnable()
    {
        brushSize = 20;
        brushSize2 = 21;
        alphaNum = 180;
        if (Transform.ChildCount > 0)
        {
            finishT = Transform.GetChild(0).GameObject.GetComponent<Text>();
            if (finishT != null) finishT.Value = "";
        }
        addNext = 0;
        uiTex ??= GetComponent<RawImage>();
        tex = uiTex?.Texture;
        if (uiTex == null || tex == null)
        {
            Engine.Log.Error($"the pane '{Name}' has no picture to wipe");
            MyTex = null;
            mWidth = mHeight = 0;
            maxColorA = 0;
        }
        else
        {
            MyTex = new Texture2D(tex.Width, tex.Height, Name + "_wipe") { Filter = tex.Filter };
            tex.Pixels.AsSpan().CopyTo(MyTex.Pixels);
            MyTex.MarkAllDirty();
            uiTex.Texture = MyTex;
            mWidth = MyTex.Width;
            mHeight = MyTex.Height;
            maxColorA = mWidth * mHeight;
        }
        colorA = 0;
        isStartEraser = false;
        isEndEraser = false;
        state = 0;
    }

    protected override void Update()
    {
        // The cloth sounds only while a finger is down: a finger lifted where no touch event told the game (a pause
        // drops the touch under way) still ends it.
        if (Model.isStop || !Engine.Input.PointerHeld) Game?.PMStop();
    }

    // ------------------------------------------------------------------ pointer

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false; // a wipe follows the finger from the first pixel
    public void OnPointerDown(PointerEventData e) => PointerDown(e.Position);
    public void OnDrag(PointerEventData e) => Drag(e.Position);
    public void OnPointerUp(PointerEventData e) => PointerUp();

    /// <summary>True when the game accepts wiping now; starts the wiping sound then.</summary>
    bool Accepting()
    {
        var game = Game;
        if (Model.isStop || game == null || !game.getIsStart()) return false;
        game.PM();
        return true;
    }

    /// <summary>The finger went down at <paramref name="screen"/> (pixels).</summary>
    public void PointerDown(Vector2 screen)
    {
        if (!Accepting() || isEndEraser) return;
        pressTaken = true;
        penultPos = screen;
        CheckPoint(screen);
    }

    /// <summary>The finger moved to <paramref name="screen"/> while down: the stroke from the last point is stamped along a curve.</summary>
    public void Drag(Vector2 screen)
    {
        if (!Accepting() || isEndEraser) return;
        if (twoPoints && Vector2.Distance(screen, lastPos) > distance)
        {
            float d = Vector2.Distance(lastPos, screen);
            CheckPoint(screen);
            int n = Math.Clamp((int)(d / radius), 1, 10);
            var points = Beizier(penultPos, lastPos, screen, n);
            for (int i = 0; i < points.Length; i++)
            {
                if (i > 0) StampBetween(points[i - 1], points[i]);
                CheckPoint(points[i]);
            }
            lastPos = screen;
            if (points.Length >= 3) penultPos = points[^2];
        }
        else
        {
            twoPoints = true;
            lastPos = screen;
            // A stroke whose press was not taken (it was the touch that started the round) would otherwise bend
            // toward the last point of an earlier stroke, or the screen corner, and wipe far from the finger.
            if (!pressTaken) penultPos = screen;
        }
    }

    /// <summary>The finger went up: the next drag starts a new stroke.</summary>
    public void PointerUp()
    {
        if (!Model.isStop && !isEndEraser) twoPoints = false;
        pressTaken = false;
    }

    /// <summary>Most extra stamps between two points of the curve.</summary>
    public const int MaxFillStamps = 12;

    /// <summary>
    /// Stamps between two neighbouring points of the stroke curve, <see cref="radius"/> pixels apart. The curve bends
    /// back toward the point before the previous one, so on a fast drag its points bunch near the previous point and
    /// leave a long last step; without these stamps that step leaves a chain of dirt specks along every stroke.
    /// </summary>
    void StampBetween(Vector2 from, Vector2 to)
    {
        float d = Vector2.Distance(from, to);
        int steps = Math.Min((int)MathF.Ceiling(d / radius), MaxFillStamps + 1);
        for (int k = 1; k < steps; k++) CheckPoint(Vector2.Lerp(from, to, (float)k / steps));
    }

    /// <summary>
    /// <paramref name="segments"/> + 1 points from <paramref name="mid"/> to <paramref name="end"/>, bending toward
    /// <paramref name="start"/> (the point before the previous one).
    /// </summary>
    public static Vector2[] Beizier(Vector2 start, Vector2 mid, Vector2 end, int segments)
    {
        var points = new Vector2[segments + 1];
        points[0] = mid;
        for (int k = 1; k < segments; k++)
        {
            float t = 1f / segments * k;
            points[k] = (1 - t) * (1 - t) * mid + 2 * t * (1 - t) * start + t * t * end;
        }
        points[segments] = end;
        return points;
    }

    // ------------------------------------------------------------------ the brush

    /// <summary>The texel point of a screen point: offsets from the middle of the texture.</summary>
    public bool ToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var rt = uiTex?.GameObject.GetComponent<RectTransform>();
        return rt != null && rt.ScreenToLocal(screen, out local);
    }

    /// <summary>One stamp of the brush at a screen point.</summary>
    public void CheckPoint(Vector2 screenPos)
    {
        if (MyTex == null || !ToLocal(screenPos, out var p)) return;
        StampLocal(p.X, p.Y);
    }

    /// <summary>One stamp at texel offsets (x, y) from the middle of the texture.</summary>
    public void StampLocal(float x, float y)
    {
        var texture = MyTex;
        if (texture == null) return;
        int hw = mWidth / 2, hh = mHeight / 2;
        if (!(-hw < x && x < hw && -hh < y && y < hh)) return;
        int cx = (int)x, cy = (int)y;
        var pixels = texture.Pixels;

        // The clearing disc: every texel still holding dirt is taken to alpha 0 and counted once.
        int r = brushSize;
        float r2 = (float)r * r;
        int x0 = Math.Max(cx - r, -hw), x1 = Math.Min(cx + r - 1, mWidth - 1 - hw);
        int y0 = Math.Max(cy - r, -hh), y1 = Math.Min(cy + r - 1, mHeight - 1 - hh);
        for (int j = y0; j <= y1; j++)
        {
            float dy = j - y;
            int row = (j + hh) * mWidth + hw;
            for (int i = x0; i <= x1; i++)
            {
                float dx = i - x;
                if (dx * dx + dy * dy > r2) continue;
                ref var c = ref pixels[row + i];
                if (c.A == 0) continue;
                colorA += 1;
                c.A = 0;
            }
        }

        // The soft rim: what dirt is left just outside the disc turns to translucent white.
        int rr = brushSize2;
        float rr2 = (float)rr * rr;
        var rim = new Color32(White.R, White.G, White.B, (byte)Math.Clamp((int)MathF.Round(alphaNum), 0, 255));
        int u0 = Math.Max(cx - rr, -hw), u1 = Math.Min(cx + rr - 1, mWidth - 1 - hw);
        int v0 = Math.Max(cy - rr, -hh), v1 = Math.Min(cy + rr - 1, mHeight - 1 - hh);
        for (int j = v0; j <= v1; j++)
        {
            float dy = j - y;
            int row = (j + hh) * mWidth + hw;
            for (int i = u0; i <= u1; i++)
            {
                float dx = i - x;
                if (dx * dx + dy * dy > rr2) continue;
                ref var c = ref pixels[row + i];
                if (c.A != 0) c = rim;
            }
        }

        if (!isStartEraser)
        {
            isStartEraser = true;
            InvokeRepeating(nameof(getTransparentPercent), 0f, 1.1f);
            eraserStartEvent?.Invoke();
        }
        // Only the stamp's square goes to the screen.
        if (u1 >= u0 && v1 >= v0) texture.MarkDirty(new RectInt(u0 + hw, v0 + hh, u1 - u0 + 1, v1 - v0 + 1));
        texture.Apply();
    }

    // ------------------------------------------------------------------ the measure

    /// <summary>Measures the wiped share, shows it, and completes the pane at its third measurement at or above <see cref="rate"/>.</summary>
    public void getTransparentPercent()
    {
        if (Model.isStop)
        {
            CancelInvoke(nameof(getTransparentPercent));
            return;
        }
        if (isEndEraser) return;
        float share = maxColorA > 0 ? colorA / maxColorA * 100f : 0f;
        fate = MathF.Round(share, 2, MidpointRounding.ToEven);
        if (finishT != null) finishT.Value = ConfigNumber.Format((int)fate, " %");
        if (fate >= rate)
        {
            addNext++;
            if (addNext >= 3)
            {
                Complete();
                return;
            }
        }
        var game = Game;
        game?.dropFlower(false, game.CurActionNumF, fate);
    }

    void Complete()
    {
        var game = Game;
        if (game != null) game.CurActionNumF++;
        state = 1;
        isEndEraser = true;
        CancelInvoke(nameof(getTransparentPercent));
        game?.dropFlower(true, game.CurActionNumF, fate);
        GameObject.SetActive(false);
        eraserEndEvent?.Invoke();
    }
}
