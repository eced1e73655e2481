using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Fidgetorium.Engine.Mathematics.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// GPU copies of our CPU textures. The first use uploads the whole texture; later frames upload only the
/// dirty rectangle. Our row 0 is the bottom row and is uploaded first, so GL's t = 0 is our v = 0 and
/// uvs pass through unchanged. Textures unused for a while are unloaded (and uploaded again if they return).
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    const int UnloadAfterFrames = 600;

    sealed class Entry
    {
        public RTexture Handle;
        public Rendering.Texture2D Owner = null!;
        public long LastUsed;
    }

    readonly List<Entry> live = new();
    Color32[] rows = new Color32[64 * 64];
    long frame;

    public int LiveCount => live.Count;

    /// <summary>Uploads what changed and returns the GPU texture.</summary>
    public unsafe RTexture Get(Rendering.Texture2D texture)
    {
        if (texture.RendererState is not Entry e)
        {
            e = new Entry { Owner = texture };
            fixed (Color32* p = texture.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Handle = LoadTextureFromImage(image);
            }
            SetTextureFilter(e.Handle, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(e.Handle, texture.Wrap == Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
            texture.RendererState = e;
            texture.TakeDirty();
            live.Add(e);
        }
        else
        {
            var dirty = texture.TakeDirty();
            if (!dirty.IsEmpty) UploadRect(e.Handle, texture, dirty);
        }
        e.LastUsed = frame;
        return e.Handle;
    }

    /// <summary>Uploads one rectangle: whole rows go straight from the pixel array, narrower ones through a reused buffer.</summary>
    public unsafe void UploadRect(RTexture handle, Rendering.Texture2D texture, RectInt r)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var pixels = texture.Pixels;
        if (r.Width == texture.Width)
        {
            fixed (Color32* p = &pixels[r.Y * texture.Width]) UpdateTextureRec(handle, rect, p);
            return;
        }
        int n = r.Width * r.Height;
        if (rows.Length < n) rows = new Color32[Math.Max(n, rows.Length * 2)];
        var src = pixels.AsSpan();
        var dst = rows.AsSpan();
        for (int y = 0; y < r.Height; y++)
            src.Slice((r.Y + y) * texture.Width + r.X, r.Width).CopyTo(dst.Slice(y * r.Width, r.Width));
        fixed (Color32* p = rows) UpdateTextureRec(handle, rect, p);
    }

    /// <summary>Call once per frame: unloads textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (frame - e.LastUsed < UnloadAfterFrames) continue;
            UnloadTexture(e.Handle);
            if (e.Owner.RendererState == e) { e.Owner.RendererState = null; e.Owner.MarkAllDirty(); }
            live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in live)
        {
            UnloadTexture(e.Handle);
            if (e.Owner.RendererState == e) e.Owner.RendererState = null;
        }
        live.Clear();
    }
}
