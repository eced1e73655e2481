using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>What a cell of the board is in a round.</summary>
public enum CellKind { Wall, Start, End, Open, Glass }

/// <summary>
/// The board of the maze: 126 cells in 14 rows of 9, numbered like a page (cell 1 top left, 9 top right, 126
/// bottom right), and the rules that make one round's layout out of its row.
/// </summary>
public static class MazeRules
{
    public const int Cells = 126, Columns = 9, Rows = 14;
    /// <summary>Distance between neighbouring cell centres in the board's space.</summary>
    public const float Spacing = 1.8f;
    /// <summary>The close framing (playType 1) shows the columns 1 to 7 and rows 1 to 10 from the top left.</summary>
    public const int CloseColumns = 7, CloseRows = 10;

    /// <summary>"Box" + the cell number in three digits.</summary>
    public static string CellName(int n) => "Box" + (n < 10 ? "00" : n < 100 ? "0" : "") + ConfigNumber.Format(n);

    public static int Column(int n) => (n - 1) % Columns;
    public static int Row(int n) => (n - 1) / Columns;

    /// <summary>The cell's place in the board's space: x to the right, y up the screen.</summary>
    public static Vector2 CellPosition(int n) => new((Column(n) - (Columns - 1) / 2f) * Spacing, ((Rows - 1) / 2f - Row(n)) * Spacing + BoardShift);

    /// <summary>The board sits a little up the screen, clear of the controls card at the bottom.</summary>
    public const float BoardShift = 0.7f;

    /// <summary>True when a cell lies inside the close framing of playType 1.</summary>
    public static bool InCloseFrame(int n) => Column(n) < CloseColumns && Row(n) < CloseRows;

    /// <summary>
    /// The kind of every cell 1..126 (index 0 unused) for a round: the start, then the end, then open cells
    /// (a number in both lists stays open), then glass; every other cell is a wall.
    /// </summary>
    public static CellKind[] Layout(GuildingIronBallItem row)
    {
        var kinds = new CellKind[Cells + 1];
        var blank = new HashSet<string>(row.blankNums);
        var red = new HashSet<string>(row.redNums);
        int start = row.StartNum, end = row.EndNum;
        for (int n = 1; n <= Cells; n++)
        {
            string key = ConfigNumber.Format(n);
            kinds[n] = n == start ? CellKind.Start : n == end ? CellKind.End : blank.Contains(key) ? CellKind.Open : red.Contains(key) ? CellKind.Glass : CellKind.Wall;
        }
        return kinds;
    }

    /// <summary>The cells of the shortest way from the start to the end through open cells (4 neighbours), or null.</summary>
    public static List<int>? Path(CellKind[] kinds)
    {
        int start = Array.IndexOf(kinds, CellKind.Start), end = Array.IndexOf(kinds, CellKind.End);
        if (start < 1 || end < 1) return null;
        var from = new int[Cells + 1];
        var queue = new Queue<int>();
        queue.Enqueue(start);
        from[start] = start;
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (c == end) break;
            foreach (int next in Neighbours(c))
            {
                if (from[next] != 0 || kinds[next] is CellKind.Wall or CellKind.Glass) continue;
                from[next] = c;
                queue.Enqueue(next);
            }
        }
        if (from[end] == 0) return null;
        var path = new List<int> { end };
        while (path[^1] != start) path.Add(from[path[^1]]);
        path.Reverse();
        return path;
    }

    public static IEnumerable<int> Neighbours(int n)
    {
        int c = Column(n), r = Row(n);
        if (r > 0) yield return n - Columns;
        if (r < Rows - 1) yield return n + Columns;
        if (c > 0) yield return n - 1;
        if (c < Columns - 1) yield return n + 1;
    }

    /// <summary>What is wrong with a round's row as content, or null when it is playable.</summary>
    public static string? Problem(GuildingIronBallItem row)
    {
        if (!ConfigNumber.TryParse(row.startNum, out int s) || s < 1 || s > Cells) return $"startNum '{row.startNum}' is not a cell 1..{Cells}";
        if (!ConfigNumber.TryParse(row.endNum, out int e) || e < 1 || e > Cells) return $"endNum '{row.endNum}' is not a cell 1..{Cells}";
        if (s == e) return "the ball starts in the hole";
        var kinds = Layout(row);
        if (Path(kinds) == null) return "no way through open cells leads from the start to the hole";
        if (row.PlayType == 1)
            for (int n = 1; n <= Cells; n++)
                if (kinds[n] != CellKind.Wall && !InCloseFrame(n)) return $"cell {n} lies outside the close framing";
        return null;
    }
}
