using System.Numerics;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>
/// The designed edge of a framing that shows only part of the board (the close one): where the screen would cut
/// through cells, a bar of the frame's own colour runs along that screen edge, its inner side on a cell boundary,
/// so every cell in view is whole and the frame reads as closed. A bar spans the board and its frame, no further. Fitted each time the camera is placed, from what the
/// camera actually sees at the current window size; a framing that shows the whole board gets no bar.
/// </summary>
public sealed class MazeViewEdges : Component
{
    /// <summary>Narrowest strip of a bar left on screen (board units).</summary>
    public const float MinVisible = 0.3f;
    /// <summary>The floor's and the bars' heights (world y) and the bar's reach beyond the screen edge.</summary>
    public const float Floor = -0.6f, BarBottom = -0.7f, BarTop = 1.1f, Beyond = 3f;

    /// <summary>The bars along the right, left, top and bottom screen edges. Set in the scene.</summary>
    public Transform? right, left, top, bottom;
    /// <summary>The board's outer edges with its frame, and where its cells start (world x and z).</summary>
    public float boardLeft, boardRight, boardBack, boardFront;
    public float cellsLeft, cellsFront, spacing = MazeRules.Spacing;
    public int columns = MazeRules.Columns, rows = MazeRules.Rows;

    /// <summary>The board's rectangle the framing shows clear of the bars (world x and z), after the last fit.</summary>
    public float clearLeft, clearRight, clearFront, clearBack;

    /// <summary>Places the bars for what <paramref name="cam"/> shows now.</summary>
    public void Fit(Camera cam)
    {
        var s = Engine.Screen;
        // The view on the floor: the lowest plane shows the most of the board.
        var a = OnPlane(cam, new Vector2(0, 0), Floor);
        var b = OnPlane(cam, new Vector2(s.Width, s.Height), Floor);
        float vx0 = MathF.Min(a.X, b.X), vx1 = MathF.Max(a.X, b.X), vz0 = MathF.Min(a.Z, b.Z), vz1 = MathF.Max(a.Z, b.Z);

        float cellsRight = cellsLeft + columns * spacing, cellsBack = cellsFront + rows * spacing;
        clearLeft = boardLeft; clearRight = boardRight; clearFront = boardFront; clearBack = boardBack;

        // Right: the last cell boundary with room for a strip of bar before the screen edge.
        if (vx1 < boardRight && Boundary(cellsLeft, columns, vx1 - MinVisible, true) is float rb && rb < cellsRight)
        {
            clearRight = rb;
            Place(right, rb, vx1 + Beyond, MathF.Max(vz0 - Beyond, boardFront), MathF.Min(vz1 + Beyond, boardBack));
        }
        else Hide(right);
        if (vx0 > boardLeft && Boundary(cellsLeft, columns, vx0 + MinVisible, false) is float lb && lb > cellsLeft)
        {
            clearLeft = lb;
            Place(left, vx0 - Beyond, lb, MathF.Max(vz0 - Beyond, boardFront), MathF.Min(vz1 + Beyond, boardBack));
        }
        else Hide(left);
        if (vz1 < boardBack && Boundary(cellsFront, rows, vz1 - MinVisible, true) is float tb && tb < cellsBack)
        {
            clearBack = tb;
            Place(top, MathF.Max(vx0 - Beyond, boardLeft), MathF.Min(vx1 + Beyond, boardRight), tb, vz1 + Beyond);
        }
        else Hide(top);
        if (vz0 > boardFront && Boundary(cellsFront, rows, vz0 + MinVisible, false) is float fb && fb > cellsFront)
        {
            clearFront = fb;
            Place(bottom, MathF.Max(vx0 - Beyond, boardLeft), MathF.Min(vx1 + Beyond, boardRight), vz0 - Beyond, fb);
        }
        else Hide(bottom);
    }

    /// <summary>
    /// The screen rectangle of the board part in view clear of the bars, as seen at the top of a block (where
    /// perspective spreads it most).
    /// </summary>
    public Rect ClearOnScreen(Camera cam, float height)
    {
        var s = Engine.Screen;
        var near = cam.WorldToScreenPoint(new Vector3(clearLeft, height, clearFront));
        var far = cam.WorldToScreenPoint(new Vector3(clearRight, height, clearBack));
        return Rect.MinMax(
            Shown(left) ? near.X : 0, Shown(bottom) ? near.Y : 0,
            Shown(right) ? far.X : s.Width, Shown(top) ? far.Y : s.Height);
    }

    static bool Shown(Transform? bar) => bar != null && bar.GameObject.ActiveSelf;

    /// <summary>
    /// The cell boundary nearest <paramref name="limit"/> on its inner side: the largest at or below it
    /// (<paramref name="below"/>) or the smallest at or above it.
    /// </summary>
    static float? Boundary(float first, int count, float limit, bool below)
    {
        float? best = null;
        for (int k = 0; k <= count; k++)
        {
            float edge = first + k * MazeRules.Spacing;
            if (below ? edge <= limit && (best == null || edge > best) : edge >= limit && (best == null || edge < best)) best = edge;
        }
        return best;
    }

    static Vector3 OnPlane(Camera cam, Vector2 screen, float y)
    {
        var ray = cam.ScreenPointToRay(screen);
        float t = MathF.Abs(ray.Direction.Y) < 1e-5f ? 0f : (y - ray.Origin.Y) / ray.Direction.Y;
        return ray.GetPoint(t);
    }

    static void Place(Transform? bar, float x0, float x1, float z0, float z1)
    {
        if (bar == null) return;
        bar.GameObject.SetActive(true);
        bar.Position = new Vector3((x0 + x1) / 2, (BarBottom + BarTop) / 2, (z0 + z1) / 2);
        bar.LocalScale = new Vector3(x1 - x0, BarTop - BarBottom, z1 - z0);
    }

    static void Hide(Transform? bar) => bar?.GameObject.SetActive(false);
}
