/*
 * Plays petal levels with real pointer input and checks pulling, dropping, the hopping of the
 * bees, and both ways to lose. PetalRig builds the tables, opens the level from the menu and
 * offers the gestures; its PullSafelyUntil is the bot that wins. A test calls Play, then
 * WaitForRound, and then starts the round with StartRound or with its first touch on a petal. From
 * there it steps the host and reads PullOffPetals_Game, the drag on a petal or the bee. State is
 * shared through the game's static instance, so one driver is disposed before the next begins.
 */
using System.Globalization;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.PetalPulling;

namespace Fidgetorium.Game.Tests;

/// <summary>The petal level played through the real game: started from the menu, petals pulled with pointer drags.</summary>
public class PetalGameTests
{
    /// <summary>
    /// Two rounds share 90 s: the first flower has no bee, the second three. All twelve petals of
    /// the second must still go, so the bot has to wait until the bees have left their petals.
    /// </summary>
    [Fact]
    public void A_bot_pulling_only_bee_free_petals_clears_both_flowers_and_wins()
    {
        using var rig = PetalRig.Play(PetalRig.Table(90, 0, 3));
        rig.WaitForRound();
        Assert.Empty(rig.Game.canUseBees);
        Assert.Equal(2, GameObject.Find("goal_icon")!.Transform.ChildCount); // one round icon a flower
        int pulls = rig.PullSafelyUntil(() => rig.Game.currNum == 1);
        Assert.Equal(12, pulls); // no bee: every petal once
        Assert.Equal(rig.Engine.Resources.LoadSound(PullOffPetals_Game.FlowerClip), rig.Game.audioSource!.Clip); // a chime for the cleared flower
        int timeAfterFirst = rig.Game.currTime;

        rig.WaitForRound();
        Assert.Equal(3, rig.Game.canUseBees.Count);
        // A petal with a bee on it carries the red tag, so tags and bees must agree in number.
        Assert.Equal(3, rig.Game.blockDic.Values.Count(p => p.CompareTag(PullOffPetals_Game.RedTag)));
        Assert.Equal(timeAfterFirst, rig.Game.currTime); // the clock carries over and waits for the first touch
        foreach (var petal in rig.Game.blockDic.Values)
        {
            var drag = petal.GetComponent<PullOffPetals_Drag>()!;
            Assert.True(Vector3.Distance(drag.defaultPosition, petal.Transform.Position) < 1e-4f, $"{petal.Name} is back in its place");
            // A quaternion and its negative describe the same rotation, so the absolute dot
            // product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(drag.defaultQuaternion, petal.Transform.Rotation)) > 0.9999f, $"{petal.Name} is turned as on the flower");
            Assert.True(petal.GetComponent<SpriteRenderer>()!.Enabled);
        }
        rig.PullSafelyUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene);

        Assert.True(rig.Driver.Model.matchResult);
        Assert.True(rig.Game.flights > 0, "the bees hopped");
        var names = rig.Driver.EventNames();
        // Events number the flowers from 0 here but from 1 in finish_flower, and the picks of a
        // flower count up from 1 to 12 in order.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => "pick_0_" + i.ToString(CultureInfo.InvariantCulture)), names.Where(n => n.StartsWith("pick_0_", StringComparison.Ordinal)));
        Assert.Equal(12, names.Count(n => n.StartsWith("pick_1_", StringComparison.Ordinal)));
        Assert.Equal(new[] { "finish_flower_1", "finish_flower_2" }, names.Where(n => n.StartsWith("finish_flower_", StringComparison.Ordinal)));
        Assert.Equal(2, names.Count(n => n == "start"));
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// Pulling the petal does not lose yet. The bee leaves at once and the take-offs stop, but the
    /// loss waits until the petal has sunk below DropLine.
    /// </summary>
    [Fact]
    public void A_bot_pulling_a_petal_with_a_bee_loses_when_that_petal_lands()
    {
        using var rig = PetalRig.Play(PetalRig.Table(60, 4));
        rig.WaitForRound();
        // Starting the round beforehand gets the take-offs going, so that the later check of
        // FlyPending shows that the pull stopped them.
        rig.StartRound();
        var beePetal = rig.Game.canUseBees[0].Transform.Parent!.GameObject;
        var bee = beePetal.Transform.GetChild(0).GameObject.GetComponent<PullOffPetals_Bee>()!;
        // The counter runs on for the whole engine, so the loss is measured as one more than this
        // value.
        int shakes = rig.Engine.Input.VibrationCount;

        rig.Pull(beePetal);
        Assert.True(bee.isFly, "the bee flies off the pulled petal");
        Assert.DoesNotContain(bee.GameObject, rig.Game.canUseBees);
        Assert.False(rig.Game.FlyPending, "the take-offs stop");
        Assert.Equal(0, beePetal.Transform.ChildCount);
        Assert.True(rig.Driver.RunUntil(() => rig.Game.isClickRed, 3f), "the petal lands");
        Assert.True(beePetal.Transform.Position.Y < PullOffPetals_Game.DropLine);
        Assert.Same(beePetal, rig.Game.LosingMoment.Culprit);
        Assert.Equal(rig.Engine.Resources.LoadSound(PullOffPetals_Game.RedClip), rig.Game.audioSource!.Clip);
        Assert.Equal(shakes + 1, rig.Engine.Input.VibrationCount);
        // The petal that loses the game is not added to the count of pulled petals.
        Assert.Equal(0, rig.Game.currPetals);

        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f));
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(PullOffPetals_Game.BeePetalReason, rig.ReasonLine());
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// The drag's state is 0 at rest, 1 in the hand and 2 once let go away from the flower. The
    /// first half ends within LetGoDistance and returns to 0, the second goes beyond it and ends in
    /// the fall.
    /// </summary>
    [Fact]
    public void A_petal_follows_the_drag_stays_when_let_go_at_its_place_and_falls_when_let_go_away()
    {
        using var rig = PetalRig.Play(PetalRig.Table(60, 0));
        rig.WaitForRound();
        var petal = rig.Game.Petal(4);
        var drag = petal.GetComponent<PullOffPetals_Drag>()!;
        var body = petal.GetComponent<Rigidbody>()!;
        var home = petal.Transform.Position;
        var at = rig.Host.ScreenPointOf(petal);
        var grip = at + new Vector2(5, -3); // off the petal's centre: the petal keeps that offset

        // Out and nearly back: let go 0.05 from its place, it stays there, on the flower.
        rig.Host.Press(grip);
        rig.Host.Step();
        var first = grip + new Vector2(40, 30);
        rig.Host.MoveTo(first);
        rig.Host.Step();
        Assert.Equal(1, drag.state);
        Assert.True(Vector3.Distance(home, petal.Transform.Position) < 1e-4f); // the drag starts where the finger is: no jump
        var second = grip + new Vector2(90, -20);
        rig.Host.MoveTo(second);
        rig.Host.Step();
        // The movement is measured from the first drag point, since the offset between finger and
        // petal is fixed there and not at the press.
        Assert.True(Vector3.Distance(petal.Transform.Position - home, rig.WorldAt(second) - rig.WorldAt(first)) < 1e-3f, "the petal follows the finger");
        // The petal sits at the finger's point less deltaPosition, so adding that offset puts the
        // petal itself, not the finger, 0.05 from home.
        rig.Host.MoveTo(rig.ScreenAt(home + drag.deltaPosition + new Vector3(0.05f, 0, 0)));
        rig.Host.Step();
        rig.Host.Release();
        // Half a second of steps would show a fall if gravity had been switched on.
        rig.Host.Step(30);
        Assert.Equal(0, drag.state);
        Assert.True(body.IsKinematic && !body.UseGravity);
        // The lower bound shows that the petal stays where it was let go and does not snap back to
        // its exact place.
        Assert.InRange(Vector3.Distance(petal.Transform.Position, home), 0.03f, PullOffPetals_Drag.LetGoDistance);
        Assert.True(rig.Game.isStart, "the drag's touch started the round");

        // Taken again and let go away from the flower: it falls, sounds, and is counted once below the drop line.
        rig.Pull(petal);
        Assert.Equal(2, drag.state);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.True(petal.GetComponent<Collider>()!.IsTrigger, "a falling petal passes through the flower");
        Assert.Equal(rig.Engine.Resources.LoadSound(PullOffPetals_Game.PickClip), drag.audioSource!.Clip);
        Assert.True(drag.audioSource.IsPlaying);
        Assert.False(rig.Game.canUseHuaBanDic.ContainsKey(petal.Name));
        float y = petal.Transform.Position.Y;
        rig.Host.Step(10);
        Assert.True(petal.Transform.Position.Y < y - 0.1f, "it falls");
        // The count changes when isDrop is set below the drop line, not at the release. Coming to
        // rest later must leave it at 1.
        Assert.True(rig.Driver.RunUntil(() => drag.isDrop, 3f));
        Assert.Equal(1, rig.Game.currPetals);
        // A dropped petal takes the red tag too, so it no longer passes for a free one.
        Assert.True(petal.CompareTag(PullOffPetals_Game.RedTag));
        Assert.Equal("1 / 12", GameObject.Find(PullOffPetals_Game.PetalCountName)!.GetComponent<Text>()!.Value);
        Assert.True(rig.Driver.RunUntil(() => body.IsKinematic, 3f), "out of sight it comes to rest");
        Assert.False(petal.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(1, rig.Game.currPetals);
    }

    /// <summary>
    /// The rows sit on both sides of each step. Stages 1 and 2 wait 1 s down to 11 petals, 0.8 s at
    /// 10 and 9, 0.6 s at 8 and 7, and 0.4 s from 6 on. From stage 3 the first steps come earlier:
    /// 0.8 s already at 11 and 0.6 s at 9.
    /// </summary>
    public static TheoryData<int, int, float> Rhythm => new()
    {
        // stage, petals remaining, wait before the next take-off
        { 1, 12, 1f }, { 1, 11, 1f }, { 1, 10, 0.8f }, { 1, 9, 0.8f }, { 1, 8, 0.6f }, { 1, 7, 0.6f }, { 1, 6, 0.4f }, { 1, 1, 0.4f },
        { 2, 11, 1f }, { 2, 9, 0.8f }, { 2, 6, 0.4f },
        { 3, 12, 1f }, { 3, 11, 0.8f }, { 3, 10, 0.8f }, { 3, 9, 0.6f }, { 3, 7, 0.6f }, { 3, 6, 0.4f }, { 7, 11, 0.8f }, { 7, 2, 0.4f },
    };

    [Theory, MemberData(nameof(Rhythm))]
    public void The_bees_hop_quicker_as_the_petals_go(int stage, int remaining, float wait) =>
        Assert.Equal(wait, PullOffPetals_Game.FlyDelay(stage, remaining));

    /// <summary>
    /// Eleven bees on twelve petals leave one free petal, so the target of each hop is known in
    /// advance: the petal that the bee before it left.
    /// </summary>
    [Fact]
    public void A_bee_hops_to_the_one_free_petal_never_back_to_its_own_and_takes_off_again_after_the_wait()
    {
        using var rig = PetalRig.Play(PetalRig.Table(60, 11));
        rig.WaitForRound();
        rig.StartRound();
        var game = rig.Game;
        game.currPetals = 6; // stage 1 with six petals left: a take-off 0.4 s after each landing
        // The first wait is still the one second of a full flower; the shorter delay shows from
        // the first landing on.
        Assert.True(rig.Driver.RunUntil(() => game.flights == 1, 1.2f), "the first bee takes off a second after the first touch");
        for (int hop = 0; hop < 5; hop++)
        {
            // Single also checks that exactly one bee is in the air, as it throws for none or for
            // two.
            var bee = Enumerable.Range(1, 12).Select(game.Bee).Single(b => b.InFlight);
            var target = bee.FlightTarget!;
            // It aimed at the one petal that was free; the petal it left is free now beside it.
            var left = game.canUseHuaBanDic.Values.Single(p => p != target);
            Assert.True(game.canUseHuaBanDic.ContainsKey(target.Name));
            Assert.True(left.CompareTag(PullOffPetals_Game.FreeTag));
            Assert.Equal(0, left.Transform.ChildCount);
            Assert.True(rig.Driver.RunUntil(() => !bee.InFlight, 1f));
            Assert.Same(target, bee.Transform.Parent!.GameObject); // landed, on the petal it aimed at
            Assert.True(target.CompareTag(PullOffPetals_Game.RedTag));
            Assert.Same(left, game.canUseHuaBanDic.Values.Single());
            Assert.Contains(bee.GameObject, game.canUseBees);
            double landed = rig.Engine.Time.Time;
            // The count is hop + 1 during this flight, so hop + 2 marks the next take-off: 2 on
            // the first pass, 6 on the last.
            Assert.True(rig.Driver.RunUntil(() => game.flights == hop + 2, 1f));
            // The window around 0.4 s allows for whole frames of about 0.017 s at either end.
            Assert.InRange(rig.Engine.Time.Time - landed, 0.39, 0.42); // 0.4 s of game time, to the frame
        }
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// With eleven bees the held petal is the only place to land, so the first bee must aim at it.
    /// The finger stays down until the loss is seen, which shows that the landing decides it and
    /// not the release.
    /// </summary>
    [Fact]
    public void A_bee_landing_on_the_petal_being_held_loses_at_once()
    {
        using var rig = PetalRig.Play(PetalRig.Table(60, 11));
        rig.WaitForRound();
        var held = rig.Game.canUseHuaBanDic.Values.Single();
        var at = rig.Host.ScreenPointOf(held);
        // This press is the first touch of the round as well, so it starts the wait for the first
        // take-off and StartRound is not needed.
        rig.Host.Press(at);
        rig.Host.Step();
        rig.Host.MoveTo(at + new Vector2(12, 12));
        rig.Host.Step();
        Assert.Equal(1, held.GetComponent<PullOffPetals_Drag>()!.state);
        Assert.True(rig.Driver.RunUntil(() => rig.Game.flights == 1, 1.2f));
        var bee = Enumerable.Range(1, 12).Select(rig.Game.Bee).Single(b => b.InFlight);
        Assert.Same(held, bee.FlightTarget); // the only free petal is the one in the hand

        Assert.True(rig.Driver.RunUntil(() => rig.Game.isClickRed, 1f));
        Assert.True(bee.isFly, "the bee does not settle on a held petal");
        Assert.DoesNotContain(bee.GameObject, rig.Game.canUseBees);
        Assert.Same(held, rig.Game.LosingMoment.Culprit);
        Assert.Equal(rig.Engine.Resources.LoadSound(PullOffPetals_Game.RedClip), rig.Game.audioSource!.Clip);
        rig.Host.Release();
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f));
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(PullOffPetals_Game.BeeLandedReason, rig.ReasonLine());
    }

    /// <summary>
    /// The two ends of the range: with no bee the chain of take-offs stops after its first wait,
    /// with twelve there is no free petal to aim at. Such a bee flies to AwayPoint and drops out of
    /// canUseBees, and the petal it left becomes the free one for the next hop.
    /// </summary>
    [Fact]
    public void Flights_end_quietly_without_a_bee_and_a_bee_with_nowhere_to_land_leaves_the_flower()
    {
        using (var rig = PetalRig.Play(PetalRig.Table(60, 0)))
        {
            rig.WaitForRound();
            rig.StartRound();
            Assert.True(rig.Game.FlyPending);
            // Just over the first wait of 1 s, so the take-off has come due and found no bee.
            rig.Host.RunSeconds(1.1f);
            Assert.False(rig.Game.FlyPending, "no bee to take off: the chain ends");
            rig.Host.RunSeconds(2f);
            Assert.Equal(0, rig.Game.flights);
            Assert.Equal(PullOffPetals_Game.SceneName, rig.Driver.ActiveScene);
        }
        using (var rig = PetalRig.Play(PetalRig.Table(60, 12)))
        {
            rig.WaitForRound();
            rig.StartRound();
            Assert.True(rig.Driver.RunUntil(() => rig.Game.flights == 1, 1.2f));
            var bee = Enumerable.Range(1, 12).Select(rig.Game.Bee).Single(b => b.InFlight);
            Assert.Null(bee.FlightTarget);
            var freed = rig.Game.canUseHuaBanDic.Values.Single(); // its own petal, free now
            Assert.True(freed.CompareTag(PullOffPetals_Game.FreeTag));
            Assert.Equal(11, rig.Game.canUseBees.Count);
            Assert.True(rig.Driver.RunUntil(() => !bee.InFlight, 1f));
            Assert.True(Vector3.Distance(PullOffPetals_Game.AwayPoint, bee.Transform.Position) < 1e-4f);
            Assert.DoesNotContain(bee.GameObject, rig.Game.canUseBees);
            Assert.True(rig.Game.FlyPending, "the take-offs go on");
            // Twelve petals remain, so the next take-off is again due 1 s after the first bee has
            // gone.
            Assert.True(rig.Driver.RunUntil(() => rig.Game.flights == 2, 1.2f));
            Assert.Empty(rig.Driver.Faults);
        }
    }

    [Fact]
    public void A_sitting_bee_wobbles_a_hopping_bee_arcs_over_its_path_and_both_freeze_with_the_pause()
    {
        using var rig = PetalRig.Play(PetalRig.Table(60, 1));
        rig.WaitForRound();
        var beeGo = rig.Game.canUseBees[0];
        var bee = beeGo.GetComponent<PullOffPetals_Bee>()!;
        var look = beeGo.GetComponent<PullOffPetals_BeeLook>()!.body!.Transform;
        var turns = new List<float>();
        // Euler angles may be given as 0 to 360, so those above 180 are shifted to negative ones:
        // 355 becomes -5. Without this a small swing around zero would look almost 360 wide.
        for (int i = 0; i < 30; i++) { rig.Host.Step(); turns.Add(look.LocalEulerAngles.Z > 180 ? look.LocalEulerAngles.Z - 360 : look.LocalEulerAngles.Z); }
        Assert.True(turns.Max() - turns.Min() > 4f, "a sitting bee wobbles");
        // The extra 0.1 covers rounding in the conversion from rotation to degrees.
        Assert.All(turns, t => Assert.InRange(t, -PullOffPetals_BeeLook.WobbleDegrees - 0.1f, PullOffPetals_BeeLook.WobbleDegrees + 0.1f));
        Assert.True(Vector3.Distance(beeGo.Transform.Position, bee.defaultPosition) < 1e-4f); // the wobble is the picture's: the bee stays on its seat

        rig.StartRound();
        Assert.True(rig.Driver.RunUntil(() => bee.InFlight, 1.2f));
        var lifts = new List<(float Progress, float Lift)>();
        // Samples after each step until the landing, pairing the progress of the flight with the
        // height of the picture at that moment.
        while (bee.InFlight) { rig.Host.Step(); lifts.Add((bee.FlightProgress, beeGo.GetComponent<PullOffPetals_BeeLook>()!.Lift)); }
        var middle = lifts.Where(l => l.Progress is > 0.4f and < 0.6f).ToList();
        // Needed because the check over all samples would also pass on an empty list.
        Assert.NotEmpty(middle);
        Assert.All(middle, l => Assert.InRange(l.Lift, PullOffPetals_BeeLook.HopHeight * 0.8f, PullOffPetals_BeeLook.HopHeight * 1.1f));
        rig.Host.Step();
        Assert.InRange(beeGo.GetComponent<PullOffPetals_BeeLook>()!.Lift, -0.05f, 0.05f); // down on the petal

        rig.Engine.Time.TimeScale = 0f;
        // One step with the time scale at 0 comes first, so the two values are taken after the
        // stop has reached the picture.
        rig.Host.Step();
        var frozen = look.LocalRotation;
        var place = beeGo.Transform.Position;
        rig.Host.Step(20);
        Assert.Equal(frozen, look.LocalRotation);
        Assert.True(Vector3.Distance(place, beeGo.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// A pause has to hold back the touch as well as the drag: the petal stays at rest and the
    /// round remains unstarted.
    /// </summary>
    [Fact]
    public void Petals_ignore_drags_while_the_game_is_paused()
    {
        using var rig = PetalRig.Play(PetalRig.Table(60, 0));
        rig.WaitForRound();
        var petal = rig.Game.Petal(7);
        var home = petal.Transform.Position;
        rig.Driver.Model.isTemporaryStop = true;
        rig.Pull(petal);
        Assert.Equal(0, petal.GetComponent<PullOffPetals_Drag>()!.state);
        Assert.True(Vector3.Distance(home, petal.Transform.Position) < 1e-4f);
        Assert.False(rig.Game.isStart);
    }
}

/// <summary>
/// Runs one petal level for a test and owns the driver, which it disposes with itself. Each gesture
/// steps the host as it goes, so game time passes during a pull.
/// </summary>
sealed class PetalRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up anew on each use because opening a level replaces the instance; a reference kept
    /// from before would point at the old one.
    /// </summary>
    public PullOffPetals_Game Game => PullOffPetals_Game.gameInstane ?? throw new InvalidOperationException("no petal level is running");

    PetalRig(GameDriver driver) { Driver = driver; }

    /// <summary>A "pullOffpetals" table of <paramref name="stage"/>, one round per bee count.</summary>
    public static string Table(int totalTime, params int[] bees) => StageTable(1, totalTime, bees);

    /// <summary>
    /// Each bee count becomes one row, numbered from 1 by its position, and the length of the list
    /// is written as totalRound. A total of 90 with counts 0 and 3 gives round 1 without bees and
    /// round 2 with three, both stating 90 s for the whole level.
    /// </summary>
    public static string StageTable(int stage, int totalTime, params int[] bees) =>
        "{\"Datas\":[" + string.Join(",", bees.Select((b, i) =>
            $"{{\"stage\":\"{stage}\",\"round\":\"{i + 1}\",\"totalRound\":\"{bees.Length}\",\"totalTime\":\"{totalTime}\",\"beeNum\":\"{b}\"}}")) + "]}";

    public static PetalRig Play(string table, int stage = 1)
    {
        string stages = "{\"Datas\":[" +
            $"{{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"PullOffPetals\",\"stage\":\"{stage}\",\"icon\":\"\"}}," +
            $"{{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"8\",\"sence\":\"PullOffPetals\",\"stage\":\"{stage}\",\"icon\":\"\"}}]}}";
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = stages, ["pullOffpetals"] = table });
        driver.Start();
        // An instance already exists behind the menu, so waiting for any instance would end at
        // once. The level counts as open when a different one has taken its place.
        var backdrop = PullOffPetals_Game.gameInstane;
        Assert.NotNull(backdrop); // the level waits frozen behind the menu
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => PullOffPetals_Game.gameInstane is { } g && g != backdrop, 3f), "the level opens");
        return new PetalRig(driver);
    }

    /// <summary>Starts the shipped game at the menu and plays its level <paramref name="level"/>.</summary>
    public static PetalRig PlayShipped(int level)
    {
        var driver = new GameDriver().Start();
        // The level has to be chosen before the menu's play button is pressed, since the press
        // opens it.
        driver.User.level = level;
        var backdrop = PullOffPetals_Game.gameInstane;
        Comm_Main_Game.gameInstance!.clickMatch();
        // No instance behind the menu is required here, as the menu may have none of this game. A
        // null backdrop still works, and currStage above 0 shows that the level has read its
        // stage.
        Assert.True(driver.RunUntil(() => PullOffPetals_Game.gameInstane is { } g && g != backdrop && g.currStage > 0, 3f), $"level {level} opens");
        return new PetalRig(driver);
    }

    public void Dispose() => Driver.Dispose();

    /// <summary>Runs until the flower shows its hints and waits for its first touch.</summary>
    public void WaitForRound() =>
        Assert.True(Driver.RunUntil(() => Game.blockDic.Count == 12 && Game.guide_shouji is { ActiveSelf: true } && !Game.isStart && Engine.Gestures.Enabled, 4f), "the flower waits for its first touch");

    /// <summary>The first touch of a round, on the sky beside the flower.</summary>
    public void StartRound()
    {
        Host.Tap(new Vector2(Engine.Screen.Width * 0.06f, Engine.Screen.Height * 0.4f));
        Assert.True(Game.isStart, "the round is started");
    }

    /// <summary>
    /// Uses the drag's own TouchDepth, so a screen point maps to the same plane in which the petal
    /// follows the finger.
    /// </summary>
    public Vector3 WorldAt(Vector2 screen) => Camera.MainOf(Engine)!.ScreenToWorldPoint(new Vector3(screen, PullOffPetals_Drag.TouchDepth));

    public Vector2 ScreenAt(Vector3 world)
    {
        var s = Camera.MainOf(Engine)!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on the petal, pulls it outward over a few frames and lets go.</summary>
    public void Pull(GameObject petal, int frames = 5)
    {
        var from = Host.ScreenPointOf(petal);
        // The direction away from the flower's centre, flattened to the picture plane. It is
        // normalised below, so the petal must not lie exactly on the centre, where the direction
        // has no length.
        var outward = petal.Transform.Position - PetalScenes.FlowerCentre;
        outward.Z = 0;
        // Ends 1.6 units out, which has to be more than LetGoDistance, or the petal would stay on
        // the flower.
        var to = ScreenAt(petal.Transform.Position + Vector3.Normalize(outward) * 1.6f);
        Host.Press(from);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            // The cast keeps the fraction: with five frames the finger goes to 0.2, 0.4, 0.6, 0.8
            // and 1 of the way. Together with press and release a pull takes seven steps.
            Host.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Host.Step();
        }
        Host.Release();
        Host.Step();
    }

    /// <summary>
    /// Pulls free petals (no bee on them, none flying to them) one after another, starting each round with its first
    /// pull, until <paramref name="done"/>; waits whenever no petal is free. Answers how many petals it pulled.
    /// </summary>
    public int PullSafelyUntil(Func<bool> done, float seconds = 60f)
    {
        int pulls = 0;
        // Counts turns of the loop, not frames. A turn that waits is one step and a turn that
        // pulls is seven, so the game may run longer than the given seconds before the bot gives
        // up.
        for (int frame = 0; frame < seconds * 60 && !done(); frame++)
        {
            // Once the scene has changed there are no petals to look at; the assertion after the
            // loop decides whether that was the end the caller wanted.
            if (Driver.ActiveScene != PullOffPetals_Game.SceneName) break;
            var game = Game;
            GameObject? pick = null;
            // Touches count while gestures are enabled and the game is not stopped. Before the
            // first touch the hint must be showing too, so the bot does not pull during the
            // flower's entrance.
            if (Engine.Gestures.Enabled && !Driver.Model.isStop && (game.isStart || game.guide_shouji is { ActiveSelf: true }))
                foreach (var petal in game.blockDic.Values)
                {
                    var drag = petal.GetComponent<PullOffPetals_Drag>()!;
                    if (drag.state != 0 || !petal.CompareTag(PullOffPetals_Game.FreeTag) || petal.Transform.ChildCount > 0) continue;
                    bool aimedAt = false;
                    // A petal keeps its free tag and has no child until the bee lands, so the bees
                    // in the air are asked for their targets. Pulling such a petal would risk a
                    // landing on it in the hand, which loses.
                    for (int k = 1; k <= 12; k++) aimedAt |= game.Bee(k).InFlight && game.Bee(k).FlightTarget == petal;
                    if (aimedAt) continue;
                    pick = petal;
                    break;
                }
            // With no petal free a single step lets the bees hop on, and the next turn looks
            // again.
            if (pick == null) { Host.Step(); continue; }
            Pull(pick);
            pulls++;
        }
        // Asked once more, so that running out of turns or leaving the scene too early fails the
        // test instead of returning a short count.
        Assert.True(done(), "the bot got there");
        return pulls;
    }

    /// <summary>The reason line of the result screen's loss panel.</summary>
    public string ReasonLine() => GameObject.Find("LossPanel")!.Transform.Find("Message")!.GameObject.GetComponent<Text>()!.Value;
}
