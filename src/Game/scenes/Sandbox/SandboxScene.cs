/*
 * Builds a showcase scene entirely in code. Build sets up the camera and light, puts the solid
 * things under "World", adds the canvas and then wires the parts together. Ball and Confetti
 * return what they make because BallPusher needs both and the interface's button needs the
 * confetti, so they have to run before that wiring. Solid is the common factory for lit meshes and
 * Rect the one for widgets.
 */
using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Scenes.Sandbox;

/// <summary>
/// The developer showcase: lit primitives on a table, a glass cube, a ball that drops onto a pedestal and can
/// be pushed with a click, floating bubble pictures, and an interface with the game's font and a button that
/// bursts confetti. It exercises every part of the engine a real level uses.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    static readonly Color Sky = Color.FromHex("#9ed8f0");
    static readonly Color Table = Color.FromHex("#c98f5a");
    static readonly Color Coral = Color.FromHex("#ff7a6b");
    static readonly Color Sun = Color.FromHex("#ffc93c");
    static readonly Color Mint = Color.FromHex("#4cc9a0");
    static readonly Color Berry = Color.FromHex("#ef476f");
    static readonly Color Ocean = Color.FromHex("#3a86ff");
    static readonly Color Plum = Color.FromHex("#8e5cd9");

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.42f, 0.43f, 0.52f);

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.BackgroundColor = Sky;
        // The camera looks towards +z, so a larger z is farther away: the bubbles at 7.5 and
        // beyond float behind the table, and the glass cube at -0.9 stands in front.
        camGo.Transform.Position = new Vector3(0, 5.6f, -10.5f);
        camGo.Transform.LookAt(new Vector3(0, 1.4f, 0.5f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.94f, 0.84f);
        light.Intensity = 0.85f;
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);

        var world = new GameObject("World");
        Backdrop(engine, world);
        Table3D(world);
        Primitives(world);
        Glass(world);
        var ball = Ball(world);
        var confetti = Confetti(world);
        Interface(engine, confetti);

        // Added before its fields are set, which is harmless to its handlers because BallPusher
        // returns early while Ball is null.
        var pusher = world.AddComponent<BallPusher>();
        pusher.Ball = ball;
        pusher.Burst = confetti;
    }

    /// <summary>
    /// Makes a new material on each call, so changing one object's material leaves the others
    /// alone. It adds no collider; callers that need one add it with the mesh's size.
    /// </summary>
    static GameObject Solid(string name, Transform parent, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name: name) { Color = color };
        return go;
    }

    static void Backdrop(GameEngine engine, GameObject world)
    {
        // Soft bubbles drifting behind the table.
        var sprite = engine.Resources.LoadSprite("UI/Showcase/bubble", 1f);
        // Without the picture the bubbles are left out and the rest of the scene is still built.
        if (sprite == null) return;
        // The fixed seed gives the same layout on each run. Adding or removing a NextDouble call
        // in the loop shifts the values of everything drawn after it.
        var rng = new Random(7);
        for (int i = 0; i < 7; i++)
        {
            var go = new GameObject($"bubble{i}", world.Transform);
            // Steps of 1.4 with at most 0.5 of jitter keep the bubbles in order from left to
            // right: the first lies between -4.2 and -3.7, the last between 4.2 and 4.7.
            go.Transform.LocalPosition = new Vector3(-4.2f + i * 1.4f + (float)rng.NextDouble() * 0.5f, 1.2f + (float)rng.NextDouble() * 1.6f, 7.5f + (float)rng.NextDouble() * 1.5f);
            float s = 0.5f + (float)rng.NextDouble() * 0.6f;
            go.Transform.LocalScale = new Vector3(s, s, s);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Color = new Color(1, 1, 1, 0.7f);
            // A separate order for each bubble settles which one is drawn over the other where
            // these half-transparent pictures overlap.
            sr.SortingOrder = i;
            var target = go.Transform.LocalPosition + new Vector3(0, 0.5f + (float)rng.NextDouble() * 0.4f, 0);
            // Loops without end, there and back. Each way takes 2.2 to 3.2 seconds, so the bubbles
            // drift out of step.
            go.Transform.DOLocalMove(target, 2.2f + (float)rng.NextDouble()).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    static void Table3D(GameObject world)
    {
        // 0.6 thick and centred at -0.3, which puts the table's top at y = 0, the level the other
        // heights are reckoned from.
        var table = Solid("Table", world.Transform, MeshFactory.RoundedBox(new Vector3(14f, 0.6f, 9f), 0.25f), Table, new Vector3(0, -0.3f, 1.5f));
        // Repeats the mesh's size; change both together or things will rest above or inside the
        // visible table.
        table.AddComponent<BoxCollider>().Size = new Vector3(14f, 0.6f, 9f);

        // 1.2 high and centred at 0.6, so it stands on the table and its top is at 1.2.
        var pedestal = Solid("Pedestal", world.Transform, MeshFactory.RoundedBox(new Vector3(2.2f, 1.2f, 2.2f), 0.18f), Plum, new Vector3(0, 0.6f, 0.2f));
        pedestal.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 1.2f, 2.2f);
    }

    static void Primitives(GameObject world)
    {
        var row = new (string name, Mesh mesh, Color color, float x)[]
        {
            ("Cube", MeshFactory.RoundedBox(new Vector3(0.9f), 0.12f), Coral, -2.9f),
            ("Sphere", MeshFactory.Sphere(0.5f), Ocean, -1.6f),
            ("Cylinder", MeshFactory.Cylinder(0.42f, 1.0f), Mint, 1.6f),
            ("Cone", MeshFactory.Cone(0.5f, 1.1f), Sun, 2.9f),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var (name, mesh, color, x) = row[i];
            // Bends the row into a shallow arc with the outer pieces nearer the camera: x of 1.6
            // gives z 2.64, and 2.9 gives 2.185.
            float z = 3.2f - MathF.Abs(x) * 0.35f;
            var go = Solid(name, world.Transform, mesh, color, new Vector3(x, 0.7f, z));
            // The index varies the pace: 30, 42, 54 and 66 degrees per second, and 1.4 to 2
            // seconds for each way of the bobbing below. Spinner changes only the rotation and the
            // tween only the position, so they do not disturb each other.
            go.AddComponent<Spinner>().DegreesPerSecond = 30f + 12f * i;
            go.Transform.DOLocalMove(new Vector3(x, 0.95f, z), 1.4f + 0.2f * i).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    static void Glass(GameObject world)
    {
        // Centred at 0.56 with a half height of 0.55, the cube floats 0.01 above the table, so
        // their faces do not coincide.
        var glass = Solid("GlassCube", world.Transform, MeshFactory.RoundedBox(new Vector3(1.1f), 0.08f), new Color(0.7f, 0.9f, 1f, 0.28f), new Vector3(2.2f, 0.56f, -0.9f));
        // This material belongs to the cube alone, so making it transparent does not affect the
        // other solids.
        var mat = glass.GetComponent<MeshRenderer>()!.SharedMaterial!;
        mat.Transparent = true;
        mat.Emission = new Color(0.08f, 0.12f, 0.16f);
        // Negative, so the cube turns the opposite way to the row of primitives.
        glass.AddComponent<Spinner>().DegreesPerSecond = -18f;
        glass.AddComponent<BoxCollider>().Size = new Vector3(1.1f);
    }

    static GameObject Ball(GameObject world)
    {
        // The same point as BallPusher's Home, so a ball that fell off returns to where it
        // started; move both together. At x 0.35 it is still above the pedestal, which reaches to
        // 1.1.
        var ball = Solid("Ball", world.Transform, MeshFactory.Sphere(0.45f), Berry, new Vector3(0.35f, 5.5f, 0.2f));
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 1f;
        ball.AddComponent<SphereCollider>().Radius = 0.45f;
        return ball;
    }

    static ParticleSystem Confetti(GameObject world)
    {
        var go = new GameObject("Confetti", world.Transform);
        // Only the starting place: BallPusher moves the system to the ball on a push, and a later
        // burst from the button comes from there too.
        go.Transform.LocalPosition = new Vector3(0, 1.6f, 0.2f);
        var ps = go.AddComponent<ParticleSystem>();
        // Stays idle until Play is called by the button or by BallPusher, and with looping off
        // each call gives a single burst.
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.BurstCount = 60;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new ParticleRange(3f, 6.5f);
        ps.StartLifetime = new ParticleRange(0.8f, 1.4f);
        ps.StartSize = new ParticleRange(0.12f, 0.24f);
        ps.GravityModifier = 1f;
        ps.EndSizeFactor = 0.4f;
        // The last stop is fully transparent, so pieces fade out over the final fifth of their
        // life instead of vanishing at once.
        ps.ColorOverLifetime = new ColorGradient((0f, Sun), (0.45f, Berry), (0.8f, Plum), (1f, Ocean.WithAlpha(0f)));
        ps.Texture = ProceduralTextures.RadialGradientDisc(32, Color.White, new Color(1, 1, 1, 0), 0.35f, "confetti");
        return ps;
    }

    static void Interface(GameEngine engine, ParticleSystem confetti)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var res = engine.Resources;

        var logo = Rect<Image>("Logo", canvas, 150, 150, 0, 0, top: true, y: -110);
        logo.Sprite = res.LoadSprite("UI/Showcase/logo", 1f);

        var title = Rect<Text>("Title", canvas, 600, 90, 0, 0, top: true, y: -235);
        title.Value = "Fidgetorium";
        title.FontSize = 68;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.White;
        title.OutlineColor = Color.FromHex("#3b2a6b");
        title.OutlineWidth = 4f;
        title.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        title.ShadowOffset = new Vector2(0, -5);

        var sub = Rect<Text>("Subtitle", canvas, 600, 44, 0, 0, top: true, y: -300);
        sub.Value = "engine showcase  ·  信息  ·  是  ·  否";
        sub.FontSize = 28;
        sub.Alignment = TextAnchor.MiddleCenter;
        sub.Color = Color.FromHex("#3b2a6b");

        var panel = Rect<Image>("Panel", canvas, 560, 210, 0, 0, bottom: true, y: 150);
        panel.Sprite = ProceduralTextures.RoundedRectSprite(112, 112, 36, new Color(1, 1, 1, 0.82f), Color.FromHex("#e2a65c"), 4, "panel");
        panel.Type = ImageType.Sliced;

        var hint = Rect<Text>("Hint", panel, 520, 60, 0, 55);
        hint.Value = "Click the ball to push it";
        hint.FontSize = 30;
        hint.Alignment = TextAnchor.MiddleCenter;
        hint.Color = Color.FromHex("#5a4632");

        var btnImg = Rect<Image>("Button", panel, 260, 96, 0, -30);
        btnImg.Sprite = res.LoadSprite("UI/Showcase/button", 1f);
        var button = btnImg.GameObject.AddComponent<Button>();
        button.PressScale = 0.92f;
        var label = Rect<Text>("Label", btnImg, 240, 80, 0, 4);
        label.Value = "Pop!";
        label.FontSize = 44;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.OutlineColor = Color.FromHex("#1e7a30");
        label.OutlineWidth = 3f;
        // The label lies over most of the button's picture and must let clicks through to it.
        label.RaycastTarget = false;

        var keys = Rect<Text>("Keys", canvas, 600, 40, 0, 0, bottom: true, y: 24);
        keys.Value = "F11 fullscreen";
        keys.FontSize = 22;
        keys.Alignment = TextAnchor.MiddleCenter;
        keys.Color = new Color(0.23f, 0.16f, 0.42f, 0.8f);

        // Created once and captured by the click handler, so clicks replay the same sound instead
        // of building it anew.
        var pop = SoundRecipes.Pop(1.1f);
        var audio = canvas.GameObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        button.OnClick.AddListener(() =>
        {
            confetti.Play();
            audio.PlayOneShot(pop);
        });
    }

    /// <summary>A widget anchored to the top or bottom edge (or the parent's centre), sized in canvas units.</summary>
    static T Rect<T>(string name, Component parent, float w, float h, float x, float yCentre, bool top = false, bool bottom = false, float y = 0) where T : Component, new()
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        // With neither flag the anchors keep their default; if both were set, top would win.
        if (top) { rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f); }
        else if (bottom) { rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f); }
        rt.SizeDelta = new Vector2(w, h);
        // Edge widgets use y and ignore yCentre, the others do the reverse: the logo's -110 counts
        // from the top edge, the hint's 55 from the panel's centre.
        rt.AnchoredPosition = new Vector2(x, top || bottom ? y : yCentre);
        return go.AddComponent<T>();
    }
}
