namespace Fidgetorium.Engine.Rendering;

/// <summary>How a frame is produced from the last one.</summary>
public enum FrameDrawing
{
    /// <summary>Everything is drawn.</summary>
    Full,
    /// <summary>Only inside <see cref="FrameReuse.Damage"/>: the rest of the last picture stays.</summary>
    Partial,
    /// <summary>Nothing changed: the last picture is shown again.</summary>
    Reused,
}

/// <summary>
/// Decides, from this frame's <see cref="FrameSignature"/> and the last one's, whether the last picture can be shown
/// again, or redrawn only where it changed: the union of the old and new bounds of every draw that differs. The
/// lists are compared in order; a differing run in the middle (draws added or removed) counts with all its draws.
/// Anything uncertain draws everything: no last picture, changed state (camera, light, viewport, anti-aliasing),
/// more than <see cref="MaxChangedDraws"/> changed draws, or damage over <see cref="MaxDamageFraction"/> of the screen.
/// </summary>
public sealed class FrameReuse
{
    /// <summary>At most this many separate rectangles are redrawn in a partial frame (each one walks the draws again).</summary>
    public const int MaxRegions = 4;

    FrameSignature last = new(), next = new();
    bool hasLast;
    readonly RectInt[] regions = new RectInt[MaxRegions + 1];
    int regionCount;

    /// <summary>Partial redraws are allowed (else a changed frame is always drawn in full).</summary>
    public bool AllowPartial { get; set; } = true;
    /// <summary>A partial redraw is not worth it above this share of the screen.</summary>
    public float MaxDamageFraction { get; set; } = 0.5f;
    /// <summary>Above this many differing draws the frame is drawn in full.</summary>
    public int MaxChangedDraws { get; set; } = 64;

    /// <summary>The signature being built for this frame (after <see cref="Begin"/>).</summary>
    public FrameSignature Current => next;
    /// <summary>The part of the screen to redraw in a <see cref="FrameDrawing.Partial"/> frame (game-screen pixels, origin bottom-left): all its regions.</summary>
    public RectInt Damage { get; private set; }
    /// <summary>The separate rectangles to redraw in a partial frame (<see cref="RegionCount"/> of them, not overlapping).</summary>
    public RectInt Region(int i) => (uint)i < (uint)regionCount ? regions[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public int RegionCount => regionCount;

    /// <summary>Starts this frame's signature; the last one is kept to compare with.</summary>
    public FrameSignature Begin(int width, int height, ulong hostState)
    {
        (last, next) = (next, last);
        next.Begin(width, height, hostState);
        return next;
    }

    /// <summary>The last picture is gone (target re-created, something else drawn into it): the next frame is drawn in full.</summary>
    public void Forget() => hasLast = false;

    /// <summary>Compares this frame's signature with the last one's; this frame's becomes the one to compare the next with.</summary>
    public FrameDrawing Decide()
    {
        Damage = default;
        regionCount = 0;
        bool had = hasLast;
        hasLast = true;
        if (!had || last.State != next.State) return FrameDrawing.Full;

        int n = next.Count, o = last.Count;
        int prefix = 0, shorter = Math.Min(n, o);
        while (prefix < shorter && last.HashOf(prefix) == next.HashOf(prefix)) prefix++;
        if (prefix == n && n == o) return FrameDrawing.Reused;
        if (!AllowPartial) return FrameDrawing.Full;

        int suffix = 0;
        while (suffix < shorter - prefix && last.HashOf(o - 1 - suffix) == next.HashOf(n - 1 - suffix)) suffix++;
        int oldEnd = o - suffix, newEnd = n - suffix;
        // Same length: compare draw by draw. Else the middle run that differs counts as a whole.
        if (n == o)
        {
            int changed = 0;
            for (int i = prefix; i < newEnd; i++)
            {
                if (last.HashOf(i) == next.HashOf(i)) continue;
                if (++changed > MaxChangedDraws) return FrameDrawing.Full;
                AddDamage(last.BoundsOf(i));
                AddDamage(next.BoundsOf(i));
            }
        }
        else
        {
            if (oldEnd - prefix + newEnd - prefix > MaxChangedDraws) return FrameDrawing.Full;
            for (int i = prefix; i < oldEnd; i++) AddDamage(last.BoundsOf(i));
            for (int i = prefix; i < newEnd; i++) AddDamage(next.BoundsOf(i));
        }
        // Every differing draw lay off screen: nothing visible changed.
        if (regionCount == 0) return FrameDrawing.Reused;
        long area = 0;
        RectInt all = default;
        for (int i = 0; i < regionCount; i++)
        {
            area += (long)regions[i].Width * regions[i].Height;
            all = RectInt.Union(all, regions[i]);
        }
        Damage = all;
        if (area > (long)next.Screen.Width * next.Screen.Height * MaxDamageFraction) { regionCount = 0; return FrameDrawing.Full; }
        return FrameDrawing.Partial;
    }

    /// <summary>
    /// Adds a changed rectangle to the regions: merged with any it overlaps or nearly fills a union with, and the two
    /// closest merged when there are too many. The regions never overlap, so no pixel is drawn twice.
    /// </summary>
    void AddDamage(RectInt box)
    {
        box = RectInt.Intersect(box, next.Screen);
        if (box.IsEmpty) return;
        for (int i = 0; i < regionCount; i++)
        {
            if (!WorthMerging(regions[i], box)) continue;
            box = RectInt.Union(regions[i], box);
            regions[i] = regions[--regionCount];
            i = -1; // the grown box may now reach others
        }
        regions[regionCount++] = box;
        if (regionCount <= MaxRegions) return;
        // One too many: merge the pair whose union adds the least area, then settle overlaps again.
        int bestA = 0, bestB = 1;
        long best = long.MaxValue;
        for (int a = 0; a < regionCount; a++)
            for (int b = a + 1; b < regionCount; b++)
            {
                long grow = Area(RectInt.Union(regions[a], regions[b])) - Area(regions[a]) - Area(regions[b]);
                if (grow < best) { best = grow; bestA = a; bestB = b; }
            }
        var merged = RectInt.Union(regions[bestA], regions[bestB]);
        regions[bestB] = regions[--regionCount];
        regions[bestA] = regions[--regionCount];
        AddDamage(merged);
    }

    static long Area(RectInt r) => (long)r.Width * r.Height;

    /// <summary>Overlapping or touching rectangles, or ones whose union is barely larger than the two, are one region.</summary>
    static bool WorthMerging(RectInt a, RectInt b)
    {
        if (a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax) return true;
        return Area(RectInt.Union(a, b)) * 4 <= (Area(a) + Area(b)) * 5;
    }
}
