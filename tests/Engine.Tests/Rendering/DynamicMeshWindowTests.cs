using Fidgetorium.Engine.Raylib;
using Xunit.Abstractions;

namespace Fidgetorium.Engine.Tests.Rendering;

/// <summary>A dynamic mesh in the real window: its moved vertices are sent into the buffers it has, and the frame shows them.</summary>
[Collection("Window")]
public class DynamicMeshWindowTests
{
    readonly ITestOutputHelper output;
    public DynamicMeshWindowTests(ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moved_vertices_show_in_the_next_frame_and_only_a_dynamic_mesh_keeps_its_buffers(bool dynamic)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run to open the window)");
            return;
        }
        using var host = Hosts.New();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -5);
        var mr = new GameObject("soft").AddComponent<MeshRenderer>();
        // More vertices than the renderer merges into its per-frame batches, so it has buffers of its own.
        var mesh = MeshFactory.Sphere(0.25f, 32, 16);
        Assert.True(mesh.VertexCount > DynamicBatch.MaxMeshVertices);
        mesh.Dynamic = dynamic;
        mr.Mesh = mesh;
        mr.SharedMaterial = new Material { Color = Color.Red, Unlit = true };
        using var window = new WindowHost(host.Engine, new WindowHostOptions { Width = 270, Height = 480, VSync = false, NoAudio = true });
        window.RunFrame();
        window.RunFrame();
        var (builds, updates) = window.Renderer.MeshUploads;
        var red = new Color32(255, 0, 0, 255);
        var first = window.CaptureFrame();
        Assert.Equal(red, first.At(135, 240));

        // The ball slides half a unit to the right, its vertices edited in place.
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += new Vector3(0.5f, 0, 0);
        mesh.MarkVerticesChanged(recalculateNormals: false);
        var (shown, full) = window.CaptureFrameAndFullRedraw();
        Assert.Equal(full.Pixels, shown.Pixels); // the frame kept from before is not shown for the moved mesh
        Assert.Equal(new Color32(0, 0, 0, 255), shown.At(135 - 40, 240));
        Assert.Equal(red, shown.At(135 + 90, 240));
        var (buildsAfter, updatesAfter) = window.Renderer.MeshUploads;
        Assert.Equal(dynamic ? builds : builds + 1, buildsAfter);
        Assert.Equal(dynamic ? updates + 1 : updates, updatesAfter);
    }
}
