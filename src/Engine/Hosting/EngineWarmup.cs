using System.Numerics;

namespace Fidgetorium.Engine.Hosting;

/// <summary>
/// Runs a tiny throwaway scene on a background thread while the window opens, so the first real frame does
/// not pay for loading the picture library and compiling the physics, interface and tween code. The
/// scene lives in its own engine; the host waits for the warm-up before it builds its first scene.
/// </summary>
public static class EngineWarmup
{
    const string Dot = "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'>" +
                       "<defs><radialGradient id='g'><stop offset='0' stop-color='#fff'/><stop offset='1' stop-color='#09f'/></radialGradient></defs>" +
                       "<circle cx='4' cy='4' r='3.5' fill='url(#g)' stroke='#036' stroke-width='1'/></svg>";

    /// <summary>Starts the warm-up: the picture library and the engine's scene code warm in parallel.</summary>
    public static Task Start() => Task.WhenAll(Task.Run(WarmPictures), Task.Run(WarmScene));

    static void WarmPictures() => Guard(() => PictureLoader.RasterizeSvg(Dot, 1f, "warmup"));

    static void WarmScene() => Guard(() =>
    {
        using var host = new HeadlessHost();
        var sprite = new Sprite(new Texture2D(8, 8, "warmup"));

        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, -6);
        cam.Transform.LookAt(Vector3.Zero);

        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 6);
        var hole = new GameObject("hole");
        hole.Transform.Position = new Vector3(0, 1, 0);
        hole.AddComponent<SphereCollider>().IsTrigger = true;
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 2.5f, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(1.5f, 2f, 0);
        box.AddComponent<Rigidbody>();
        box.AddComponent<BoxCollider>();

        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var label = new GameObject("label", canvas.Transform).AddComponent<Text>();
        label.Value = "Level 1  信息";
        var image = new GameObject("button", canvas.Transform).AddComponent<Image>();
        image.Sprite = sprite;
        image.GameObject.AddComponent<Button>();
        image.Transform.DOScale(1.2f, 0.3f).SetLoops(2, LoopType.Yoyo);

        var burst = new GameObject("burst").AddComponent<ParticleSystem>();
        burst.Loop = false;
        burst.BurstCount = 20;

        var list = new CanvasDrawList();
        for (int i = 0; i < 90; i++)
        {
            if (i == 30) host.Tap(new Vector2(270, 480));
            host.Step();
            list.Clear();
            host.Engine.UI.BuildDrawList(list);
            host.Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector2(270, 480)), out _);
        }
    });

    static void Guard(Action warm)
    {
        try { warm(); }
        catch (Exception ex)
        {
            // Warming up only saves time; the game works without it.
            Console.Error.WriteLine($"warm-up skipped: {ex.Message}");
        }
    }
}
