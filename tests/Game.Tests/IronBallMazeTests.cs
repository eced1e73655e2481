/*
 * Pins down the board rules of the maze without starting a game. Rows made by the Row helper go
 * through MazeRules.Layout to give a kind for each cell, and Path then searches that layout;
 * Problem reports what makes a row unplayable. The tilt test stands apart and calls the level's
 * static conversion directly.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.IronBall;

namespace Fidgetorium.Game.Tests;

/// <summary>The maze's board rules: cell names and places, what each cell is in a round, the way through, tilt to gravity.</summary>
public class IronBallMazeTests
{
    [Theory]
    [InlineData(1, "Box001")]
    [InlineData(9, "Box009")]
    [InlineData(10, "Box010")]
    [InlineData(99, "Box099")]
    [InlineData(100, "Box100")]
    [InlineData(126, "Box126")]
    public void Cells_are_named_with_three_digits(int n, string name) => Assert.Equal(name, MazeRules.CellName(n));

    [Fact]
    public void The_cells_make_a_grid_read_like_a_page()
    {
        var first = MazeRules.CellPosition(1);
        Assert.Equal(first + new Vector2(MazeRules.Spacing, 0), MazeRules.CellPosition(2));
        Assert.Equal(first - new Vector2(0, MazeRules.Spacing), MazeRules.CellPosition(10));
        // Cell 126 closes the last of 14 rows of 9, so it lies 8 steps right of cell 1 and 13
        // down.
        Assert.Equal(first + new Vector2(8 * MazeRules.Spacing, -13 * MazeRules.Spacing), MazeRules.CellPosition(126));
        Assert.Equal(126, Enumerable.Range(1, 126).Select(MazeRules.CellPosition).Distinct().Count());
    }

    [Fact]
    public void Start_and_end_come_first_then_open_cells_beat_glass_and_the_rest_are_walls()
    {
        // Cells 5 and 7 are also listed as open, and 5 as glass, so this row shows start and end
        // winning over both lists.
        var row = Row(start: 5, end: 7, blank: new[] { "6", "14", "7", "5" }, red: new[] { "14", "15", "5", "007" });
        var kinds = MazeRules.Layout(row);
        Assert.Equal(CellKind.Start, kinds[5]);
        Assert.Equal(CellKind.End, kinds[7]);
        Assert.Equal(CellKind.Open, kinds[6]);
        Assert.Equal(CellKind.Open, kinds[14]);   // listed in both: stays open
        Assert.Equal(CellKind.Glass, kinds[15]);
        Assert.Equal(CellKind.Wall, kinds[16]);
        Assert.Equal(CellKind.Wall, kinds[1]);
        // Index 0 is no cell and is skipped. Of the 126 cells, 5, 6, 7, 14 and 15 are taken, which
        // leaves 121 walls.
        Assert.Equal(121, kinds.Skip(1).Count(k => k == CellKind.Wall)); // "007" is not the text of cell 7
    }

    [Fact]
    public void The_way_through_goes_round_glass_and_walls()
    {
        // S . G
        // . # .
        // . . E    (the top left of the board)
        var row = Row(start: 1, end: 21, blank: new[] { "2", "10", "12", "19", "20" }, red: new[] { "3" });
        // Cells nine apart are vertical neighbours. Glass at 3 and the wall at 11 close the upper
        // routes, so the way drops through 10 and 19.
        Assert.Equal(new[] { 1, 10, 19, 20, 21 }, MazeRules.Path(MazeRules.Layout(row)));
        // Without 20 the lower route is cut, and 12 touches the start's side through the glass at
        // 3 alone, so Path returns null.
        row.blankNums.Remove("20");
        Assert.Null(MazeRules.Path(MazeRules.Layout(row)));
    }

    [Theory]
    [InlineData("0", "5", "startNum '0'")]
    [InlineData("127", "5", "startNum '127'")]
    [InlineData("x", "5", "startNum 'x'")]
    [InlineData("2", "", "endNum ''")]
    [InlineData("2", "200", "endNum '200'")]
    [InlineData("2", "2", "starts in the hole")]
    [InlineData("1", "4", "no way")]
    public void Broken_maze_rows_are_named_by_their_fault(string start, string end, string fault)
    {
        var row = Row(1, 3, new[] { "2", "3", "4", "5" }, Array.Empty<string>());
        row.startNum = start;
        row.endNum = end;
        row.blankNums.Remove("3");
        // Glass at 3 cuts the strip 1-2-3-4, and the row below is wall, so both ends are valid but
        // unconnected.
        if (fault == "no way") row.redNums.Add("3");
        Assert.Contains(fault, MazeRules.Problem(row));
    }

    [Fact]
    public void The_close_framing_keeps_its_maze_in_the_upper_left()
    {
        var row = Row(1, 7, new[] { "2", "3", "4", "5", "6" }, Array.Empty<string>());
        row.playType = "1";
        Assert.Null(MazeRules.Problem(row));
        // Lengthening the strip by one cell is enough to break playType "1"; the same row passes
        // again under "2".
        row.endNum = "8"; row.blankNums.Add("7");
        Assert.Contains("cell 8", MazeRules.Problem(row));
        row.playType = "2";
        Assert.Null(MazeRules.Problem(row));
    }

    [Theory]
    [InlineData(0.5f, -0.3f, 30f, -18f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)]      // held flat: no gravity at all
    [InlineData(-0.11f, 0.05f, -6.6f, 0f)]
    [InlineData(-1f, 1f, -60f, 60f)]
    public void Gravity_follows_the_tilt_and_stays_in_the_board(float x, float y, float gx, float gz)
    {
        // Board x drives X and board y drives Z, at 60 per unit. The flat band works per axis and
        // is not subtracted: -0.11 gives the full -6.6 while 0.05 gives 0.
        var g = GuildingIronBall_Game.TiltToGravity(new Vector3(x, y, -0.8f));
        Assert.Equal(gx, g.X, 3);
        Assert.Equal(0f, g.Y);
        Assert.Equal(gz, g.Z, 3);
    }

    /// <summary>
    /// Blank and red cells are passed as text so that a test can supply forms such as "007". ToList
    /// gives the row its own lists, which tests edit afterwards.
    /// </summary>
    internal static GuildingIronBallItem Row(int start, int end, string[] blank, string[] red, string stage = "1", string round = "1") => new()
    {
        stage = stage, round = round, totalRound = "1", totalTime = "60", playType = "2",
        startNum = ConfigNumber.Format(start), endNum = ConfigNumber.Format(end), blankNums = blank.ToList(), redNums = red.ToList(),
    };
}
