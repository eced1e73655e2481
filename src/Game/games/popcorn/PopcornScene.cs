using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.Popcorn;

/// <summary>
/// "Popcorn", a scene that runs on its own, all interface under "Canvas/Bg": a striped bucket heaped with popcorn, a
/// stream of pieces popping out of the heap, a tap bursting a piece into crumbs and a floating "+n" that adds to the
/// score at the top. No level, no result, no usage event. Opened from the menu's settings ("Extras"), or with
/// --scene Popcorn.
/// </summary>
public static class PopcornScene
{
    public const string Name = "Popcorn";
    public const string PiecePath = "Prefabs/Popcorn/piece_", KernelPath = "Prefabs/Popcorn/kernel";
    public const string Hint = "Tap the popcorn!";
    public const int Kinds = 4;
    /// <summary>Where the heap's pieces start (its "start") and where the stream pops out, from the screen's bottom-left.</summary>
    public static readonly Vector3 HeapAt = new(20, 170, 0), StreamAt = new(140, 420, 0);
    public const float PieceSize = 88f;

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, Build);
        for (int k = 1; k <= Kinds; k++)
        {
            int kind = k;
            engine.Resources.RegisterTemplate(PiecePath + ConfigNumber.Format(k), () => Piece(engine, kind));
        }
        engine.Resources.RegisterTemplate(KernelPath, () => Kernel(engine));
    }

    static Sprite? Art(GameEngine engine, string name) => Ui.Sprite(engine, "Popcorn/" + name, () => Ui.Disc(Palette.Cream));

    /// <summary>
    /// A piece: its picture "popcrnImage", five crumbs around it and its "+n" (both hidden until a burst), tapped
    /// anywhere on its picture.
    /// </summary>
    static GameObject Piece(GameEngine engine, int kind)
    {
        var root = new GameObject("popcorn_" + ConfigNumber.Format(kind));
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(PieceSize, PieceSize);
        var picture = Ui.Rect("popcrnImage", root.Transform, Ui.Centre, Vector2.Zero, new Vector2(PieceSize, PieceSize));
        Ui.Picture(picture, Art(engine, "piece_" + ConfigNumber.Format(kind)), raycast: true);
        picture.GameObject.AddComponent<ImageScript>();
        var piece = root.AddComponent<PopcrnScript>();
        piece.popcrn = picture.GameObject;
        var crumbs = new GameObject[5];
        var spots = new[] { new Vector2(-26, 14), new Vector2(24, 18), new Vector2(-14, -20), new Vector2(18, -16), new Vector2(0, 4) };
        for (int i = 0; i < 5; i++)
        {
            var c = Ui.Rect("image_" + ConfigNumber.Format(i + 1), root.Transform, Ui.Centre, spots[i], new Vector2(26, 26));
            Ui.Picture(c, Art(engine, "crumb"));
            c.GameObject.AddComponent<DebrisScript>();
            c.GameObject.SetActive(false);
            crumbs[i] = c.GameObject;
        }
        (piece.image_1, piece.image_2, piece.image_3, piece.image_4, piece.image_5) = (crumbs[0], crumbs[1], crumbs[2], crumbs[3], crumbs[4]);
        var text = Ui.Label(Ui.Rect("text", root.Transform, Ui.Centre, new Vector2(0, 40), new Vector2(120, 60)), "+2", 44, Palette.Sun, Palette.Outline);
        text.RaycastTarget = false;
        text.GameObject.AddComponent<TextScript>();
        text.GameObject.SetActive(false);
        piece.text = text.GameObject;
        root.SetActive(false);
        return root;
    }

    /// <summary>An unpopped kernel (the scene's obstacle template; the machine never drops one).</summary>
    static GameObject Kernel(GameEngine engine)
    {
        var root = new GameObject("kernel");
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(30, 36);
        Ui.Picture(rt, Art(engine, "kernel"));
        root.SetActive(false);
        return root;
    }

    public static void Build(GameEngine engine)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>().SortingOrder = 20;

        // "Bg" covers the screen; its pivot is the bottom-left corner, so its children sit at canvas units from there.
        var bg = Ui.Stretch("Bg", canvasGo.Transform);
        bg.Pivot = Vector2.Zero;
        Ui.Picture(bg, Art(engine, "bg"), raycast: true);

        var effect = bg.GameObject.AddComponent<UIScript>();
        var burstHolder = Ui.Rect("bg", bg.Transform, Ui.TopLeft, Vector2.Zero, Vector2.Zero);
        var suipian = Ui.Rect("suipian", burstHolder.Transform, Ui.Centre, Vector2.Zero, new Vector2(1200, 1200));
        Ui.Picture(suipian, Art(engine, "burst"));
        suipian.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);

        var stream = Ui.Rect("spout", bg.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        stream.Transform.LocalPosition = StreamAt;
        var heap = Ui.Rect("start", bg.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        heap.Transform.LocalPosition = HeapAt;
        var bucket = Ui.Rect("bucket", bg.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(470, 320), new Vector2(0.5f, 0));
        Ui.Picture(bucket, Art(engine, "bucket"), raycast: true); // the heap's hidden lower pieces take no taps

        var score = Ui.Rect("score", bg.Transform, Ui.Top, new Vector2(0, -290), new Vector2(260, 90));
        Ui.Picture(score, ProceduralTextures.RoundedRectSprite(96, 96, 40, new Color(0.23f, 0.16f, 0.42f, 0.6f), new Color(1f, 1f, 1f, 0.45f), 3, "popcorn_score")).Type = ImageType.Sliced;
        var integral = Ui.Rect("integral", bg.Transform, Ui.Top, new Vector2(26, -290), new Vector2(180, 80));
        Ui.Label(integral, "0", 58, Color.White, Palette.Outline).RaycastTarget = false;

        var hint = Ui.Rect("GameObject", bg.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(300, 56), new Vector2(0f, 0.5f));
        hint.Transform.LocalPosition = ProduceScript.HintPlace;
        Ui.Label(hint, Hint, 36, Color.White, Palette.Outline, TextAnchor.MiddleLeft).RaycastTarget = false;

        Title(engine, bg, effect, suipian.Transform, burstHolder);

        var star = Ui.Rect("star", canvasGo.Transform, Ui.Top, new Vector2(-96, -290), new Vector2(72, 72));
        Ui.Picture(star, Art(engine, "star"));

        var machine = stream.GameObject.AddComponent<ProduceScript>();
        for (int k = 0; k < Kinds; k++) machine.obj[k] = engine.Resources.LoadTemplate(PiecePath + ConfigNumber.Format(k + 1));
        machine.zhangai = engine.Resources.LoadTemplate(KernelPath);

        Back(engine, canvasGo.Transform);
    }

    /// <summary>The title plate "Popcorn Party!" with its four corner pieces, the burst behind it and twelve sparkles around it.</summary>
    static void Title(GameEngine engine, RectTransform bg, UIScript effect, Transform suipian, RectTransform burstHolder)
    {
        var panel = Ui.Rect("Panel", bg.Transform, Ui.Top, new Vector2(0, -150), new Vector2(440, 130));
        burstHolder.AnchorMin = burstHolder.AnchorMax = Ui.Top;
        burstHolder.AnchoredPosition = new Vector2(0, -150);
        Ui.Picture(Ui.Rect("Image", panel.Transform, Ui.Centre, Vector2.Zero, new Vector2(440, 130)), Art(engine, "plate"));
        var corners = new[] { new Vector2(-190, 40), new Vector2(190, 40), new Vector2(-170, -50), new Vector2(170, -50) };
        for (int i = 0; i < 4; i++)
            Ui.Picture(Ui.Rect($"Image ({i + 1})", panel.Transform, Ui.Centre, corners[i], new Vector2(56, 56)), Art(engine, "piece_" + ConfigNumber.Format(i + 1)));
        Ui.Label(Ui.Rect("word", panel.Transform, Ui.Centre, new Vector2(0, 8), new Vector2(400, 80)), "Popcorn Party!", 52, Color.White, Palette.Outline).RaycastTarget = false;
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.PI * (0.05f + 0.9f * i / 11f);
            var s = Ui.Rect("ts" + ConfigNumber.Format(i + 1), panel.Transform, Ui.Centre, new Vector2(-260 * MathF.Cos(a), 20 + 110 * MathF.Sin(a) - 40), new Vector2(30, 30));
            Ui.Picture(s, Art(engine, "sparkle"));
            s.GameObject.SetActive(false);
            effect.ts[i] = s.GameObject;
        }
        _ = suipian;
    }

    /// <summary>The way back to the menu, shown only when the scene was opened from it.</summary>
    static void Back(GameEngine engine, Transform canvas)
    {
        var back = Ui.RoundButton(engine, "Button_back", canvas, new Vector2(0, 0), new Vector2(72, 72), "blue", "icon_home", null,
            () => Comm_Main_Game.gameInstance?.CloseExtras(), 92);
        back.GameObject.SetActive(Comm_Main_Game.gameInstance != null);
    }
}
