/*
 * Plays the maze level headless and checks its rules: clearing rounds, breaking glass, drawing,
 * layout, gravity, knocks and a bad row. MazeRig starts the game with chosen tables and opens the
 * level from the menu. A test then calls WaitForRound, StartRound and either sets a tilt by hand
 * or lets SteerAlong drive the ball, in that order, because the ball stays frozen until the first
 * touch. Time moves only when the host or driver is stepped, so the state can be inspected between
 * two frames.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.IronBall;

namespace Fidgetorium.Game.Tests;

/// <summary>The maze level played through the real game: started from the menu, steered with the virtual accelerometer.</summary>
public class IronBallGameTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    public void A_bot_tilting_along_the_way_drops_the_ball_in_the_hole_every_round_and_wins(string stage)
    {
        using var rig = MazeRig.Play(null, stage); // the shipped mazes
        rig.WaitForRound();
        var game = rig.Game;
        Assert.True(game.goalNum >= 1);
        for (int round = 1; round <= game.goalNum; round++)
        {
            // The first round was already waited for above; later ones need the next maze in place
            // before the tap and before its row is read.
            if (round > 1) rig.WaitForRound();
            rig.StartRound();
            // The way is worked out from the current row inside the loop, since that row changes
            // with the round.
            Assert.True(rig.SteerAlong(MazeRules.Path(MazeRules.Layout(game.currGuildingIronBallItem!))!), $"round {round}: the ball reaches the hole");
            // currNum counts cleared rounds, so it equals the round just finished.
            Assert.Equal(round, game.currNum);
            Assert.Equal(new Vector3(12.83f, 8.98f, 0), game.ball!.Transform.LocalPosition); // parked beside the board
            Assert.True(GameObject.Find(GuildingIronBall_Game.ParticleName)!.GetComponent<ParticleSystem>()!.IsRunning, "the sparks fly");
            Assert.DoesNotContain(game.dingzis, d => d.GetComponent<MeshRenderer>()!.SharedMaterial!.Name == "glass_broken");
        }
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 3f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Equal(game.goalNum, rig.Driver.EventNames().Count(n => n == "start"));
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// Checks the moment of the break and the result screen separately: the level must still be
    /// active right after the hit, and the loss must have been handed over 1.1 seconds later.
    /// </summary>
    [Fact]
    public void A_bot_rolling_into_glass_breaks_it_and_loses_a_second_later()
    {
        // S . G G    the ball starts on cell 1 and is tilted right into the first glass block
        using var rig = MazeRig.Play(MazeRig.Table(("1", "1", "4", new[] { "2", "10" }, new[] { "3", "4" })));
        rig.WaitForRound();
        rig.StartRound();
        rig.Host.Tilt(new Vector3(0.6f, 0f, -0.8f));
        Assert.True(rig.Driver.RunUntil(() => rig.Game.isClickRed, 3f), "the ball reaches the glass");
        // Glass objects are numbered from 1 in rising cell order, so the block on cell 3 is
        // dingzi1.
        var glass = GameObject.Find("dingzi1")!;
        Assert.Equal("glass_broken", glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Equal(rig.Engine.Resources.LoadSound(TiltKit.BreakClip), rig.Game.audioSource!.Clip);
        Assert.True(rig.Game.ball!.isDrop);
        Assert.Contains("fall_points_1", rig.Driver.EventNames());
        Assert.Equal(GuildingIronBall_Game.SceneName, rig.Driver.ActiveScene);
        Assert.Same(glass, rig.Game.LosingMoment.Culprit); // the broken glass blinks before the panel
        // Just over the one-second delay. The checks on the scene and the culprit have to come
        // before this, while the maze is still loaded.
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(BaseScene.ResultScene, rig.Driver.ActiveScene);
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(GuildingIronBall_Game.GlassReason, rig.Driver.Model.matchReason);
        Assert.Single(rig.Driver.EventNames(), n => n.StartsWith("fall_points_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_board_draws_as_a_few_merged_meshes_and_broken_glass_turns_red_in_the_frame_it_breaks()
    {
        // S . G G    the ball is tilted right into the first of two glass blocks (the second sits under cell 2)
        using var rig = MazeRig.Play(MazeRig.Table(("1", "1", "4", new[] { "2", "10" }, new[] { "3", "11" })));
        rig.WaitForRound();
        var queue = new RenderQueue();
        queue.Build(rig.Engine);
        var ball = rig.Game.ball!.GameObject;
        // Leaves out the ball and its direct children, so that what remains is the board itself.
        var board = queue.Passes.SelectMany(p => p.Opaque.Concat(p.Transparent))
            .Where(d => d.Renderer.GameObject != ball && d.Renderer.Transform.Parent?.GameObject != ball).ToList();
        Assert.InRange(board.Count, 6, 10); // floor, table, sides, glass, and the planks and their tops in a few chunks each
        var walls = rig.Game.blockDic!.Values.Where(b => b.ActiveSelf).ToArray();
        // 126 cells less start 1, end 4, open cells 2 and 10, and glass 3 and 11 leaves 120 walls.
        Assert.Equal(120, walls.Length);
        // Every wall is in one of the planks' chunks (some may lie outside this framing and not be drawn).
        var batch = rig.Game.GetComponent<StaticBatch>()!;
        var planks = batch.Parts.Where(p => p.Material.Name == "plank").ToList();
        Assert.True(planks.Count > 1, "the planks are cut into chunks");
        // The chunks are read from the batch rather than the render queue, so walls outside the
        // camera's view are checked too. Their vertices are placed with the batch's own world
        // matrix.
        AssertShows(planks.Select(p => new MeshDraw { Mesh = p.Mesh, Material = p.Material, World = batch.Transform.LocalToWorldMatrix }), walls);
        // Together with the check above, the matching sum shows that no wall was left out of the
        // chunks or counted in two of them.
        Assert.Equal(walls.Length, planks.Sum(p => p.MemberCount));
        var glass = new[] { GameObject.Find("dingzi1")!, GameObject.Find("dingzi2")! };
        AssertShows(board.Single(d => d.Material.Name == "glass"), glass);

        rig.StartRound();
        rig.Host.Tilt(new Vector3(0.6f, 0f, -0.8f));
        Assert.True(rig.Driver.RunUntil(() => rig.Game.isClickRed, 3f), "the ball reaches the glass");
        // RunUntil stops as soon as the break is seen, and the queue is rebuilt without another
        // step. A board that updated its merged mesh a frame late would fail here.
        queue.Build(rig.Engine);
        var transparent = queue.Passes.SelectMany(p => p.Transparent).ToList();
        // The plain glass draw may hold no vertex of the broken block, and the red draw none of
        // the intact one, because AssertShows rejects vertices that lie elsewhere.
        AssertShows(transparent.Single(d => d.Material.Name == "glass"), glass[1..]);
        AssertShows(transparent.Single(d => d.Material.Name == "glass_broken"), glass[..1]);
    }

    /// <summary>Every vertex the draw puts in the world lies on one of the blocks, and every block gets some.</summary>
    static void AssertShows(MeshDraw draw, GameObject[] blocks) => AssertShows(new[] { draw }, blocks);

    static void AssertShows(IEnumerable<MeshDraw> draws, GameObject[] blocks)
    {
        // Bounds are taken once, in the same order as the blocks, so the hit counts line up with
        // them by index.
        var boxes = blocks.Select(b => b.GetComponent<MeshRenderer>()!.Bounds).ToArray();
        var hits = new int[boxes.Length];
        foreach (var draw in draws)
            foreach (var v in draw.Mesh.Vertices)
            {
                var w = Vector3.Transform(v, draw.World);
                // Measures how far the point sticks out of a box; negative overhangs are clamped
                // to zero. With half-size 0.5, an offset of 0.3 on one axis gives 0 and counts as
                // on the block, while 0.7 gives 0.2 and does not. A point shared by two boxes is
                // credited to the first.
                int k = Array.FindIndex(boxes, b => Vector3.Max(Vector3.Abs(w - b.Center) - b.Extents, Vector3.Zero).Length() < 1e-3f);
                Assert.True(k >= 0, $"{draw.Material.Name}: a vertex at {w} lies on none of the {blocks.Length} blocks");
                hits[k]++;
            }
        Assert.All(hits, h => Assert.True(h > 0, "a block is not drawn"));
    }

    /// <summary>
    /// Cell 31 is listed both as open and as glass, and the glass cells are given out of order, so
    /// the test covers the clash and the numbering together.
    /// </summary>
    [Fact]
    public void A_round_hides_start_end_and_open_cells_shows_walls_and_names_glass_in_cell_order()
    {
        using var rig = MazeRig.Play(MazeRig.Table(("2", "20", "24", new[] { "21", "22", "23", "31" }, new[] { "40", "12", "31", "30" })));
        rig.WaitForRound();
        var blocks = rig.Game.blockDic!;
        Assert.Equal(126, blocks.Count);
        foreach (int open in new[] { 20, 24, 21, 22, 23, 31, 40, 12, 30 }) Assert.False(blocks[MazeRules.CellName(open)].ActiveSelf, $"cell {open} is hidden");
        // The nine hidden cells are the start, the end, four open ones and the three that hold
        // glass; 117 walls stay visible.
        Assert.Equal(126 - 9, blocks.Values.Count(b => b.ActiveSelf));
        Assert.Equal(3, rig.Game.dingzis.Count); // 31 is open: no glass there
        var cells = new[] { 12, 30, 40 };
        for (int k = 0; k < 3; k++)
        {
            var glass = GameObject.Find("dingzi" + (k + 1))!;
            Assert.Equal("scene", glass.Transform.Parent!.GameObject.Name);
            Assert.Equal(blocks[MazeRules.CellName(cells[k])].Transform.LocalPosition, glass.Transform.LocalPosition);
        }
        var start = blocks["Box020"].Transform.LocalPosition;
        Assert.Equal(new Vector3(start.X, start.Y, 0), rig.Game.ball!.Transform.LocalPosition);
        var end = blocks["Box024"].Transform.LocalPosition;
        Assert.Equal(new Vector3(end.X, end.Y, 0), GameObject.Find("hole2D")!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 37.7f, 2.39f), GameObject.Find("gameCamera")!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 14.45f, 3.42f), GameObject.Find("guide_shouji")!.Transform.LocalPosition);
    }

    /// <summary>
    /// Covers the two reasons the ball may stand still: before the touch it is frozen even under a
    /// strong tilt, and after it a nearly level phone gives zero gravity.
    /// </summary>
    [Fact]
    public void A_flat_phone_leaves_the_board_without_gravity_and_the_ball_waits_frozen_for_the_first_touch()
    {
        using var rig = MazeRig.Play(MazeRig.Table(("1", "1", "5", new[] { "2", "3", "4" }, new[] { "10" })));
        rig.WaitForRound();
        var ball = rig.Game.ball!;
        var at = ball.Transform.Position;
        rig.Host.Tilt(new Vector3(0.6f, 0.6f, -0.5f));
        rig.Host.RunSeconds(1f);
        Assert.Equal(at, ball.Transform.Position); // frozen until the round starts
        Assert.True(GameObject.Find("guide_shouji") != null && GameObject.Find("guide_xuanzhuan") != null, "both hints wait with it");
        Assert.Equal(new Vector3(-2.53f, 26.12f, 7.2f), GameObject.Find("gameCamera")!.Transform.LocalPosition);

        // The near-level reading is set before the touch; with the strong tilt still in place the
        // ball would start to roll as soon as the round began.
        rig.Host.Tilt(new Vector3(0.05f, -0.08f, -1f));
        rig.StartRound();
        Assert.Null(GameObject.Find("guide_shouji"));
        rig.Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, rig.Engine.Physics.Gravity);
        Assert.True(Vector3.Distance(at, ball.Transform.Position) < 1e-3f, "nothing pulls the ball");

        rig.Host.Tilt(new Vector3(0.5f, 0f, -0.85f));
        rig.Host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(30f, 0, 0), rig.Engine.Physics.Gravity);
        Assert.True(ball.Transform.Position.X > at.X + 0.3f, "the ball rolls right");
    }

    /// <summary>
    /// The way is the open top row, cells 1 to 9, with the hole on cell 19, two rows below and
    /// walled off, so the ball can neither clear the round nor break glass before it meets the
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]     // a hard tilt down the whole top row: a loud knock on the side
    [InlineData(0.16f, false)] // a gentle one reaches the side too slowly to knock
    public void The_ball_knocks_only_when_it_hits_fast(float tilt, bool knocks)
    {
        using var rig = MazeRig.Play(MazeRig.Table(("2", "1", "19", new[] { "2", "3", "4", "5", "6", "7", "8", "9" }, Array.Empty<string>())));
        rig.WaitForRound();
        rig.StartRound();
        var ball = rig.Game.ball!;
        // Cleared so that a clip left from earlier cannot pass for a knock.
        ball.audioSource!.Clip = null;
        rig.Host.Tilt(new Vector3(tilt, 0f, -0.8f));
        float end = MazeRules.CellPosition(9).X;
        Assert.True(rig.Driver.RunUntil(() => ball.Transform.Position.X > end - 0.1f, 8f), "the ball reaches the right side");
        // The condition above is met just short of the centre of cell 9; three more frames let the
        // ball run on into the side and the contact be handled.
        rig.Host.Step(3);
        Assert.Equal(knocks, ball.audioSource.Clip == rig.Engine.Resources.LoadSound(TiltKit.KnockClip));
        Assert.False(rig.Game.isClickRed);
    }

    [Fact]
    public void A_row_with_its_start_off_the_board_is_reported_as_a_data_error()
    {
        // Without waiting, Play returns before the match is clicked, so the error has to come up
        // while the menu is showing with its backdrop maze.
        using var rig = MazeRig.Play(MazeRig.Table(("2", "127", "3", new[] { "2" }, Array.Empty<string>())), waitForLevel: false);
        rig.Host.RunSeconds(1f);
        Assert.Contains(rig.Driver.Faults, f => f.Message.Contains("stage 1 round 1: startNum '127'", StringComparison.Ordinal));
    }
}

/// <summary>
/// Owns the driver of one test and disposes it with the rig, so each rig belongs in a using
/// statement.
/// </summary>
sealed class MazeRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up anew on each use, because opening the level replaces the menu's backdrop instance;
    /// a reference kept from before would point at the old one.
    /// </summary>
    public GuildingIronBall_Game Game => GuildingIronBall_Game.gameInstane ?? throw new InvalidOperationException("no maze level is running");

    MazeRig(GameDriver driver) { Driver = driver; }

    /// <summary>
    /// Both ids lead to the same maze stage, so the rows played are those of the stage asked for
    /// with either id.
    /// </summary>
    static string Stage(string stage) => "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"10\",\"sence\":\"GuildingIronBall\",\"stage\":\"" + stage + "\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"10\",\"sence\":\"GuildingIronBall\",\"stage\":\"" + stage + "\",\"icon\":\"\"}]}";

    /// <summary>A "guildingironball" table of stage 1, one round per (playType, start, end, open cells, glass cells).</summary>
    public static string Table(params (string Type, string Start, string End, string[] Blank, string[] Red)[] rounds) =>
        "{\"Datas\":[" + string.Join(",", rounds.Select((r, i) =>
            $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{rounds.Length}\",\"totalTime\":\"60\",\"playType\":\"{r.Type}\",\"startNum\":\"{r.Start}\",\"endNum\":\"{r.End}\"," +
            $"\"blankNums\":[{string.Join(",", r.Blank.Select(b => "\"" + b + "\""))}],\"redNums\":[{string.Join(",", r.Red.Select(b => "\"" + b + "\""))}]}}")) + "]}";

    /// <summary>Starts at the menu and plays level 1; <paramref name="table"/> null keeps the shipped mazes.</summary>
    public static MazeRig Play(string? table, string stage = "1", bool waitForLevel = true, int screenHeight = 0)
    {
        // The stage table is replaced in all cases, while the maze table is replaced only when one
        // is given.
        var tables = new Dictionary<string, string> { ["stage"] = Stage(stage) };
        if (table != null) tables["guildingironball"] = table;
        var driver = new GameDriver(null, tables, null, null, screenHeight);
        driver.Start();
        // A maze already runs behind the menu, so a non-null instance does not mean the level is
        // open. The wait below looks for an instance other than this one.
        var backdrop = GuildingIronBall_Game.gameInstane;
        Assert.NotNull(backdrop);
        if (!waitForLevel) return new MazeRig(driver);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => GuildingIronBall_Game.gameInstane is { } g && g != backdrop, 3f), "the level opens");
        return new MazeRig(driver);
    }

    /// <summary>
    /// Waits up to 4 seconds for the blocks to be built, the turning hint to show and gestures to
    /// be enabled, with the round not yet started. A tap sent earlier could be lost.
    /// </summary>
    public void WaitForRound() =>
        Assert.True(Driver.RunUntil(() => Game.blockDic != null && Game.guide_xuanzhuan is { ActiveSelf: true } && !Game.isStart && Engine.Gestures.Enabled, 4f),
            "the round waits for its first touch");

    /// <summary>
    /// Call after WaitForRound. The check follows the tap directly, so the start must take effect
    /// within the tap itself.
    /// </summary>
    public void StartRound()
    {
        Host.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f));
        Assert.True(Game.isStart, "the first touch starts the round");
    }

    /// <summary>
    /// Steers the ball cell by cell: a damped pull toward the next corner of the way, just beyond the dead
    /// zone when only a nudge is needed, until it stops there; then on to the next. True once the round is cleared.
    /// </summary>
    public bool SteerAlong(List<int> path, float seconds = 40f)
    {
        // Keeps the cells where the step changes, plus the last one. The way 1, 2, 3, 12, 21 has
        // steps 1, 1, 9, 9 and gives corners 3 and 21. A way of fewer than two cells would leave
        // the list empty and the lookup below would throw.
        var corners = new List<int>();
        for (int i = 1; i < path.Count; i++)
        {
            bool last = i == path.Count - 1;
            if (last || (path[i + 1] - path[i]) != (path[i] - path[i - 1])) corners.Add(path[i]);
        }
        // The count at entry is the mark to beat: the round is cleared once currNum rises above
        // it.
        int target = 0, done = Game.currNum;
        var body = Game.ball!.GetComponent<Rigidbody>()!;
        // At 60 frames a second, the default 40 seconds allow 2400 passes.
        for (int frame = 0; frame < seconds * 60 && Game.currNum == done; frame++)
        {
            if (Game.isClickRed) return false;
            var cell = MazeRules.CellPosition(corners[target]);
            // The cell's second coordinate is the world's Z; height plays no part in steering.
            var aim = new Vector3(cell.X, 0, cell.Y + 0f);
            var pos = Game.ball.Transform.Position;
            var e = aim - pos;
            var v = body.Velocity;
            bool final = target == corners.Count - 1;
            // A corner counts as reached only when the ball is both near and slow; turning at
            // speed would carry it past the corner. The last cell is exempt: the pull goes on
            // until the hole takes the ball.
            if (!final && new Vector2(e.X, e.Z).Length() < 0.15f && new Vector2(v.X, v.Z).Length() < 0.4f) { target++; continue; }
            Host.Tilt(new Vector3(Drive(e.X, v.X), Drive(e.Z, v.Z), -0.8f));
            Host.Step();
        }
        Host.ClearTilt();
        return Game.currNum > done;
    }

    static float Drive(float error, float velocity)
    {
        // Pull grows with distance and shrinks with speed toward the target. At distance 1 and
        // speed 1 it is 0.3 - 0.14 = 0.16; at distance 3 from rest, 0.9 is cut to 0.6.
        float u = Math.Clamp(0.3f * error - 0.14f * velocity, -0.6f, 0.6f);
        if (MathF.Abs(u) < 0.02f) return 0f;
        // Small tilts give no gravity, as the flat-phone test shows with 0.08, so a weak pull is
        // raised past that zone. Distance 0.2 at rest gives 0.06, sent as 0.12; distance 0.5 at
        // speed 1.5 gives -0.06, sent as -0.12 to brake.
        return MathF.Abs(u) <= 0.1f ? MathF.Sign(u) * 0.12f : u;
    }

    public void Dispose() => Driver.Dispose();
}
