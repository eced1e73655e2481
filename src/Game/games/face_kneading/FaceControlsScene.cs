using System.Numerics;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// A developer scene of the face game's two touch controls ("--scene FaceControls"): a soft ball that dents where it
/// is pressed and springs back (<see cref="MeshDeformerInput"/>, <see cref="MeshDeformer"/>), and a box that a drag
/// spins and a release flings, back at rest a second later (<see cref="ObjectControl"/>). No level, no clock.
/// </summary>
public static class FaceControlsScene
{
    public const string Name = "FaceControls";
    /// <summary>The soft ball: 51 × 41 = 2,091 vertices.</summary>
    public const int BallSegments = 50, BallRings = 40;

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.4f, 0.4f, 0.45f);
        var root = new GameObject(Name);

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Color.FromHex("#2d2550");
        camGo.Transform.LocalPosition = new Vector3(0, 0.6f, -9f);
        camGo.Transform.LookAt(new Vector3(0, 0, 0));

        var sun = new GameObject("Light", root.Transform);
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(35f, -30f, 0f);

        // The soft ball, held at local z 2 by its deformer: its holder sits 2 in front of where it shows.
        var holder = new GameObject("SoftHolder", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 1.55f, -MeshDeformer.HeldZ);
        var ball = new GameObject("SoftBall", holder.Transform);
        ball.Transform.LocalPosition = new Vector3(0, 0, MeshDeformer.HeldZ);
        ball.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        var mr = ball.AddComponent<MeshRenderer>();
        mr.Mesh = MeshFactory.Sphere(1f, BallSegments, BallRings);
        mr.SharedMaterial = new Material(name: "soft_ball") { Color = Color.FromHex("#ff9bb3") };
        ball.AddComponent<SphereCollider>().Radius = 1f;
        var soft = ball.AddComponent<MeshDeformer>();
        soft.springForce = 20f;
        soft.damping = 5f;

        var marker = new GameObject("tGO", root.Transform);
        marker.AddComponent<MeshRenderer>().Mesh = MeshFactory.Sphere(0.12f, 12, 8);
        marker.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name: "marker") { Color = Palette.Sun };
        var press = root.AddComponent<MeshDeformerInput>();
        press.tGO = marker;
        press.obeyPause = false;

        // The fling rig: the body (no gravity, some drag) carries the spun box; the handle hangs under it.
        var bodyGo = new GameObject("FlingBody", root.Transform);
        bodyGo.Transform.LocalPosition = new Vector3(0, -1.2f, 0);
        var rb = bodyGo.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 1.5f;
        bodyGo.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 1.4f, 1.4f);
        var box = new GameObject("SpinBox", bodyGo.Transform);
        box.AddComponent<MeshRenderer>().Mesh = MeshFactory.RoundedBox(new Vector3(1.4f, 1.4f, 1.4f), 0.25f);
        box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name: "spin_box") { Color = Palette.Mint };

        var mid = new GameObject("HandleHome", root.Transform);
        mid.Transform.LocalPosition = new Vector3(0, -3.1f, 0);
        var handle = new GameObject("Handle", mid.Transform);
        handle.AddComponent<MeshRenderer>().Mesh = MeshFactory.Sphere(0.3f, 16, 10);
        handle.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name: "handle") { Color = Palette.Berry };
        var stick = new GameObject("Stick", handle.Transform);
        stick.AddComponent<MeshRenderer>().Mesh = MeshFactory.Cylinder(0.06f, 0.8f, 12);
        stick.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name: "stick") { Color = Palette.Cream };
        var control = handle.AddComponent<ObjectControl>();
        control.C = cam;
        control.target = box;
        control.targetMID = mid;
        control.speedF = 12f;

        var canvasGo = new GameObject("ControlsUI");
        canvasGo.AddComponent<Canvas>().SortingOrder = 10;
        Ui.Label(Ui.Rect("title", canvasGo.Transform, Ui.Top, new Vector2(0, -60), new Vector2(620, 60)), "Face controls", 44, Color.White, Palette.Outline);
        Ui.Label(Ui.Rect("dent_tip", canvasGo.Transform, Ui.Top, new Vector2(0, -120), new Vector2(620, 50)), "Press the ball: it dents, then springs back", 28, Palette.Cream, Palette.Outline);
        Ui.Label(Ui.Rect("fling_tip", canvasGo.Transform, Ui.Bottom, new Vector2(0, 70), new Vector2(620, 50)), "Drag: the box spins; let go: it flies", 28, Palette.Cream, Palette.Outline);
    }
}
