/*
 * Checks the sheet of bubbles that PopManager.CreateMap2 builds, and beside it the touch control
 * and the countdown label. The sheet tests start a level through BubbleRig, take the running
 * builder from PopManager.I, call CreateMap2 directly and read the result back through tags, names
 * and child objects. The label test needs no level, so it uses a bare HeadlessHost and makes its
 * engine current before creating objects.
 */
using System.Globalization;
using Fidgetorium.Game.Games.BubblePopping;

namespace Fidgetorium.Game.Tests;

/// <summary>The sheet builder: how many bubbles, how many red, their names and looks.</summary>
public class BubbleSheetTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(104)]
    public void A_sheet_has_105_bubbles_exactly_redNum_of_them_red_whatever_the_draws(int red)
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        var builder = PopManager.I!;
        for (int seed = 0; seed < 3; seed++)
        {
            // A fixed seed makes each of the three layouts repeatable, so a failure comes back on
            // the next run.
            builder.random = new Random(seed);
            int toPop = builder.CreateMap2(red);

            var normal = GameObject.FindGameObjectsWithTag(PopManager.NormalTag);
            var reds = GameObject.FindGameObjectsWithTag(PopManager.RedTag);
            // CreateMap2 returns how many bubbles are to be popped, the ones that are not red:
            // with 10 red that is 95.
            Assert.Equal(105 - red, toPop);
            Assert.Equal(toPop, builder.nameI);
            Assert.Equal(105 - red, normal.Length);
            Assert.Equal(red, reds.Length);
            var names = normal.Concat(reds).Select(b => int.Parse(b.Name, CultureInfo.InvariantCulture)).Order();
            // The names of both colours together form one run without gaps or doubles. With 10 red
            // it goes from -9 to 95.
            Assert.Equal(Enumerable.Range(1 - red, 105), names);
            foreach (var b in reds)
            {
                Assert.Equal(PopManager.RedColor, b.GetComponent<SpriteRenderer>()!.Color);
                Assert.True(b.Transform.GetChild(1).GameObject.ActiveSelf, "a red bubble shows its mark");
            }
            foreach (var b in normal)
            {
                Assert.Equal(Color.White, b.GetComponent<SpriteRenderer>()!.Color);
                Assert.False(b.Transform.GetChild(1).GameObject.ActiveSelf);
                Assert.False(b.Transform.GetChild(0).GameObject.ActiveSelf, "no bubble starts popped");
            }
        }
    }

    [Fact]
    public void Bubble_57_is_never_turned_red_by_the_random_pass_while_its_neighbours_are()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        var builder = PopManager.I!;
        builder.random = new Random(12345);
        var redCount = new Dictionary<string, int> { ["56"] = 0, ["57"] = 0, ["58"] = 0 };
        for (int build = 0; build < 150; build++)
        {
            // With 40 red the names run from -39 to 65, so 56, 57 and 58 exist on every build and
            // the lookup below finds them.
            builder.CreateMap2(40);
            rig.Host.Step(); // as in play, frames pass between two sheets
            // ToList copies the names, so the counts can be written inside the loop.
            foreach (var name in redCount.Keys.ToList())
                if (GameObject.Find(name)!.CompareTag(PopManager.RedTag)) redCount[name]++;
        }
        Assert.Equal(0, redCount["57"]);
        Assert.True(redCount["56"] > 3 && redCount["58"] > 3, $"neighbours red {redCount["56"]} and {redCount["58"]} times");
    }

    [Fact]
    public void The_sheet_lies_in_rows_of_seven_from_the_anchor_and_a_new_build_replaces_the_old_one()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        var builder = PopManager.I!;
        var origin = builder.mapPreT!.Transform.Position;
        builder.CreateMap2(0);
        var bubble9 = rig.Bubble(9); // row 1, column 2
        // Both offsets fit a spacing of 0.2: column 2 gives x 0.4 and row 1 gives z -0.2.
        Assert.True(Vector3.Distance(origin + new Vector3(0.4f, 0, -0.2f), bubble9.Transform.Position) < 1e-4f);
        Assert.Same(builder.Transform.Parent, bubble9.Transform.Parent);
        builder.CreateMap2(5);
        // No frame runs between the two builds, so the old bubble has to be gone by the time
        // CreateMap2 returns.
        Assert.False(bubble9.IsAlive);
        Assert.Equal(105, GameObject.FindGameObjectsWithTag(PopManager.NormalTag).Length + GameObject.FindGameObjectsWithTag(PopManager.RedTag).Length);
    }

    [Fact]
    public void The_touch_control_listens_only_while_enabled()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        rig.WaitForRound();
        rig.StartRound();
        var touch = OCPop.gameInstane!;
        touch.Enabled = false;
        rig.Host.TapOn(rig.Bubble(4));
        Assert.Equal(0, rig.Game.currPetals);
        touch.Enabled = true;
        rig.Host.TapOn(rig.Bubble(4));
        Assert.Equal(1, rig.Game.currPetals);
        GameObject.DestroyImmediate(touch.GameObject);
        rig.Host.TapOn(rig.Bubble(5));
        Assert.Equal(1, rig.Game.currPetals);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void The_countdown_label_runs_down_with_game_time_in_whole_seconds_and_stops_at_zero()
    {
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var label = new GameObject("timeT").AddComponent<Text>();
        var clock = new GameObject("clock").AddComponent<TimeManager>();
        clock.time = 2.5f;
        clock.timeT = label;
        host.RunSeconds(1f);
        // 2.5 less 1 leaves 1.5, shown as "1": the label drops the fraction instead of rounding.
        Assert.Equal("1", label.Value);
        Assert.InRange(clock.time, 1.45f, 1.55f);
        host.RunSeconds(2f);
        // Two more seconds would take 1.5 below zero, so this exact 0 shows the clock is held
        // there.
        Assert.Equal(0f, clock.time);
        Assert.Equal("0", label.Value);
        host.Engine.Time.TimeScale = 0f;
        clock.time = 5f;
        host.RunSeconds(1f);
        Assert.Equal(5f, clock.time);
    }
}
