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
/// The damage is kept twice: every changed draw (<see cref="Region"/>, where the picture changed and the interface is
/// drawn again) and only the changed draws of camera passes (<see cref="SceneRegion"/>, where the 3D must be drawn
/// again; none when only the interface changed).
/// Anything uncertain draws everything: no last picture, changed state (camera, light, viewport, anti-aliasing),
/// more than <see cref="MaxChangedDraws"/> changed draws, or damage over <see cref="MaxDamageFraction"/> of the screen.
/// </summary>
public sealed class FrameReuse
{
    /// <summary>At most this many separate rectangles are redrawn in a partial frame (each one walks the draws again).</summary>
    public const int MaxRegions = 4;

    FrameSignature last = new(), next = new();
    bool hasLast;
    readonly Regions all = new(), scene = new();

    /// <summary>Partial redraws are allowed (else a changed frame is always drawn in full).</summary>
    public bool AllowPartial { get; set; } = true;
    /// <summary>A partial redraw is not worth it above this share of the screen.</summary>
    public float MaxDamageFraction { get; set; } = 0.5f;
    /// <summary>Above this many differing draws the frame is drawn in full.</summary>
    public int MaxChangedDraws { get; set; } = 256;

    /// <summary>The signature being built for this frame (after <see cref="Begin"/>).</summary>
    public FrameSignature Current => next;
    /// <summary>The part of the screen to redraw in a <see cref="FrameDrawing.Partial"/> frame (game-screen pixels, origin bottom-left): all its regions.</summary>
    public RectInt Damage { get; private set; }
    /// <summary>The separate rectangles that changed in a partial frame (<see cref="RegionCount"/> of them, not overlapping): 3D and interface.</summary>
    public RectInt Region(int i) => all.At(i);
    public int RegionCount => all.Count;
    /// <summary>
    /// The separate rectangles where a camera pass changed (<see cref="SceneRegionCount"/> of them, not overlapping): they
    /// cover every changed draw of a camera pass, and none is left when only the interface changed.
    /// </summary>
    public RectInt SceneRegion(int i) => scene.At(i);
    public int SceneRegionCount => scene.Count;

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
        all.Clear();
        scene.Clear();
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
                if (++changed > MaxChangedDraws) return Full();
                AddDamage(last, i);
                AddDamage(next, i);
            }
        }
        else
        {
            if (oldEnd - prefix + newEnd - prefix > MaxChangedDraws) return FrameDrawing.Full;
            for (int i = prefix; i < oldEnd; i++) AddDamage(last, i);
            for (int i = prefix; i < newEnd; i++) AddDamage(next, i);
        }
        // Every differing draw lay off screen: nothing visible changed.
        if (all.Count == 0) return FrameDrawing.Reused;
        Damage = all.Union;
        if (all.TotalArea > (long)next.Screen.Width * next.Screen.Height * MaxDamageFraction) return Full();
        return FrameDrawing.Partial;
    }

    FrameDrawing Full()
    {
        all.Clear();
        scene.Clear();
        Damage = default;
        return FrameDrawing.Full;
    }

    /// <summary>A changed draw damages where it can touch pixels; the 3D too when it is part of a camera pass.</summary>
    void AddDamage(FrameSignature of, int i)
    {
        var box = RectInt.Intersect(of.BoundsOf(i), next.Screen);
        if (box.IsEmpty) return;
        all.Add(box);
        if (of.IsSceneDraw(i)) scene.Add(box);
    }

    /// <summary>Up to <see cref="MaxRegions"/> rectangles that never overlap, so no pixel is drawn twice.</summary>
    sealed class Regions
    {
        readonly RectInt[] boxes = new RectInt[MaxRegions + 1];

        public int Count { get; private set; }

        public RectInt At(int i) => (uint)i < (uint)Count ? boxes[i] : throw new ArgumentOutOfRangeException(nameof(i));

        public void Clear() => Count = 0;

        public long TotalArea
        {
            get
            {
                long area = 0;
                for (int i = 0; i < Count; i++) area += AreaOf(boxes[i]);
                return area;
            }
        }

        public RectInt Union
        {
            get
            {
                RectInt u = default;
                for (int i = 0; i < Count; i++) u = RectInt.Union(u, boxes[i]);
                return u;
            }
        }

        /// <summary>
        /// Adds a changed rectangle: merged with any it overlaps or nearly fills a union with, and the two closest
        /// merged when there are too many.
        /// </summary>
        public void Add(RectInt box)
        {
            for (int i = 0; i < Count; i++)
            {
                if (!WorthMerging(boxes[i], box)) continue;
                box = RectInt.Union(boxes[i], box);
                boxes[i] = boxes[--Count];
                i = -1; // the grown box may now reach others
            }
            boxes[Count++] = box;
            if (Count <= MaxRegions) return;
            // One too many: merge the pair whose union adds the least area, then settle overlaps again.
            int bestA = 0, bestB = 1;
            long best = long.MaxValue;
            for (int a = 0; a < Count; a++)
                for (int b = a + 1; b < Count; b++)
                {
                    long grow = AreaOf(RectInt.Union(boxes[a], boxes[b])) - AreaOf(boxes[a]) - AreaOf(boxes[b]);
                    if (grow < best) { best = grow; bestA = a; bestB = b; }
                }
            var merged = RectInt.Union(boxes[bestA], boxes[bestB]);
            boxes[bestB] = boxes[--Count];
            boxes[bestA] = boxes[--Count];
            Add(merged);
        }

        static long AreaOf(RectInt r) => (long)r.Width * r.Height;

        /// <summary>Overlapping or touching rectangles, or ones whose union is barely larger than the two, are one region.</summary>
        static bool WorthMerging(RectInt a, RectInt b)
        {
            if (a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax) return true;
            return AreaOf(RectInt.Union(a, b)) * 4 <= (AreaOf(a) + AreaOf(b)) * 5;
        }
    }
}
