using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.Golf;

namespace Fidgetorium.Game.Tests;

/// <summary>The golf level played through the real game: started from the menu, putted with a held, sliding pointer.</summary>
public class GolfGameTests
{
    [Theory]
    // interface units slid to the right (negative: left), the aim's turn clockwise on the screen in degrees
    [InlineData(0f, 0f)]
    [InlineData(120f, 30f)]
    [InlineData(-120f, -30f)]
    [InlineData(200f, 50f)]
    public void Sliding_the_held_pointer_turns_the_aim_and_the_strike_follows_it(float slide, float turn)
    {
        using var rig = GolfRig.Play("2"); // the bar's hub is clear of these shots' first tenth of a second
        rig.StartRound();
        var game = rig.Game;
        rig.Hold(slide, frames: 12);
        Assert.True(game.pointer!.GameObject.ActiveSelf, "the pointer shows while the finger is down");
        Assert.Equal(Mathf.Repeat360(-turn), game.pointer.LocalEulerAngles.Z, 0.05f);
        Assert.Equal(Mathf.Repeat360(turn), Rotation.ToEuler(game.ballR!.Rotation).Y, 0.05f); // the ball faces the aim
        var onScreen = Vector3.Transform(Vector3.UnitY, game.pointer.Rotation);
        Assert.Equal(MathF.Sin(turn * Mathf.Deg2Rad), onScreen.X, 1e-3f); // the arrow leans the way the finger slid

        rig.Release();
        rig.Host.Step(3);
        var v = game.ballR.Velocity;
        Assert.Equal(2, game.click);
        Assert.False(game.pointer.GameObject.ActiveSelf);
        Assert.True(game.trail!.GameObject.ActiveSelf, "the trail shows while the ball is under way");
        // The ball rolls where the arrow points: a turn θ strikes 2·sin(θ/2) radians off straight ahead.
        float across = MathF.Atan2(v.X, v.Z), expected = 2 * MathF.Sin(turn * Mathf.Deg2Rad / 2);
        Assert.Equal(expected, across, 0.01f);
    }

    [Fact]
    public void Holding_charges_the_power_marks_and_the_arrow_in_game_time_and_keeps_the_power_reached()
    {
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        var marks = GolfScript.MarkPaths.Select(p => game.Transform.Find(p)?.GameObject).ToArray();
        Assert.All(marks, m => Assert.NotNull(m));
        var arrowRest = game.arrow!.LocalPosition;

        rig.Hold(0f, frames: 1);
        Assert.Equal(202.5f, game.speed, 1e-3f); // the shortest press charges once
        Assert.Equal(1, marks.Count(m => m!.ActiveSelf));
        var shown = new List<int>();
        for (int frame = 2; frame <= 40; frame++)
        {
            rig.Host.Step();
            shown.Add(marks.Count(m => m!.ActiveSelf));
        }
        // One mark at once, the second after about 0.3 s, the third after about 0.45 s.
        Assert.Equal(1, shown[15]);
        Assert.Equal(2, shown[20]);
        Assert.Equal(3, shown[30]);
        Assert.Equal(new[] { 1, 2, 3 }, shown.Distinct());
        float full = game.speed;
        Assert.InRange(full, 285f, 300f);
        Assert.InRange((game.arrow.LocalPosition - arrowRest).Y, 100f, 140f); // the arrow went out along the aim
        rig.Host.Step(60);
        Assert.Equal(full, game.speed); // holding on keeps the power reached

        // At 120 frames a second the same hold charges the same.
        rig.Release();
        rig.Host.Step();
        Assert.True(rig.Driver.RunUntil(() => game.click == 1, 10f), "the ball comes back");
        rig.Press();
        for (int i = 0; i < 20; i++) rig.Engine.Step(1.0 / 120);
        float at120 = game.speed;
        rig.Host.Step(60);
        Assert.Equal(full, game.speed, 2.6f);
        rig.Release();
        rig.Host.Step();
        Assert.True(rig.Driver.RunUntil(() => game.click == 1, 10f));
        rig.Press();
        rig.Host.Step(10);
        Assert.Equal(at120, game.speed, 1e-2f); // 20 frames of 1/120 s charge as much as 10 of 1/60 s
        Assert.Equal(1, marks.Count(m => m!.ActiveSelf)); // a new press starts the marks afresh
    }

    [Theory]
    // the ball's angle about the vertical, the y of its rotation, the strength → the force
    [InlineData(0f, 0f, 202.5f, 0f, 202.5f)]
    [InlineData(30f, -0.258819f, 250f, 142.36f, 250f)]   // turned right: tan(2 · 0.2588) · v to the right
    [InlineData(330f, -0.258819f, 250f, -142.36f, 250f)] // turned left
    [InlineData(120f, -0.866025f, 200f, 235.16f, -200f)] // turned back to the right
    [InlineData(240f, -0.866025f, 200f, -235.16f, -200f)]
    public void The_strike_force_follows_the_balls_facing(float yaw, float q, float v, float x, float z)
    {
        var f = GolfCourse.StrikeForce(yaw, q, v);
        Assert.Equal(x, f.X, 0.2f);
        Assert.Equal(0f, f.Y);
        Assert.Equal(z, f.Z, 1e-3f);
    }

    [Theory]
    // course, ball (x, z), velocity (x, z) → velocity after the next step, the hit's closing speed
    [InlineData(2, 0.86f, 0f, 1f, 0.5f, -0.7f, 0.5f, 1f)]       // into the right rail: across reversed, 70 % kept
    [InlineData(2, -0.86f, 0f, -1f, 0.5f, 0.7f, 0.5f, 1f)]     // the left rail
    [InlineData(2, 0.2f, 1.46f, 0.3f, 1f, 0.3f, -0.7f, 1f)]    // the far rail
    [InlineData(2, 0.2f, -1.66f, 0.3f, -1f, 0.3f, 0.7f, 1f)]   // the near rail
    [InlineData(2, 0.87f, 0f, 0.005f, 0.5f, 0.005f, 0.5f, 0f)] // closing slower than the threshold: no bounce
    [InlineData(2, 0.87f, 0f, -1f, 0.5f, -1f, 0.5f, 0f)]       // leaving the rail: nothing
    [InlineData(1, -0.36f, 0.05f, 2f, 0f, -1.4f, 0f, 2f)]       // the block's side on the first course
    [InlineData(1, 0f, -0.2f, 0f, 2f, 0f, -1.4f, 2f)]          // the block's near end
    [InlineData(2, 0f, -0.2f, 0f, 2f, 0f, 2f, 0f)]             // no block on the second course
    public void A_ball_reaching_a_rail_or_the_block_comes_off_it(int stage, float x, float z, float vx, float vz, float ox, float oz, float impact)
    {
        var (after, hit) = GolfCourse.Rebound(stage, new Vector2(x, z), new Vector2(vx, vz), 0.02f);
        Assert.Equal(ox, after.X, 1e-4f);
        Assert.Equal(oz, after.Y, 1e-4f);
        Assert.Equal(impact, hit, 1e-4f);
    }

    [Fact]
    public void The_strike_is_a_force_acting_over_one_physics_step()
    {
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        rig.Hold(80f, frames: 9); // 20° to the right, nine frames of charge
        Assert.Equal(222.5f, game.speed, 1e-3f);
        rig.Release();
        long start = rig.Engine.Physics.StepCount;
        Assert.True(rig.Driver.RunUntil(() => rig.Engine.Physics.StepCount > start, 1f));
        var expected = GolfCourse.StrikeForce(GolfCourse.Facing(340f), 222.5f);
        Assert.Equal(expected.X, game.lastForce.X, 0.05f);
        Assert.Equal(expected.Z, game.lastForce.Z, 1e-3f);
        Assert.Equal(GolfScript.RestSpeed, game.speed); // back at rest for the next shot
        var v = game.ballR!.Velocity;
        var kick = expected * PhysicsWorld3D.StepSeconds / GolfScenes.BallMass;
        Assert.Equal(kick.Length(), v.Length(), kick.Length() * 0.1f); // drag and the green's grip take a little
        Assert.Equal(Vector3.Normalize(kick).X, Vector3.Normalize(v).X, 0.02f);
    }

    [Theory]
    [InlineData(0.18f, true)]
    [InlineData(0.20f, false)]
    public void A_ball_drops_in_within_the_drop_radius_of_the_hole(float distance, bool drops)
    {
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        var hole = game.hole!.Position;
        game.ballR!.Position = hole + new Vector3(0f, 0f, distance);
        game.ballR.Velocity = Vector3.Zero;
        rig.Host.Step();
        Assert.Equal(drops ? 1 : 0, game.sunk);
        Assert.Equal(drops ? 1 : 0, game.currNum);
        if (!drops) return;
        Assert.True(game.tx!.IsRunning, "the hole's burst plays");
        Assert.Equal("1 / 2", GameObject.Find("tf_goalNum")!.GetComponent<Text>()!.Value);
        Assert.True(Vector3.Distance(game.ball!.Position, GolfScript.OutOfSight) < 1f, "the sunk ball is out of sight");
        rig.Host.RunSeconds(1.1f);
        Assert.True(Vector3.Distance(game.vector3, game.ball.Position) < 0.01f, "the ball is back at its start");
        Assert.Equal(1, game.click);
        Assert.Equal(GolfScript.SceneName, rig.Driver.ActiveScene); // one of two: the level goes on
    }

    [Fact]
    public void The_hole_moves_along_its_row_clear_of_walls_and_obstacles_and_within_reach_for_every_seed()
    {
        var xs = new List<float>();
        for (int seed = 0; seed < 400; seed++)
        {
            var place = GolfCourse.NextHolePlace(new Random(seed));
            Assert.InRange(place.X, -0.6f, 0.6f);
            Assert.Equal((0.2f, 1f), (place.Y, place.Z));
            foreach (var stage in GolfCourse.Stages) Assert.Null(GolfCourse.HoleProblem(stage.Number, place));
            xs.Add(place.X);
        }
        Assert.True(xs.Min() < -0.55f && xs.Max() > 0.55f, "the places spread over the whole row");
        // The check does see a hole that is out of play.
        Assert.Contains("on an obstacle", GolfCourse.HoleProblem(1, new Vector3(0f, 0.2f, 0.1f)));
        Assert.Contains("wall", GolfCourse.HoleProblem(2, new Vector3(0.9f, 0.2f, 1f)));

        // In the level the sunk ball's hole goes to the next place its random draws.
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        game.random = new Random(11);
        game.ballR!.Position = game.hole!.Position;
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(GolfCourse.NextHolePlace(new Random(11)), game.hole.LocalPosition);
    }

    [Theory]
    [InlineData(-0.6f)]
    [InlineData(-0.3f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void A_full_putt_along_the_reckoned_shot_sinks_the_ball_past_the_box(float x)
    {
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        game.hole!.LocalPosition = new Vector3(x, GolfCourse.HoleHeight, GolfCourse.HoleRow);
        rig.Putt();
        Assert.True(rig.Driver.RunUntil(() => game.sunk == 1 || game.click == 1, 8f));
        Assert.Equal(1, game.sunk);
    }

    [Fact]
    public void A_missed_ball_knocks_on_what_it_hits_and_comes_back_after_its_rolling_time()
    {
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        var rebound = game.ball!.GameObject.GetComponent<Rebound>()!;
        rig.Hold(0f, frames: 1); // straight at the box, as weak as a putt gets
        rig.Release();
        rig.Host.Step();
        float wait = game.s;
        Assert.Equal(GolfScript.RestWait + GolfScript.WaitStep, wait, 1e-4f);
        rig.Host.RunSeconds(2f);
        Assert.True(rebound.knocks >= 1, "the ball knocked on the box");
        Assert.True(game.ball.GameObject.GetComponent<AudioSource>()!.Clip == rig.Engine.Resources.LoadSound(GolfScenes.KnockClip));

        // A second press while the shot is under way neither aims nor strikes.
        rig.Hold(60f, frames: 5);
        rig.Release();
        rig.Host.Step();
        Assert.Equal(1, game.strikes);
        Assert.False(game.pointer!.GameObject.ActiveSelf);

        rig.Host.RunSeconds(wait - 2.3f);
        Assert.Equal(2, game.click);
        Assert.NotEqual(game.vector3, game.ball.Position);
        rig.Host.RunSeconds(0.4f);
        Assert.Equal(1, game.click);
        Assert.True(Vector3.Distance(game.vector3, game.ball.Position) < 0.01f, "the ball is back at its start");
        Assert.True(game.ballR!.Velocity.Length() < 1e-3f, "and lies still");
        Assert.False(game.trail!.GameObject.ActiveSelf);
        Assert.Equal(GolfScript.RestWait, game.s);
        Assert.Equal(0, game.sunk);
    }

    [Fact]
    public void A_putt_taken_after_a_sunk_ball_is_stopped_when_the_earlier_putts_wait_ends()
    {
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        rig.Hold(0f, frames: 1);
        rig.Release();
        rig.Host.Step();
        float firstWait = game.s; // 5.535 s from this strike
        double struck = rig.Engine.Time.Time;
        game.ballR!.Position = game.hole!.Position; // it drops in
        rig.Host.RunSeconds(1.2f);
        Assert.Equal((1, 1), (game.sunk, game.click));
        rig.Hold(0f, frames: 20); // straight into the block: it cannot find the cup wherever that has moved
        rig.Release();
        rig.Host.Step();
        Assert.True(rig.Driver.RunUntil(() => rig.Engine.Time.Time - struck >= firstWait - 0.1, 10f));
        Assert.Equal(2, game.click); // the second putt's own wait (over 5.5 s) is far from over
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(1, game.click); // the first putt's wait is over: the ball is stopped and back
        Assert.True(Vector3.Distance(game.vector3, game.ball!.Position) < 0.01f, "the ball is back at its start");
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void A_bot_putting_along_the_reckoned_shots_sinks_the_courses_balls_and_wins(string stage)
    {
        using var rig = GolfRig.Play(stage);
        rig.StartRound();
        var game = rig.Game;
        game.random = new Random(3);
        Assert.Equal(stage == "1" ? 2 : 1, game.goalNum);
        for (int putt = 0; putt < 8 && rig.Driver.ActiveScene == GolfScript.SceneName && game.sunk < game.goalNum; putt++)
        {
            Assert.True(rig.Driver.RunUntil(() => game.click == 1 || game.sunk == game.goalNum, 8f), "the ball is ready");
            if (game.sunk == game.goalNum) break;
            rig.Putt();
            int before = game.sunk;
            rig.Driver.RunUntil(() => game.sunk > before || game.click == 1, 8f);
        }
        Assert.Equal(game.goalNum, game.sunk);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 3f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_bot_that_keeps_putting_into_the_box_never_sinks_and_loses_when_the_60_seconds_run_out()
    {
        using var rig = GolfRig.Play();
        rig.StartRound();
        var game = rig.Game;
        for (int second = 0; second < 70 && rig.Driver.ActiveScene == GolfScript.SceneName && !game.isTimeout; second++)
        {
            if (game.click == 1)
            {
                rig.Hold(0f, frames: 20);
                rig.Release();
            }
            rig.Host.RunSeconds(1f);
        }
        Assert.True(game.isTimeout);
        Assert.Equal(0, game.sunk);
        Assert.True(game.strikes >= 8, $"{game.strikes} putts");
        Assert.Same(GameObject.Find(BaseScene.TimeBarName), game.LosingMoment.Culprit);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f));
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        Assert.Empty(rig.Driver.Faults);
    }

    [Theory]
    [InlineData("4")]
    [InlineData("0")]
    [InlineData("-1")]
    public void A_stage_table_routing_golf_to_a_course_that_is_not_built_is_a_data_error_named_by_row_and_key(string stage)
    {
        string table = Fw.Table(Fw.Row("1", "1", "11", "1", GolfScript.SceneName), Fw.Row("1", "2", "11", stage, GolfScript.SceneName));
        using var d = new GameDriver(Fw.Progress(1, 1), new Dictionary<string, string> { ["stage"] = table });
        var file = ((FileSettingsStore)d.Settings).FilePath;
        var saved = File.ReadAllBytes(file);
        d.Start();
        var window = Fw.Window();
        Assert.True(window is { IsShowing: true });
        Assert.Contains($"Jsons/stage, row 2: stage '{stage}' is not a golf course", window!.text!.Value);
        Assert.NotEqual(GolfScript.SceneName, d.ActiveScene);
        Assert.Equal(saved, File.ReadAllBytes(file));
    }

    [Fact]
    public void The_shipped_stage_table_routes_the_three_courses_once_each_in_rising_order()
    {
        using var d = new GameDriver().Start();
        var golf = d.Model.stageDic.Values.Where(r => r.sence == GolfScript.SceneName).OrderBy(r => r.Id).ToList();
        Assert.Equal(new[] { 1, 2, 3 }, golf.Select(r => r.Stage));
        Assert.All(golf, r => Assert.Equal(11, r.GameType));
    }
}

sealed class GolfRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    public GolfScript Game => GolfScript.gameInstane ?? throw new InvalidOperationException("no golf level is running");
    readonly int stage;

    GolfRig(GameDriver driver, int stage) { Driver = driver; this.stage = stage; }

    /// <summary>Starts at the menu and plays level 1, a golf level of <paramref name="stage"/>.</summary>
    public static GolfRig Play(string stage = "1")
    {
        string table = Fw.Table(Fw.Row("1", "1", "11", stage, GolfScript.SceneName), Fw.Row("1", "2", "11", stage, GolfScript.SceneName));
        var driver = new GameDriver(null, new Dictionary<string, string> { ["stage"] = table });
        driver.Start();
        var backdrop = GolfScript.gameInstane;
        Assert.NotNull(backdrop);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => GolfScript.gameInstane is { } g && g != backdrop, 3f), "the level opens");
        return new GolfRig(driver, int.Parse(stage, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Waits for the hint, taps beside the green and waits for play to begin.</summary>
    public void StartRound()
    {
        Assert.True(Driver.RunUntil(() => Game.guide_xuanzhuan is { ActiveSelf: true } && Engine.Gestures.Enabled, 4f), "the level waits for its first touch");
        Host.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f));
        Assert.True(Driver.RunUntil(() => Game.isStart, 1f), "play begins after the first touch");
    }

    public Vector2 BallOnScreen => Host.ScreenPointOf(Game.ball!.GameObject);

    public void Press() => Host.Press(BallOnScreen);

    public void Release() => Host.Release();

    /// <summary>Presses on the ball and holds for <paramref name="frames"/> frames, sliding <paramref name="slide"/> interface units sideways over the first of them.</summary>
    public void Hold(float slide, int frames)
    {
        var at = BallOnScreen;
        Host.Press(at);
        Host.Step();
        int slideFrames = Math.Min(8, frames - 1);
        float pixels = slide * Engine.Screen.CanvasScale;
        for (int i = 1; i < frames; i++)
        {
            if (i <= slideFrames) Host.MoveTo(at + new Vector2(pixels * i / slideFrames, 0f));
            Host.Step();
        }
    }

    /// <summary>A full-power putt along the shot that reaches the hole where it is now.</summary>
    public void Putt()
    {
        var shot = GolfCourse.Shot(stage, Game.hole!.LocalPosition) ?? throw new InvalidOperationException("no shot reaches the hole");
        float turn = -GolfCourse.PointerTurnFor(shot); // clockwise on the screen
        float slide = turn / GolfScript.TurnPerAxis / GolfScript.AxisPerUnit;
        Hold(slide, frames: 45);
        Release();
        Host.Step();
    }

    public void Dispose() => Driver.Dispose();
}
