using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.MatchingPairs;

/// <summary>
/// The card level: eighteen fruit cards standing on a green felt board that faces the player, seen a little from below
/// its middle so the board leans away. Each card is a thin rounded slab with its fruit on the front and the deck's back
/// behind, every card drawn from one picture sheet.
/// </summary>
public static class FindSameScenes
{
    public const string Hint = "Remember them, then tap!";
    public const string Goal = "Find the pairs of the same fruit";
    public static readonly Vector2 CardSize = new(1.3f, 1.5f);
    public const float CardThickness = 0.035f;
    /// <summary>Board colour (the camera's background).</summary>
    public static readonly Color Felt = Color.FromHex("#1f7a5c");

    /// <summary>
    /// The card places on the board (x, y), by card: place 2(f − 1) + (c − 1) holds "fruit_" + f + "_" + c at the start.
    /// Rows of 4, 3, 4, 3, 4; the places run from the middle outward, so the cards of a round with fewer pairs (the first
    /// fruits) gather in the middle of the board.
    /// </summary>
    public static readonly Vector2[] Places =
    {
        new(-0.72f, 0), new(0.72f, 0),
        new(0, 1.62f), new(0, -1.62f),
        new(-1.44f, 1.62f), new(1.44f, -1.62f), new(1.44f, 1.62f), new(-1.44f, -1.62f),
        new(-2.16f, 0), new(2.16f, 0),
        new(-0.72f, 3.24f), new(0.72f, -3.24f), new(0.72f, 3.24f), new(-0.72f, -3.24f),
        new(-2.16f, 3.24f), new(2.16f, -3.24f), new(2.16f, 3.24f), new(-2.16f, -3.24f),
    };

    /// <summary>Where the camera stands and what it looks at when it frames the whole board.</summary>
    public static readonly Vector3 CameraFrom = new(0, -2.2f, -15.4f), CameraAt = new(0, 0.2f, 0);
    /// <summary>The whole board's size (x, y) with every place taken.</summary>
    public static readonly Vector2 BoardSize = new(5.62f, 7.98f);
    /// <summary>The camera comes no closer than this share of its whole-board distance.</summary>
    public const float NearestFraming = 0.64f;

    /// <summary>
    /// Where the camera stands to frame the first <paramref name="cards"/> places: closer for a small round, so its
    /// cards are larger, and aimed at their middle.
    /// </summary>
    public static Vector3 CameraFor(int cards)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < cards && i < Places.Length; i++)
        {
            min = Vector2.Min(min, Places[i] - CardSize / 2);
            max = Vector2.Max(max, Places[i] + CardSize / 2);
        }
        if (cards <= 0) return CameraFrom;
        var size = max - min;
        float k = Math.Clamp(MathF.Max(size.X / BoardSize.X, size.Y / BoardSize.Y), NearestFraming, 1f);
        var middle = (min + max) / 2;
        return new Vector3(middle.X, middle.Y, 0) + CameraFrom * k;
    }

    public static void Register(GameEngine engine)
    {
        FindSameSounds.Register(engine);
        engine.Scenes.Register(FindSame_Game.SceneName, Build);
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.52f, 0.52f, 0.58f);
        var root = new GameObject(FindSame_Game.SceneName) { Tag = BaseScene.WorldTag };

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.BackgroundColor = Felt;
        camGo.Transform.LocalPosition = CameraFrom;
        camGo.Transform.LookAt(CameraAt);

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 0.75f;
        sun.Transform.EulerAngles = new Vector3(28, 22, 0);

        var art = FindSameArt.Of(engine);
        var cards = new GameObject("cards", root.Transform);
        var shadows = new GameObject("shadows", root.Transform);
        for (int f = 1; f <= FindSame_Game.Fruits; f++)
            for (int c = 1; c <= 2; c++)
            {
                var place = Places[2 * (f - 1) + (c - 1)];
                Card(art, f, c, cards.Transform, shadows.Transform, new Vector3(place.X, place.Y, 0));
            }

        var guide3d = new GameObject(FindSame_Game.Guide3dName, root.Transform);
        guide3d.Transform.LocalPosition = new Vector3(0, 0, -1.2f);
        var arrows = TiltKit.Solid("arrows", guide3d.Transform, MeshFactory.Quad(1.5f, 1.5f), art.Arrows, Vector3.Zero);
        arrows.Transform.LocalEulerAngles = new Vector3(0, -35, 0);
        arrows.Transform.DOLocalRotate(new Vector3(0, 35, 0), 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine, new LevelHudOptions { GoalIcons = false });
        var pairs = Ui.Rect("pairs", canvas.Transform, Ui.TopLeft, new Vector2(36, -168), new Vector2(200, 60), new Vector2(0, 0.5f));
        Ui.Picture("icon", pairs.Transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(58, 50), Ui.Sprite(engine, "FindSame/pairs_icon", () => null));
        TiltKit.Label(FindSame_Game.PairsTextName, pairs.Transform, "0 / 0", 40, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(140, 56));
        // The round counter sits at the right, across from the pairs, under its word.
        if (GameObject.Find("tf_goalNum")?.GetComponent<RectTransform>() is { } rounds)
        {
            rounds.AnchorMin = rounds.AnchorMax = Ui.TopRight;
            rounds.Pivot = new Vector2(1, 0.5f);
            rounds.AnchoredPosition = new Vector2(-36, -168);
            rounds.SizeDelta = new Vector2(120, 56);
            TiltKit.Label("round_word", rounds.Transform, "Round", 30, new Vector2(0, 0.5f), new Vector2(-64, 0), new Vector2(120, 44));
        }
        // The hint's line sits over the goal line at the bottom; its hand beside the line's end, clear of the cards.
        var hint = TiltKit.StartHint(engine, canvas.Transform, FindSame_Game.GuideTurnName, Hint, new Vector2(0, -430));
        if (hint.Transform.Find("hand")?.GameObject.GetComponent<RectTransform>() is { } hand)
        {
            hand.AnchoredPosition = new Vector2(262, -50);
            hand.SizeDelta = new Vector2(66, 78);
        }
        if (hint.Transform.Find("line")?.GameObject.GetComponent<RectTransform>() is { } line) line.AnchoredPosition = new Vector2(-12, -62);
        var goal = TiltKit.Label("ET", canvas.Transform, Goal, 30, Ui.Bottom, new Vector2(0, 30), new Vector2(600, 44));
        goal.GameObject.SetActive(false);

        var game = root.AddComponent<FindSame_Game>();
        game.audioSource = audio;
        game.ET = goal.GameObject;
    }

    static void Card(FindSameArt art, int fruit, int copy, Transform parent, Transform shadows, Vector3 position)
    {
        var card = new GameObject(FindSame_Game.CardName(fruit, copy), parent);
        card.Transform.LocalPosition = position;
        card.Transform.EulerAngles = FindSame_Game.FaceUpRotation;
        card.AddComponent<BoxCollider>().Size = new Vector3(CardSize.X, 0.2f, CardSize.Y);
        var body = TiltKit.Solid("body", card.Transform, art.CardMesh(fruit), art.Cards, Vector3.Zero);
        // The found tick lies on the face's top right corner, just above it.
        var mark = TiltKit.Solid("found", body.Transform, art.MarkMesh, art.Mark,
            new Vector3(CardSize.X / 2 - 0.24f, CardThickness / 2 + 0.004f, CardSize.Y / 2 - 0.24f));
        mark.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        mark.SetActive(false);
        var shadow = TiltKit.Solid("shadow_" + card.Name, shadows, art.ShadowMesh, art.Shadow, position);
        shadow.SetActive(false);
        var block = card.AddComponent<FindSame_Block>();
        block.body = body.Transform;
        block.shadow = shadow.Transform;
        block.mark = mark;
    }
}

/// <summary>
/// The card level's shared drawing: one picture sheet with the nine faces and the back, a mesh per fruit (a rounded
/// slab, 64 triangles, its faces mapped onto the sheet), the card material, the soft shadow and the hint's arrows.
/// </summary>
public sealed class FindSameArt
{
    public const string Back = "FindSame/card_back";
    /// <summary>Pixels per card width on the sheet: a card is about 110 pixels wide on a 540-pixel screen, drawn from a larger picture.</summary>
    public const float PictureScale = 1.4f;
    const int CornerSegments = 3;
    const float CornerRadius = 0.14f;

    public readonly SpriteAtlas Sheet;
    public readonly Material Cards, Shadow, Arrows, Mark;
    public readonly Mesh ShadowMesh, MarkMesh;
    readonly Mesh?[] meshes = new Mesh?[FindSame_Game.Fruits + 1];

    sealed class Holder { public FindSameArt? Art; }

    public static FindSameArt Of(GameEngine engine)
    {
        var holder = engine.Services.Get(static () => new Holder());
        return holder.Art ??= new FindSameArt(engine);
    }

    FindSameArt(GameEngine engine)
    {
        var pictures = new List<(string, Texture2D)>();
        for (int f = 1; f <= FindSame_Game.Fruits; f++) pictures.Add((FindSameItem.FacePicture(f), Picture(engine, FindSameItem.FacePicture(f))));
        pictures.Add((Back, Picture(engine, Back)));
        Sheet = new SpriteAtlas("findsame_cards", pictures);
        Cards = new Material(name: "findsame_cards") { MainTexture = Sheet.Texture };
        var shadowTexture = ProceduralTextures.RadialGradientDisc(64, new Color(0.02f, 0.12f, 0.08f, 0.55f), new Color(0.02f, 0.12f, 0.08f, 0f), 0.6f, "findsame_shadow");
        Shadow = new Material(name: "findsame_shadow") { MainTexture = shadowTexture, Transparent = true, Unlit = true };
        ShadowMesh = MeshFactory.Quad(FindSameScenes.CardSize.X * 1.15f, FindSameScenes.CardSize.Y * 1.12f);
        Mark = new Material(name: "findsame_found") { MainTexture = Picture(engine, "FindSame/found_mark"), Transparent = true, Unlit = true };
        MarkMesh = MeshFactory.Quad(0.36f, 0.36f);
        Arrows = new Material(name: "findsame_arrows") { MainTexture = Picture(engine, "FindSame/turn_arrows"), Transparent = true, Unlit = true, DoubleSided = true };
    }

    static Texture2D Picture(GameEngine engine, string path) =>
        engine.Resources.LoadTexture(path, PictureScale) ?? throw new InvalidOperationException($"the card picture {path} is missing");

    /// <summary>The card of <paramref name="fruit"/>: lying in the xz plane, its front (+y) showing the fruit upright along +z.</summary>
    public Mesh CardMesh(int fruit) => meshes[fruit] ??= BuildCard(Sheet.Texture, Sheet.RectOf(FindSameItem.FacePicture(fruit)), Sheet.RectOf(Back), "card_" + ConfigNumber.Format(fruit));

    static Mesh BuildCard(Texture2D sheet, Rect front, Rect back, string name)
    {
        var size = FindSameScenes.CardSize;
        float hw = size.X / 2, hh = size.Y / 2, ht = FindSameScenes.CardThickness / 2;
        var ring = new List<Vector2>();
        var corners = new[] { new Vector2(hw, hh), new Vector2(-hw, hh), new Vector2(-hw, -hh), new Vector2(hw, -hh) };
        for (int k = 0; k < 4; k++)
        {
            var centre = corners[k] - new Vector2(MathF.Sign(corners[k].X), MathF.Sign(corners[k].Y)) * CornerRadius;
            float start = k * MathF.PI / 2;
            for (int s = 0; s <= CornerSegments; s++)
            {
                float a = start + s * (MathF.PI / 2) / CornerSegments;
                ring.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * CornerRadius);
            }
        }
        Vector2 Uv(Rect r, float x, float z, bool mirror) =>
            new(((mirror ? -x : x) / size.X + 0.5f) * r.Width / sheet.Width + r.X / sheet.Width, (z / size.Y + 0.5f) * r.Height / sheet.Height + r.Y / sheet.Height);

        var b = new MeshBuilder();
        foreach (var (y, normal, rect, mirror) in new[] { (ht, Vector3.UnitY, front, false), (-ht, -Vector3.UnitY, back, true) })
        {
            int centre = b.AddVertex(new Vector3(0, y, 0), normal, Uv(rect, 0, 0, mirror));
            int first = b.VertexCount;
            foreach (var p in ring) b.AddVertex(new Vector3(p.X, y, p.Y), normal, Uv(rect, p.X, p.Y, mirror));
            for (int i = 0; i < ring.Count; i++) b.AddTriangleFacing(centre, first + i, first + (i + 1) % ring.Count);
        }
        // The rim takes the cream of the back picture's margin.
        var rim = new Vector2((back.X + 2) / sheet.Width, (back.Y + 2) / sheet.Height);
        for (int i = 0; i < ring.Count; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % ring.Count];
            var mid = (p + q) / 2;
            var outward = new Vector3(mid.X, 0, mid.Y);
            int a = b.AddVertex(new Vector3(p.X, ht, p.Y), outward, rim);
            int c = b.AddVertex(new Vector3(q.X, ht, q.Y), outward, rim);
            int d = b.AddVertex(new Vector3(q.X, -ht, q.Y), outward, rim);
            int e = b.AddVertex(new Vector3(p.X, -ht, p.Y), outward, rim);
            b.AddQuadFacing(a, c, d, e);
        }
        return b.ToMesh(name);
    }
}
