using Fidgetorium.Engine;

namespace Fidgetorium.Game.Tools;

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
