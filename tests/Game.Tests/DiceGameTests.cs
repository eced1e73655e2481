/*
 * Plays the dice level end to end in a headless game, with stage and round tables written by each
 * test. DiceRig.Play goes from the menu into the level; then every round needs WaitForRound and
 * StartRound before dice count. From there a test either shakes the virtual accelerometer and lets
 * physics settle the dice, or sets their rotations with Pose and calls checkSaiziNum itself for an
 * exact result. The running level is reached through the static RollDice_Game.gameInstane, and
 * progress is read from its currNum, the number of rounds cleared.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.DiceRolling;
using Fidgetorium.Game.Games.IronBall;

namespace Fidgetorium.Game.Tests;

/// <summary>The dice level played through the real game: started from the menu, rolled with the virtual accelerometer.</summary>
public class DiceGameTests
{
    [Fact]
    public void A_bot_shaking_until_each_task_is_met_clears_every_round_and_wins()
    {
        // Each tuple is play type, m and n: type 1 asks for a total over m, type 2 for m dice
        // showing n, type 3 here for a pair. The 300 seconds keep the clock from ending a run of
        // unlucky rolls.
        using var rig = DiceRig.Play(DiceRig.Table(300, (1, 8, 0), (2, 1, 6), (3, 2, 0)));
        for (int round = 0; round < 3; round++)
        {
            rig.WaitForRound();
            Assert.Equal(new[] { "Roll a total over 8", "Roll a 6 on any die", "Roll a pair" }[round], rig.Game.taskTipTxt!.Value);
            rig.StartRound();
            int rolls = rig.ShakeUntilCleared(round + 1);
            Assert.True(rolls >= 1);
            // Applies the rule again to the faces the game stored, so a round cleared on the wrong
            // faces fails here.
            Assert.True(DiceRules.Meets(rig.Game.PlayType, rig.Game.currDiceItem!.M, rig.Game.currDiceItem.N, rig.Game.diceNums),
                $"the read faces {string.Join(",", rig.Game.diceNums)} meet the task");
            foreach (var name in new[] { "saizi1", "saizi2", "saizi3" })
                Assert.Equal(rig.Game.diceNums[name[^1] - '1'], GameObject.Find(name)!.GetComponent<RollDice_Dice>()!.GetDiceCount());
        }
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        var names = rig.Driver.EventNames();
        // One "start" is logged per round, but the roll count only once for the whole level.
        Assert.Equal(3, names.Count(n => n == "start"));
        Assert.Single(names, n => n.StartsWith("roll_times_", StringComparison.Ordinal));
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_phone_held_still_never_rolls_and_a_small_change_starts_a_roll_that_pushes_nothing()
    {
        using var rig = DiceRig.Play(DiceRig.Table(60, (1, 5, 0)));
        rig.WaitForRound();
        rig.Host.Tilt(new Vector3(0.6f, 0.5f, -0.62f));
        rig.StartRound();
        rig.Host.RunSeconds(0.5f);
        // Taken after half a second so that the dice have settled in the tilted tray; the
        // positions two seconds later must match exactly.
        var before = rig.DicePositions();
        rig.Host.RunSeconds(2f); // tilted but held still: the x reading does not change
        Assert.False(rig.Game.rockStart);
        Assert.Equal(before, rig.DicePositions());

        rig.Host.Tilt(new Vector3(0f, 0.05f, -1f));
        rig.Host.Step();
        rig.Host.Tilt(new Vector3(0.08f, 0.05f, -1f)); // a change of 0.08 is a shake, but both readings are in the dead zone
        rig.Host.Step();
        Assert.True(rig.Game.rockStart);
        rig.Host.RunSeconds(0.5f);
        foreach (var (a, b) in before.Zip(rig.DicePositions())) Assert.True(Vector3.Distance(a, b) < 1e-3f, "no die was pushed");
    }

    [Fact]
    public void The_dice_sound_starts_at_most_once_a_second()
    {
        // Over 17 can only be met by three sixes, so the round is very unlikely to end while the
        // sound is being timed.
        using var rig = DiceRig.Play(DiceRig.Table(60, (1, 17, 0)));
        rig.WaitForRound();
        rig.StartRound();
        var audio = rig.Game.audioSource!;
        rig.Host.Shake();
        rig.Host.Step(2);
        Assert.Equal(rig.Engine.Resources.LoadSound(RollDice_Game.DiceClip), audio.Clip);
        long first = rig.Game.lastTime;
        rig.Host.RunSeconds(0.5f);
        rig.Host.Shake();
        rig.Host.Step(3);
        Assert.Equal(first, rig.Game.lastTime); // pushed again, but the rattle is not restarted
        rig.Host.RunSeconds(0.7f);
        rig.Host.Shake();
        rig.Host.Step(3);
        // The third shake comes more than 1.2 s after the first, past the gap, so the stored start
        // time has to move on.
        Assert.True(rig.Game.lastTime - first > RollDice_Game.SoundGap);
    }

    [Fact]
    public void Rolls_are_read_only_when_every_die_lies_flat_and_a_miss_says_so()
    {
        using var rig = DiceRig.Play(DiceRig.Table(60, (2, 1, 6), (1, 10, 0)));
        rig.WaitForRound();
        rig.StartRound();
        var g = rig.Game;
        int shakes = rig.Engine.Input.VibrationCount;
        // Set by hand because Pose turns the dice without a shake, and the checks below need an
        // open roll to see whether it is closed.
        g.rockStart = true;

        // Two dice lie flat and the third is tilted by 45 degrees. One unreadable die is enough to
        // leave the whole roll uncounted.
        rig.Pose(DiceRig.One, DiceRig.Five, DiceRig.Edge);
        g.checkSaiziNum();
        Assert.True(g.rockStart, "a leaning die keeps the roll open");
        Assert.Equal(0, g.rockTimes);

        rig.Pose(DiceRig.One, DiceRig.Five, DiceRig.Five); // no six
        g.checkSaiziNum();
        Assert.False(g.rockStart);
        Assert.Equal(1, g.rockTimes);
        Assert.Equal(0, g.currNum);
        Assert.Equal(shakes + 1, rig.Engine.Input.VibrationCount);
        Assert.Equal(rig.Engine.Resources.LoadSound(RollDice_Game.MissClip), g.audioSource!.Clip);
        var verdict = g.verdict!;
        Assert.False(verdict.LastWasHit);
        Assert.Equal("0/1", GameObject.Find(RollDice_Game.PointName)!.GetComponentInChildren<Text>()!.Value); // no die shows the six
        Assert.Equal(RollVerdict.MissCaption, verdict.caption!.Value);
        rig.Host.Step(4);
        Assert.True(MathF.Abs(verdict.ShakeOffset) > 1f, "a miss shakes the badge");

        rig.Pose(DiceRig.Six, DiceRig.Five, DiceRig.Five);
        g.checkSaiziNum();
        Assert.Equal(1, g.currNum);
        Assert.True(verdict.LastWasHit);
        Assert.True(verdict.glow!.GameObject.ActiveSelf, "a hit glows");
        Assert.Equal(rig.Engine.Resources.LoadSound(TiltKit.CheerClip), verdict.cheer!.Clip); // and cheers
        Assert.Equal(RollVerdict.HitCaption, verdict.caption.Value);
        Assert.False(g.isStart, "the clock waits for the next round");

        rig.WaitForRound();
        Assert.Equal("Roll a total over 10", g.taskTipTxt!.Value);
        rig.StartRound();
        rig.Pose(DiceRig.One, DiceRig.Five, DiceRig.Five); // 1 + 5 + 5 = 11 > 10, shown above the tray
        // Fetched before the check, because clearing this last round hides the interface the badge
        // belongs to.
        var point = GameObject.Find(RollDice_Game.PointName)!;
        g.checkSaiziNum();
        Assert.Equal(g.BadgePlace(), point.Transform.Position);
        var badge = point.GetComponent<RectTransform>()!.GetScreenRect();
        var cam = Camera.MainOf(rig.Engine)!;
        foreach (var die in g.blockDic.Values)
        {
            var box = die.GetComponent<MeshRenderer>()!.Bounds;
            // Starts at the lowest value so that the first corner always replaces it. Screen Y
            // grows upward, so the largest value is the die's top edge.
            float top = float.MinValue; // the highest screen point of the die's box
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose the corner: c = 5 gives 5 % 2 = 1 for max X, 5 / 2 %
                // 2 = 0 for min Y and 5 / 4 = 1 for max Z. Going from 0 to 7 visits all eight
                // corners.
                var corner = new Vector3(c % 2 == 0 ? box.Min.X : box.Max.X, c / 2 % 2 == 0 ? box.Min.Y : box.Max.Y, c / 4 == 0 ? box.Min.Z : box.Max.Z);
                top = MathF.Max(top, cam.WorldToScreenPoint(corner).Y);
            }
            Assert.True(badge.YMin > top, $"the badge ({badge}) is clear above {die.Name} (top {top})");
        }
        Assert.Equal("11", point.GetComponentInChildren<Text>(true)!.Value); // the interface is hidden behind the result screen now
        Assert.Equal(2, g.currNum);
        rig.Host.Step(2);
        Assert.Equal(BaseScene.ResultScene, rig.Driver.ActiveScene);
        // Three flat throws were read in this level, one miss and two hits, so the number in the
        // event name is not the total of reads.
        Assert.Contains("roll_times_1", rig.Driver.EventNames());
    }

    [Fact]
    public void The_level_is_lost_only_when_the_clock_runs_out()
    {
        // The clock has 3 seconds and the task needs 18, so the posed 6 + 6 + 5 = 17 falls short
        // by one and shows that the comparison is strict.
        using var rig = DiceRig.Play(DiceRig.Table(3, (1, 17, 0)));
        rig.WaitForRound();
        rig.StartRound();
        rig.Pose(DiceRig.Six, DiceRig.Six, DiceRig.Five); // 17 is not above 17
        rig.Game.rockStart = true;
        rig.Game.checkSaiziNum();
        Assert.Equal(0, rig.Game.currNum);
        Assert.Equal("17", GameObject.Find(RollDice_Game.PointName)!.GetComponentInChildren<Text>()!.Value);
        rig.Host.RunSeconds(2f);
        // Still in the level after a miss and two seconds of play, so a failed roll alone does not
        // end it.
        Assert.Equal(RollDice_Game.SceneName, rig.Driver.ActiveScene);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 6f), "the clock ends the level");
        Assert.False(rig.Driver.Model.matchResult);
        // The roll count is logged for a won level, not for a lost one.
        Assert.DoesNotContain(rig.Driver.EventNames(), n => n.StartsWith("roll_times_", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_die_carries_the_pips_of_the_face_table()
    {
        using var rig = DiceRig.Play(DiceRig.Table(60, (1, 5, 0)));
        for (int i = 1; i <= 3; i++)
        {
            var die = GameObject.Find("saizi" + i)!;
            // Indexed by face number. Slot 0 must stay empty, because FaceAxes holds the six faces
            // at 1 to 6.
            var counts = new int[7];
            for (int c = 0; c < die.Transform.ChildCount; c++)
            {
                var p = die.Transform.GetChild(c).LocalPosition;
                // The coordinate beyond 0.4 tells which face a pip sits on, and its sign tells
                // which side; if neither X nor Y is that far out, the pip is taken to be on Z. A
                // pip at x = -0.5 gives the axis (-1, 0, 0).
                var axis = MathF.Abs(p.X) > 0.4f ? new Vector3(MathF.Sign(p.X), 0, 0) : MathF.Abs(p.Y) > 0.4f ? new Vector3(0, MathF.Sign(p.Y), 0) : new Vector3(0, 0, MathF.Sign(p.Z));
                // An axis missing from the table gives index -1 and throws, so a misplaced pip
                // cannot pass unnoticed.
                counts[Array.IndexOf(DiceRules.FaceAxes, axis)]++;
            }
            Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, counts);
        }
    }

    [Fact]
    public void Each_die_draws_with_its_pips_merged_and_rolls_without_a_rebuild()
    {
        using var rig = DiceRig.Play(DiceRig.Table(60, (1, 5, 0)));
        rig.WaitForRound();
        var queue = new RenderQueue();
        queue.Build(rig.Engine);
        var draws = queue.Passes.SelectMany(p => p.Opaque.Concat(p.Transparent)).ToList();
        Assert.InRange(draws.Count, 3 * 3 + 1, 3 * 3 + 4); // a body, plum pips and the berry pip per die; the table and the tray
        // Turning the dice between two builds is the point of the test: the merged meshes must be
        // reused, with only their matrices changing.
        rig.Pose(DiceRig.Six, DiceRig.Five, DiceRig.Edge);
        queue.Build(rig.Engine);
        Assert.Equal(0, queue.StaticRebuilds);
        for (int i = 1; i <= 3; i++)
        {
            var die = GameObject.Find("saizi" + i)!;
            var batch = die.GetComponent<StaticBatch>()!;
            // Sorted by name, so the order in which the batch made its parts does not matter.
            Assert.Equal(new[] { "die", "pip", "pip_one" }, batch.Parts.Select(p => p.Material.Name).Order());
            Assert.Equal(1 + 21, batch.Parts.Sum(p => p.MemberCount)); // the body and 1 + 2 + … + 6 pips
            // Finds this die's draws by mesh, as a draw carries no name. There must be one for
            // each of the three merged parts, each placed by the die's current matrix.
            var mine = queue[0].Opaque.Where(d => batch.Parts.Any(p => p.Mesh == d.Mesh)).ToList();
            Assert.Equal(3, mine.Count);
            Assert.All(mine, d => Assert.Equal(die.Transform.LocalToWorldMatrix, d.World));
        }
    }
}

/// <summary>
/// Owns the running game for one test and offers the steps of a level as calls that assert when the
/// expected state does not arrive in time.
/// </summary>
sealed class DiceRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up anew on each use, since opening a level replaces the static instance; a stored
    /// reference could point at a level that is gone.
    /// </summary>
    public RollDice_Game Game => RollDice_Game.gameInstane ?? throw new InvalidOperationException("no dice level is running");

    DiceRig(GameDriver driver) { Driver = driver; }

    /// <summary>
    /// Both stage rows lead to stage 1 of the dice scene, so the round table passed to Play serves
    /// either of them.
    /// </summary>
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"9\",\"sence\":\"RollDice\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"9\",\"sence\":\"RollDice\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>A "rolldice" table of stage 1, one round per (playType, m, n).</summary>
    public static string Table(int totalTime, params (int Type, int M, int N)[] rounds) =>
        "{\"Datas\":[" + string.Join(",", rounds.Select((r, i) =>
            $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{rounds.Length}\",\"totalTime\":\"{totalTime}\",\"playType\":\"{r.Type}\",\"m\":\"{r.M}\",\"n\":\"{r.N}\"}}")) + "]}";

    /// <summary>
    /// The menu already has a dice scene running behind it, so an instance exists before the match
    /// is clicked. Waiting for a different one keeps the tests from driving that backdrop instead
    /// of the level.
    /// </summary>
    public static DiceRig Play(string table)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage, ["rolldice"] = table });
        driver.Start();
        var backdrop = RollDice_Game.gameInstane;
        Assert.NotNull(backdrop);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => RollDice_Game.gameInstane is { } g && g != backdrop, 3f), "the level opens");
        return new DiceRig(driver);
    }

    /// <summary>Runs until the round shows its hint and waits for the first touch.</summary>
    public void WaitForRound() =>
        Assert.True(Driver.RunUntil(() => Game.taskTipTxt != null && Game.guide_xuanzhuan is { ActiveSelf: true } && !Game.isStart && Engine.Gestures.Enabled, 4f), "the round waits for its first touch");

    /// <summary>The first touch; the task line glides to its place and the play starts.</summary>
    public void StartRound()
    {
        Host.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f));
        Assert.True(Driver.RunUntil(() => Game.isStart, 2f), "the round starts");
    }

    /// <summary>Shakes, waits for the dice to be read, and repeats until <paramref name="cleared"/> rounds are done.</summary>
    public int ShakeUntilCleared(int cleared)
    {
        // The limit turns a task that is never met into a failure instead of an endless loop. The
        // number returned includes the roll that cleared the round.
        for (int roll = 1; roll <= 40; roll++)
        {
            Host.Shake();
            Host.Step(2);
            Assert.True(Game.rockStart, "a shake starts a roll");
            // A die can come to rest leaning on a wall or on another die; the roll then stays open and a
            // player shakes again.
            Assert.True(Driver.RunUntil(() => !Game.rockStart || Game.currNum >= cleared || Leaning(), 8f), "the dice come to rest and are read");
            // Checked after every roll, so a die that was pushed through a wall or thrown out
            // fails at once and not as a puzzling missed task later.
            Assert.True(DicePositions().All(p => MathF.Abs(p.X) < 3.3f && MathF.Abs(p.Z) < 3.9f && p.Y < 2.6f), "the dice stay in the tray");
            if (Game.currNum >= cleared) return roll;
        }
        throw new InvalidOperationException("40 rolls did not meet the task");
    }

    /// <summary>All three dice asleep and at least one of them on no face.</summary>
    bool Leaning()
    {
        // Both conditions in the return are needed: a die in mid-tumble may show no face either,
        // and without the sleep check the bot would shake again before the roll had ended.
        var dice = Enumerable.Range(1, 3).Select(i => GameObject.Find("saizi" + i)!).ToList();
        return dice.All(d => d.GetComponent<Rigidbody>()!.IsSleeping) && dice.Any(d => d.GetComponent<RollDice_Dice>()!.GetDiceCount() == 0);
    }

    /// <summary>
    /// Ordered by die number, so two snapshots can be paired die by die.
    /// </summary>
    public List<Vector3> DicePositions() => Enumerable.Range(1, 3).Select(i => GameObject.Find("saizi" + i)!.Transform.Position).ToList();

    /// <summary>
    /// Euler angles that put the named face up. Edge stops halfway between two faces, so
    /// GetDiceCount finds none and returns 0.
    /// </summary>
    public static readonly Vector3 One = Vector3.Zero, Five = new(0, 0, 90), Six = new(180, 0, 0), Edge = new(0, 0, 45);

    /// <summary>Turns the three dice by these Euler angles (a stand-in for a roll that ended so).</summary>
    public void Pose(params Vector3[] eulers)
    {
        // Needs three angles, in die order. Only the rotation changes and no time passes, so the
        // check should follow before physics can move a leaning die.
        for (int i = 0; i < 3; i++) GameObject.Find("saizi" + (i + 1))!.Transform.Rotation = Rotation.Euler(eulers[i]);
    }

    /// <summary>
    /// The rig owns the driver it was given, so disposing the rig ends the game.
    /// </summary>
    public void Dispose() => Driver.Dispose();
}
