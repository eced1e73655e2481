using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game.Games.GlassWiping;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// Times texture uploads in the window: a small dirty-rectangle upload against a whole-texture upload, and the glass
/// pane's real brush (one erase-mask stamp, and one drag event of 12 stamps) with the upload of what it changed.
/// </summary>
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
        var sw = Stopwatch.StartNew();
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

        PaneBrush(host);
        SoftMesh(host);
        return 0;
    }

    /// <summary>
    /// The vertex upload of a soft ball of 2,091 vertices (the face game's dent): its positions and normals moved in
    /// place every frame and sent into the buffers it has, against building the mesh's buffers again.
    /// </summary>
    static void SoftMesh(Fidgetorium.Engine.Raylib.WindowHost host)
    {
        const int rounds = 2000;
        var uploader = host.Renderer;
        var mesh = MeshFactory.Sphere(1f, 50, 40);
        var rest = (Vector3[])mesh.Vertices.Clone();
        mesh.Dynamic = true;
        uploader.Upload(mesh);
        void Wobble(int i)
        {
            var v = mesh.Vertices;
            float k = 1f + 0.05f * MathF.Sin(i * 0.3f);
            for (int j = 0; j < v.Length; j++) v[j] = rest[j] * k;
            mesh.MarkVerticesChanged();
        }
        for (int i = 0; i < 200; i++) { Wobble(i); uploader.Upload(mesh); } // warm up
        var times = new double[rounds];
        var sw = new Stopwatch();
        for (int i = 0; i < rounds; i++)
        {
            Wobble(i);
            sw.Restart();
            uploader.Upload(mesh);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double mean = times.Average();
        Array.Sort(times);
        var (builds, updates) = uploader.MeshUploads;

        mesh.Dynamic = false;
        sw.Restart();
        for (int i = 0; i < rounds / 4; i++) { Wobble(i); uploader.Upload(mesh); }
        double rebuild = sw.Elapsed.TotalMilliseconds / (rounds / 4);
        Console.WriteLine($"soft mesh {mesh.VertexCount} vertices: vertex upload mean {mean * 1000:0.0} us, p99 {times[(int)(rounds * 0.99)] * 1000:0.0} us (of {rounds}; {updates} in place, {builds} builds); " +
            $"building its buffers again instead: {rebuild * 1000:0.0} us with the vertex edit");
    }

    /// <summary>The erase mask of a 440 × 600 pane, stamped where a finger would wipe, uploaded as the window does.</summary>
    static void PaneBrush(Fidgetorium.Engine.Raylib.WindowHost host)
    {
        const int w = 440, h = 600, stamps = 20000, drags = 4000;
        var engine = host.Engine;
        var uploader = host.Renderer;
        var go = new GameObject("bench_pane");
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(w, h);
        var image = go.AddComponent<RawImage>();
        image.Texture = WipeGlassArt.Dirt(w, h, 1);
        var pane = go.AddComponent<EraseMask>();
        pane.uiTex = image;
        go.SetActive(true);
        var tex = pane.MyTex!;
        uploader.Upload(tex);

        // Wiping the same texels again keeps the work honest only while there is dirt: give each run a fresh copy.
        void Refill()
        {
            image.Texture.Pixels.AsSpan().CopyTo(tex.Pixels);
            pane.colorA = 0;
            tex.MarkAllDirty();
            uploader.Upload(tex);
        }
        // A point of a finger sweeping rows across the pane, 6 texels on per stamp.
        static Vector2 At(int i)
        {
            int perRow = 60, row = i / perRow % 24;
            return new Vector2(-200 + i % perRow * 6.7f, 280 - row * 24);
        }

        for (int i = 0; i < 2000; i++) pane.StampLocal(At(i).X, At(i).Y); // warm up
        Refill();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < stamps; i++)
        {
            if (i % 1440 == 0 && i > 0) { sw.Stop(); Refill(); sw.Start(); }
            var p = At(i);
            pane.StampLocal(p.X, p.Y);
            uploader.Upload(tex);
        }
        double oneUs = sw.Elapsed.TotalMilliseconds * 1000 / stamps;

        Refill();
        sw.Restart();
        for (int d = 0; d < drags; d++)
        {
            if (d % 120 == 0 && d > 0) { sw.Stop(); Refill(); sw.Start(); }
            // One drag event: the new point and 11 points of the curve back to the last one, then the frame's upload.
            for (int k = 0; k < 12; k++) { var p = At(d * 12 + k); pane.StampLocal(p.X, p.Y); }
            uploader.Upload(tex);
        }
        double dragMs = sw.Elapsed.TotalMilliseconds / drags;

        sw.Restart();
        for (int i = 0; i < 500; i++) { tex.MarkAllDirty(); uploader.Upload(tex); }
        double wholeUs = sw.Elapsed.TotalMilliseconds * 1000 / 500;
        Console.WriteLine($"glass pane {w}x{h}: one stamp + its upload {oneUs:0.0} us (mean of {stamps}); one drag event of 12 stamps + upload {dragMs * 1000:0.0} us = {dragMs:0.000} ms (mean of {drags}); whole-pane upload {wholeUs:0.0} us");
        GameObject.Destroy(go);
    }
}
