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
    FrameSignature last = new(), next = new();
    bool hasLast;

    /// <summary>Partial redraws are allowed (else a changed frame is always drawn in full).</summary>
    public bool AllowPartial { get; set; } = true;
    /// <summary>A partial redraw is not worth it above this share of the screen.</summary>
    public float MaxDamageFraction { get; set; } = 0.5f;
    /// <summary>Above this many differing draws the frame is drawn in full.</summary>
    public int MaxChangedDraws { get; set; } = 64;

    /// <summary>The signature being built for this frame (after <see cref="Begin"/>).</summary>
    public FrameSignature Current => next;
    /// <summary>The part of the screen to redraw in a <see cref="FrameDrawing.Partial"/> frame (game-screen pixels, origin bottom-left).</summary>
    public RectInt Damage { get; private set; }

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
        RectInt damage = default;
        int changed = 0;
        if (n == o)
        {
            for (int i = prefix; i < newEnd; i++)
            {
                if (last.HashOf(i) == next.HashOf(i)) continue;
                if (++changed > MaxChangedDraws) return FrameDrawing.Full;
                damage = RectInt.Union(damage, RectInt.Union(last.BoundsOf(i), next.BoundsOf(i)));
            }
        }
        else
        {
            if (oldEnd - prefix + newEnd - prefix > MaxChangedDraws) return FrameDrawing.Full;
            for (int i = prefix; i < oldEnd; i++) damage = RectInt.Union(damage, last.BoundsOf(i));
            for (int i = prefix; i < newEnd; i++) damage = RectInt.Union(damage, next.BoundsOf(i));
        }
        damage = FrameSignature.Intersect(damage, next.Screen);
        // Every differing draw lay off screen: nothing visible changed.
        if (damage.IsEmpty) return FrameDrawing.Reused;
        long area = (long)next.Screen.Width * next.Screen.Height;
        if ((long)damage.Width * damage.Height > area * MaxDamageFraction) return FrameDrawing.Full;
        Damage = damage;
        return FrameDrawing.Partial;
    }
}
