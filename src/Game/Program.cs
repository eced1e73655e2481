using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Engine;
using Fidgetorium.Engine.Raylib;
using Color = Fidgetorium.Engine.Color;

namespace Fidgetorium.Game;

/// <summary>
/// Opens the game window. Options: --screenshot FILE --frames N (render N frames, save the game viewport,
/// exit), --stats (frame times at exit), --size WxH, --font PATH, --bench-upload (texture upload timings).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var startup = Stopwatch.StartNew();
        string? screenshot = null, font = null;
        int frames = 0, width = 0, height = 0;
        bool stats = false, benchUpload = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot": screenshot = args[++i]; if (frames == 0) frames = 30; break;
                case "--frames": frames = int.Parse(args[++i]); break;
                case "--stats": stats = true; break;
                case "--font": font = args[++i]; break;
                case "--bench-upload": benchUpload = true; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0]); height = int.Parse(wh[1]);
                    break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }

        using var engine = new GameEngine();
        var options = new WindowHostOptions
        {
            Frames = frames, ScreenshotPath = screenshot, PrintStats = stats, FontPath = font,
            Width = width > 0 ? width : null, Height = height > 0 ? height : null,
        };
        double beforeHostMs = startup.Elapsed.TotalMilliseconds;
        using var host = new WindowHost(engine, options);
        if (benchUpload) return UploadBenchmark.Run(host);
        DemoScene.Build(engine);
        int code = host.Run();
        if (stats) Console.WriteLine($"Main to first frame: {beforeHostMs + host.Stats.StartupMs:0} ms; font: {host.Font.SourcePath ?? "built-in"} ({host.Font.Builds} atlas builds)");
        return code;
    }
}

/// <summary>A small lit scene that exercises the renderer until the real scenes land.</summary>
public static class DemoScene
{
    public static void Build(GameEngine engine)
    {
        var settings = RenderSettings.Of(engine);
        settings.AmbientColor = new Color(0.3f, 0.33f, 0.43f);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.16f, 0.18f, 0.25f);
        cam.Transform.Position = new Vector3(0, 4.2f, -8.5f);
        cam.Transform.LookAt(new Vector3(0, 0.9f, 0.6f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.76f);
        light.Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);

        Solid("Floor", MeshFactory.Plane(9f, 9f, 4), new Color(0.8f, 0.74f, 0.66f), new Vector3(0, 0, 1));
        Solid("Cube", MeshFactory.Cube(), new Color(0.93f, 0.42f, 0.33f), new Vector3(-2.1f, 0.5f, 1.2f)).Transform.EulerAngles = new Vector3(0, 25f, 0);
        Solid("Sphere", MeshFactory.Sphere(), new Color(0.27f, 0.72f, 0.69f), new Vector3(-0.7f, 0.5f, 2.2f));
        Solid("Cylinder", MeshFactory.Cylinder(0.5f, 1f), new Color(0.98f, 0.78f, 0.3f), new Vector3(0.7f, 0.5f, 2.0f));
        Solid("Cone", MeshFactory.Cone(), new Color(0.58f, 0.45f, 0.86f), new Vector3(2.1f, 0.5f, 1.2f));
        Solid("Die", MeshFactory.RoundedBox(new Vector3(0.8f), 0.16f), new Color(0.97f, 0.96f, 0.93f), new Vector3(1.1f, 0.4f, -0.4f))
            .Transform.EulerAngles = new Vector3(0, -30f, 0);
        Solid("Ring", MeshFactory.Torus(0.45f, 0.12f), new Color(0.4f, 0.6f, 0.95f), new Vector3(-1.3f, 0.12f, -0.5f));

        var glass = Solid("Glass", MeshFactory.Cube(1.1f), new Color(0.65f, 0.88f, 1f, 0.32f), new Vector3(0, 1.1f, -1.6f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Transparent = true;
        glass.AddComponent<Spin>().DegreesPerSecond = new Vector3(20f, 35f, 0);

        var ball = Solid("Golf ball", MeshFactory.Sphere(0.18f), new Color(0.98f, 0.98f, 0.96f), new Vector3(0, 0.18f, 0.4f));
        ball.AddComponent<Orbit>();
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.3f;
        trail.StartColor = new Color(1f, 0.95f, 0.7f, 0.8f);
        trail.EndColor = new Color(1f, 0.6f, 0.3f, 0f);

        var badge = new GameObject("Badge");
        var sr = badge.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(BadgeTexture(), pixelsPerUnit: 90f);
        badge.Transform.Position = new Vector3(0, 2.9f, 2.6f);
        badge.Transform.EulerAngles = new Vector3(0, 0, 0);

        var hud = new GameObject("Hud");
        hud.AddComponent<DemoHud>();
        engine.Services.Set(new CanvasDrawList());
    }

    static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = new Material(name: name) { Color = color };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A soft radial badge with a ring, drawn in code.</summary>
    static Texture2D BadgeTexture()
    {
        const int n = 128;
        var tex = new Texture2D(n, n, "badge");
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float alpha = Math.Clamp((1f - r) * n * 0.5f, 0f, 1f);
            var inner = Color.Lerp(new Color(1f, 0.85f, 0.35f), new Color(0.98f, 0.45f, 0.35f), r);
            var c = r > 0.78f && r < 0.9f ? new Color(1, 1, 1) : inner;
            tex.Pixels[y * n + x] = c.WithAlpha(alpha).ToColor32();
        }
        tex.MarkAllDirty();
        return tex;
    }
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spin : Component
{
    public Vector3 DegreesPerSecond;
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Engine.Time.DeltaTime);
}

/// <summary>Circles around the scene centre on the floor.</summary>
public sealed class Orbit : Component
{
    protected override void Update()
    {
        float t = Engine.Time.Time * 2.2f;
        Transform.Position = new Vector3(MathF.Sin(t) * 1.6f, 0.18f, 0.6f + MathF.Cos(t) * 1.1f);
    }
}

/// <summary>Fills the interface draw list with a title bar, a panel and a line of text.</summary>
public sealed class DemoHud : Component
{
    protected override void LateUpdate()
    {
        var list = Engine.Services.Find<CanvasDrawList>();
        if (list == null) return;
        list.Clear();
        float w = Engine.Screen.Width, h = Engine.Screen.Height, s = Engine.Screen.CanvasScale;
        var full = new Rect(0, 0, 1, 1);
        list.AddRect(new Rect(0, h - 96 * s, w, 96 * s), null, full, new Color(0.1f, 0.11f, 0.16f, 0.85f));
        list.AddText("Fidgetorium  信息 是 否", new Vector2(28 * s, h - 22 * s), 34 * s, new Color(1f, 0.95f, 0.85f));
        list.PushClip(new Rect(40 * s, 40 * s, 560 * s, 110 * s));
        list.AddRect(new Rect(20 * s, 40 * s, 600 * s, 110 * s), null, full, new Color(0.98f, 0.55f, 0.3f, 0.95f));
        list.AddText("Tap to play", new Vector2(215 * s, 122 * s), 36 * s, Color.White);
        list.PopClip();
    }
}

/// <summary>Times a small dirty-rectangle upload against a whole-texture upload.</summary>
public static class UploadBenchmark
{
    public static int Run(Fidgetorium.Engine.Raylib.WindowHost host)
    {
        const int size = 512, stamp = 42, rounds = 20000;
        var tex = new Texture2D(size, size, "bench");
        var block = new Color32[stamp * stamp];
        Array.Fill(block, new Color32(255, 0, 0, 255));
        var uploader = host.Renderer;
        uploader.Upload(tex);

        for (int i = 0; i < rounds; i++) tex.SetPixels(i % 100, i % 90, stamp, stamp, block); // warm up the JIT
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++)
            tex.SetPixels((i * 37) % (size - stamp), (i * 53) % (size - stamp), stamp, stamp, block);
        double writeUs = sw.Elapsed.TotalMilliseconds * 1000 / rounds;
        tex.TakeDirty();

        sw.Restart();
        for (int i = 0; i < rounds; i++)
        {
            tex.SetPixels((i * 37) % (size - stamp), (i * 53) % (size - stamp), stamp, stamp, block);
            uploader.Upload(tex);
        }
        double stampUs = sw.Elapsed.TotalMilliseconds * 1000 / rounds;

        sw.Restart();
        for (int i = 0; i < rounds / 10; i++) { tex.MarkAllDirty(); uploader.Upload(tex); }
        double fullUs = sw.Elapsed.TotalMilliseconds * 1000 / (rounds / 10);
        Console.WriteLine($"{stamp}x{stamp} stamp into {size}x{size}: write {writeUs:0.0} us, write + dirty upload {stampUs:0.0} us; whole-texture upload {fullUs:0.0} us (mean of {rounds})");
        return 0;
    }
}
