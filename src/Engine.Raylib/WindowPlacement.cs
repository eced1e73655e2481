using System.Globalization;

namespace Fidgetorium.Engine.Raylib;

/// <summary>A rectangle of the desktop in screen pixels (x right, y down): a monitor's area.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>Pixels of <paramref name="other"/> that lie inside this area.</summary>
    public long Overlap(ScreenArea other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window sits and how big it is when it is not full screen (top-left corner of the drawing area and its
/// size in screen pixels), and whether it is full screen. Written as "x,y,width,height,fullscreen".
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the host allows.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    public ScreenArea Area => new(X, Y, Width, Height);

    public string Format() => string.Join(",", X.ToString(CultureInfo.InvariantCulture), Y.ToString(CultureInfo.InvariantCulture),
        Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture), Fullscreen ? "1" : "0");

    /// <summary>Reads <see cref="Format"/>'s text; anything else (a hand-edited or damaged value) is refused.</summary>
    public static bool TryParse(string? text, out WindowPlacement placement)
    {
        placement = default;
        var parts = text?.Split(',');
        if (parts is not { Length: 5 }) return false;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return false;
        if (parts[4] is not ("0" or "1")) return false;
        if (n[2] <= 0 || n[3] <= 0) return false;
        placement = new WindowPlacement(n[0], n[1], n[2], n[3], parts[4] == "1");
        return true;
    }

    /// <summary>
    /// The same placement moved and shrunk so the whole window lies on one monitor: the monitor it overlaps most,
    /// or, when it overlaps none (a monitor was unplugged), the one whose centre is nearest. With no monitor known
    /// the placement is kept as it is.
    /// </summary>
    public WindowPlacement ClampOnto(IReadOnlyList<ScreenArea> monitors)
    {
        if (monitors.Count == 0) return this;
        var target = monitors[0];
        long best = -1;
        foreach (var m in monitors)
        {
            long overlap = m.Overlap(Area);
            if (overlap > best) { best = overlap; target = m; }
        }
        if (best == 0)
        {
            double nearest = double.MaxValue;
            foreach (var m in monitors)
            {
                double dx = m.X + m.Width / 2.0 - (X + Width / 2.0), dy = m.Y + m.Height / 2.0 - (Y + Height / 2.0);
                double d = dx * dx + dy * dy;
                if (d < nearest) { nearest = d; target = m; }
            }
        }
        int w = Math.Clamp(Width, Math.Min(MinWidth, target.Width), target.Width);
        int h = Math.Clamp(Height, Math.Min(MinHeight, target.Height), target.Height);
        int x = Math.Clamp(X, target.X, target.Right - w);
        int y = Math.Clamp(Y, target.Y, target.Bottom - h);
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }
}
