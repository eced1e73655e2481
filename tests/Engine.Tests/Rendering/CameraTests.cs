
/*
 * Tests the camera's mappings between world points, screen points and rays. Each test makes a
 * HeadlessHost first and then a camera through MakeCamera, whose position and target fix the view.
 * One test goes from screen to world and back and checks the centre of the view; the other sends a
 * ray through a projected point and then looks up the main camera.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(bool ortho, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4f;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(false, 720, 1280)]
    public void Screen_and_world_points_round_trip_and_the_centre_looks_ahead(bool ortho, int w, int h)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = w, ScreenHeight = h });
        var cam = MakeCamera(ortho, new Vector3(0, 6, -8), new Vector3(0, 0, 1));

        // All three components must come back, the depth in Z included. The last point sits on the
        // final pixel, (539, 959) for 540 by 960.
        foreach (var screen in new[] { new Vector3(10, 20, 5), new Vector3(w / 2f, h / 2f, 12), new Vector3(w - 1, h - 1, 3) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 1e-2f, $"{screen} -> {world} -> {back}");
        }

        var centre = cam.ScreenPointToRay(new Vector2(w / 2f, h / 2f));
        Assert.True(Vector3.Dot(centre.Direction, cam.Transform.Forward) > 0.9999f);
        // A point straight ahead lands in the middle of the screen, a point to the right on the right half.
        var ahead = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10);
        Assert.Equal(w / 2f, ahead.X, 2);
        Assert.Equal(h / 2f, ahead.Y, 2);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right).X > w / 2f);
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Up).Y > h / 2f);
    }

    [Fact]
    public void A_ray_through_a_corner_passes_through_the_world_point_drawn_there()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(false, new Vector3(1, 2, -5), new Vector3(0, 0, 0));
        var target = new Vector3(0.7f, -0.3f, 1.2f);
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The point of the ray nearest to the target: the dot product is a distance along the ray
        // only if Direction has length 1.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(target, closest) < 1e-3f);
        Assert.Same(cam, Camera.MainOf(host.Engine));
        // A disabled camera must no longer count as the main one, even though its tag is
        // unchanged.
        cam.Enabled = false;
        Assert.Null(Camera.MainOf(host.Engine));
    }
}
