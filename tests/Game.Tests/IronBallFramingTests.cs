using Fidgetorium.Game.Games.IronBall;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// What each camera framing shows of every shipped maze, at several window sizes: every cell of the way and the
/// hole lie whole on screen, below the top bar, above the controls card and inside the part of the board the
/// framing shows clear of its edge.
/// </summary>
public class IronBallFramingTests
{
    [Theory]
    [InlineData(640)]
    [InlineData(960)]
    [InlineData(1280)]
    public void Every_cell_of_the_way_and_the_hole_lie_on_screen_clear_of_the_top_bar_and_the_controls_card(int screenHeight)
    {
        var faults = new List<string>();
        foreach (var stage in new[] { "1", "2", "3", "4" })
        {
            using var rig = MazeRig.Play(null, stage, screenHeight: screenHeight);
            rig.WaitForRound();
            var game = rig.Game;
            for (int round = 1; round <= game.goalNum; round++)
            {
                if (round > 1)
                {
                    game.currNum = round - 1;
                    game.setNextMap();
                    rig.Host.Step();
                }
                var row = game.currGuildingIronBallItem!;
                var cam = Camera.MainOf(rig.Engine)!;
                var screen = new Rect(0, 0, rig.Engine.Screen.Width, rig.Engine.Screen.Height);
                float top = GameObject.Find("TopBar")!.GetComponent<RectTransform>()!.GetScreenRect().YMin;
                float card = GameObject.Find(TiltHint.Name)!.GetComponent<RectTransform>()!.GetScreenRect().YMax;
                var clear = game.ClearView();
                // Every cell the framing shows at all is shown whole, on the floor and at the top of its block: no
                // block is cut by the screen edge or runs under a bar's inner side.
                float blockTop = GuildingIronBallScenes.BlockHeight / 2;
                var clearTop = game.ClearView(blockTop);
                for (int n = 1; n <= MazeRules.Cells; n++)
                {
                    var floor = CellOnScreen(cam, n, MazeViewEdges.Floor);
                    if (!(floor.XMax > clear.XMin + 1 && floor.XMin < clear.XMax - 1 && floor.YMax > clear.YMin + 1 && floor.YMin < clear.YMax - 1)) continue;
                    foreach (var (r, edge) in new[] { (floor, clear), (CellOnScreen(cam, n, blockTop), clearTop) })
                    {
                        string at = $"stage {stage} round {round} (framing {row.playType}) cell {n} at {r}";
                        if (r.XMin < -1 || r.XMax > screen.XMax + 1 || r.YMin < -1 || r.YMax > screen.YMax + 1) faults.Add(at + ": cut by the screen edge");
                        if (r.XMin < edge.XMin - 1 || r.XMax > edge.XMax + 1 || r.YMin < edge.YMin - 1 || r.YMax > edge.YMax + 1) faults.Add(at + $": cut by the edge of the view {edge}");
                    }
                }
                Assert.Equal(row.playType == "1", clear.Width < screen.Width - 1 || clear.Height < screen.Height - 1); // only the close framing needs an edge
                var cells = MazeRules.Path(MazeRules.Layout(row))!;
                foreach (int n in cells)
                {
                    var r = CellOnScreen(cam, n, MazeViewEdges.Floor);
                    string at = $"stage {stage} round {round} (framing {row.playType}) cell {n} at {r}";
                    if (r.XMin < screen.XMin || r.XMax > screen.XMax || r.YMin < screen.YMin || r.YMax > screen.YMax) faults.Add(at + ": off screen");
                    if (r.YMax > top) faults.Add(at + $": under the top bar (from {top})");
                    if (r.YMin < card) faults.Add(at + $": under the controls card (up to {card})");
                    if (r.XMin < clear.XMin || r.XMax > clear.XMax || r.YMin < clear.YMin || r.YMax > clear.YMax) faults.Add(at + $": under the edge of the view {clear}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
    }

    /// <summary>The screen rectangle of a cell's square at the height <paramref name="y"/>.</summary>
    static Rect CellOnScreen(Camera cam, int n, float y)
    {
        var c = MazeRules.CellPosition(n);
        float h = MazeRules.Spacing / 2;
        var a = cam.WorldToScreenPoint(new Vector3(c.X - h, y, c.Y - h));
        var b = cam.WorldToScreenPoint(new Vector3(c.X + h, y, c.Y + h));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
