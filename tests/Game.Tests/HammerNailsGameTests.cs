/*
 * Plays nail levels headlessly from the menu to the result screen and checks what the player would
 * see, hear and be told. NailRig builds the tables, opens the level and turns a blow into a tap on
 * the nail's head. A round goes through WaitForRound, StartRound and then Strike, in that order,
 * since a round begins only after its first touch. A nail's Num is its blows left plus one: 1 is
 * flush, and one more blow takes it to 0 and loses the level. The tests read the running level
 * through static instances, so each rig is disposed before its test ends.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.NailHammering;

namespace Fidgetorium.Game.Tests;

/// <summary>The nail level played through the real game: started from the menu, nails tapped with the pointer where the camera shows them.</summary>
public class HammerNailsGameTests
{
    [Fact]
    public void A_bot_tapping_each_nail_exactly_its_blows_clears_every_round_and_wins()
    {
        // The clock of 300 s keeps time from deciding the result. Round one has three nails of
        // count 4, so 3 × 3 = 9 blows; round two has counts between 3 and 7, so its blows are
        // summed from the nails shown.
        using var rig = NailRig.Play(NailRig.Table(300, (3, 4, 4), (5, 3, 7)));
        // Gathered over both rounds. The first nail has count 4: its first blow leaves 3, read as
        // "2 More Times", and its second leaves 2, read as "1 More Time".
        var hints = new List<string>();
        for (int round = 0; round < 2; round++)
        {
            rig.WaitForRound();
            var shown = rig.Game.ShownNails().ToList();
            Assert.Equal(round == 0 ? 3 : 5, shown.Count);
            int blows = shown.Sum(n => n.Num - 1);
            Assert.Equal(blows, rig.Game.totalPetals);
            Assert.Equal("0 / " + blows, rig.Counter);
            rig.StartRound();
            foreach (var nail in shown)
            {
                // Stops at 1, because a further blow on a flush nail would lose the level.
                while (nail.Num > 1)
                {
                    float before = nail.Transform.Position.Y;
                    rig.Strike(nail);
                    // Equal height passes as well: a nail sinks in steps of two counts, so going
                    // from 7 to 6 leaves it where it was.
                    Assert.True(nail.Transform.Position.Y < before + 1e-4f, "a blow never lifts a nail");
                    var panel = rig.Game.six_icons!;
                    if (panel.ActiveSelf && rig.Game.img_sixDic["img_six_1"].ActiveSelf)
                        hints.Add(rig.Game.img_sixDic["img_six_1"].GetComponent<Text>()!.Value);
                    // The panel's own flag can stay on while a parent is hidden, so only
                    // ActiveInHierarchy tells whether it can be seen and measured.
                    if (!panel.ActiveInHierarchy) continue; // the last blow: the result screen is up
                    var box = panel.GetComponent<RectTransform>()!.GetScreenRect();
                    // Screen y grows upwards, so a panel under the counters has its top at or
                    // below their bottom edge. Half a pixel is allowed for rounding.
                    Assert.True(box.YMax <= rig.CounterBox.YMin + 0.5f && box.XMin >= -0.5f && box.XMax <= rig.Engine.Screen.Width + 0.5f,
                        $"the hint panel {box} stays on screen and under the counters");
                }
                Assert.Equal(1, nail.Num);
                Assert.Equal("head_white", nail.head!.SharedMaterial!.Name);
                // The blow that makes the round's last nail flush also raises currNum, so the
                // flush effects are checked only while the round is still open.
                if (rig.Game.currNum == round)
                {
                    Assert.True(rig.Game.texiao!.ActiveSelf, "the flush burst shows");
                    Assert.Equal(rig.Engine.Resources.LoadSound(HammerNails_Game.HitClip + "1"), rig.Game.audioSource!.Clip);
                    Assert.True(rig.Game.img_sixDic["img_six_0"].ActiveSelf, "the flush tick shows");
                }
            }
            Assert.Equal(round + 1, rig.Game.currNum);
            if (round == 0) // the last round's end hides the interface behind the result screen
            {
                Assert.Equal(blows + " / " + blows, rig.Counter);
                rig.Host.RunSeconds(0.8f);
                Assert.False(rig.Game.texiao!.ActiveSelf, "the burst hides once its sparks are gone");
            }
        }
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Equal(2, rig.Driver.EventNames().Count(n => n == "start"));
        // The words come until the player has seen one blow left and a flush; from then on only the number.
        Assert.Equal(new[] { "2 More Times", "1 More Time" }, hints.Take(2));
        // The highest number is 5: a nail of count 7 stands at 6 after its first blow, with 5 more
        // to go.
        Assert.All(hints.Skip(2), h => Assert.Matches("^[1-5]$", h));
        Assert.Equal("1", rig.Driver.User.isGuideGou);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_blow_on_a_flush_nail_loses_at_once_with_the_split_wood_sound_and_a_shake()
    {
        // Round one is over after a single blow. Round two has two nails, so making one flush
        // leaves the round open and that nail can be struck again.
        using var rig = NailRig.Play(NailRig.Table(300, (1, 2, 2), (2, 2, 2)));
        rig.WaitForRound();
        rig.StartRound();
        rig.Strike(rig.Game.ShownNails().Single()); // count 2 needs one blow
        Assert.Equal(1, rig.Game.currNum);

        rig.WaitForRound();
        rig.StartRound();
        var nail = rig.Game.ShownNails().Last(); // the nearer one, so its flush head is in sight
        // Vibrations are counted from here, since the blow in round one may already have added
        // some.
        int shakes = rig.Engine.Input.VibrationCount;
        rig.Strike(nail);
        Assert.Equal(1, nail.Num);
        Assert.Equal(shakes + 1, rig.Engine.Input.VibrationCount); // flush: a buzz and the burst
        Assert.True(rig.Game.texiao!.ActiveSelf);
        Assert.Equal("1 / 2", rig.Counter);
        rig.Host.RunSeconds(0.4f);
        // The hammer's face is given in its own space and has to be turned into world space before
        // its height can be compared with the nail's.
        var face = rig.Game.chuizi!.Transform.TransformPoint(rig.Game.chuizi.faceLocal);
        Assert.True(face.Y > nail.Transform.Position.Y + 0.5f, $"the hammer lifts off the struck nail (face at {face.Y:0.00}, nail at {nail.Transform.Position.Y:0.00})");

        rig.Strike(nail);
        Assert.Equal(0, nail.Num);
        Assert.True(nail.Transform.LocalPosition.Y < HammerNailsScenes.FlushY - 0.1f, "the nail is driven into the wood");
        Assert.True(rig.Game.isClickRed);
        Assert.Equal(rig.Engine.Resources.LoadSound(HammerNails_Game.OverBlowClip), rig.Game.audioSource!.Clip);
        // Only a lower bound: the flush gave one buzz and the blow too many must give at least one
        // more.
        Assert.True(rig.Engine.Input.VibrationCount >= shakes + 2);
        Assert.True(rig.Game.img_sixDic["img_six_-1"].ActiveSelf, "the cross shows");
        // The blow too many is not counted, so the counter stays where the flush left it.
        Assert.Equal("1 / 2", rig.Counter);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 3f), "the result screen opens");
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(HammerNails_Game.OverBlowReason, rig.Driver.Model.matchReason);
        // The loss falls in the second round of stage 1 on level 1, so the 2 in the event's name
        // can be neither the stage nor the level.
        Assert.Contains("fail_dingzi_2", rig.Driver.EventNames());
    }

    [Fact]
    public void Bare_wood_only_knocks_a_tap_on_nothing_is_ignored_and_the_camera_jolts_only_with_vibration_on()
    {
        using var rig = NailRig.Play(NailRig.Table(300, (2, 5, 5)));
        rig.WaitForRound();
        rig.StartRound();
        var bare = rig.Game.BareSpot()!; // a bare block with no nail standing in front of it
        // ToList fixes the counts now; a lazy query would read the nails again after the swing and
        // compare them with themselves.
        var counts = rig.Game.ShownNails().Select(n => n.Num).ToList();
        var kick = rig.Game.kick!;

        // A swing at the bare block: the lowest swing angle and the largest camera jolt until shortly after the blow.
        (float Lowest, float Jolt) Swing()
        {
            rig.Host.TapOn(bare);
            Assert.True(rig.Game.chuizi!.isStart, "the hammer swings at the bare block");
            // Both start from 0, so the lowest angle records only turns below zero, which is the
            // direction of the wind-up.
            float lowest = 0f, jolt = 0f;
            for (int frame = 0; frame < 40; frame++)
            {
                // Sampled before each step, so the frame right after the tap is included.
                lowest = MathF.Min(lowest, rig.Game.chuizi._rotationX);
                jolt = MathF.Max(jolt, kick.Offset.Length());
                rig.Host.Step();
            }
            return (lowest, jolt);
        }

        var (lowest, jolt) = Swing();
        // One degree of slack, because the angle is seen only once a frame and the turning point
        // may lie between two frames.
        Assert.Equal(HammerNails_Chuizi.WindUpAngle, lowest, 1f); // it wound up before it came down
        Assert.True(jolt > 0.05f, $"a blow jolts the camera ({jolt:0.000})");
        Assert.Equal(rig.Engine.Resources.LoadSound(HammerNails_Game.BoardClip), rig.Game.audioSource!.Clip);
        Assert.Equal(0, rig.Game.currPetals);
        Assert.Equal("0 / 8", rig.Counter);
        Assert.Equal(counts, rig.Game.ShownNails().Select(n => n.Num));

        rig.Engine.Input.VibrationEnabled = false;
        // Exact zero is right here: the largest offset of all sampled frames is returned, so a
        // single moved frame would show.
        Assert.Equal(0f, Swing().Jolt); // with vibration off the camera keeps still

        // Beside the plank the ray meets nothing: the hammer stays where it rests.
        var nowhere = new Vector2(4, rig.Engine.Screen.Height * 0.45f);
        // Makes sure the point really misses everything; otherwise the checks below would say
        // nothing about a tap on empty space.
        Assert.False(rig.Engine.Physics.Raycast(Camera.MainOf(rig.Engine)!.ScreenPointToRay(nowhere), out _));
        var hammer = rig.Game.chuizi!;
        var at = hammer.Transform.Position;
        // Emptied so that a clip set by the tap would be noticed, even the same knock as before.
        rig.Game.audioSource!.Clip = null;
        rig.Host.Tap(nowhere);
        rig.Host.RunSeconds(0.4f);
        Assert.False(hammer.isStart);
        Assert.Equal(at, hammer.Transform.Position);
        Assert.Null(rig.Game.audioSource.Clip);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void The_clock_running_out_loses_with_the_time_reason_and_its_own_event()
    {
        // Three nails of count 5 or more need at least 12 blows, so the single strike below can
        // neither win the round nor hit a flush nail, and only the 2 s clock can end the level.
        using var rig = NailRig.Play(NailRig.Table(2, (3, 5, 7)));
        rig.WaitForRound();
        rig.StartRound();
        rig.Strike(rig.Game.ShownNails().Last());
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 5f), "the clock ends the level");
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        Assert.Contains("fail_dingzi_timeout_1", rig.Driver.EventNames());
        // Running out of time must log its own event and not the one for a blow too many.
        Assert.DoesNotContain("fail_dingzi_1", rig.Driver.EventNames());
    }

    /// <summary>Blows left after a blow, the head colour and the depth step it shows; the table the nail reads by.</summary>
    public static TheoryData<int, string, int> Looks => new()
    {
        { 7, "head_green", 0 }, { 6, "head_green", 0 }, { 5, "head_yellow", 1 }, { 4, "head_yellow", 1 },
        { 3, "head_red", 2 }, { 2, "head_red", 2 }, { 1, "head_white", 3 }, { 0, "head_white", 4 },
    };

    [Fact]
    public void Each_blow_drives_a_nail_one_count_down_its_colours_and_depth_steps_and_the_blow_after_flush_is_one_too_many()
    {
        using var rig = NailRig.Play(NailRig.Table(300, (2, 7, 7))); // a second nail keeps the round open
        rig.WaitForRound();
        rig.StartRound();
        Assert.Equal("0 / 12", rig.Counter); // two nails of count 7
        var nail = rig.Game.ShownNails().Last(); // the nearer one: the other never stands in front of it
        var block = nail.Transform.Parent!;
        // The block's second child lies at the flush height, so the way from the nail's starting
        // height down to it is the full travel of a nail.
        float flush = block.GetChild(1).LocalPosition.Y, standing = nail.defaultPosition.Y;
        var seen = new List<(int, string, int)>();
        // Each pass records the nail before striking it. The eighth pass records what the seventh
        // blow left and stops, which gives the eight entries of Looks.
        for (int blow = 0; blow <= 7; blow++)
        {
            // Measures the depth in thirds of the full travel, rounded to the nearest. If a nail
            // stood 0.9 above flush, a third would be 0.3 and a nail sunk by 0.6 would be at step
            // 2; step 4 lies a third beyond flush.
            int step = (int)MathF.Round((standing - nail.Transform.LocalPosition.Y) / ((standing - flush) / 3f));
            seen.Add((nail.Num, nail.head!.SharedMaterial!.Name, step));
            if (blow == 7) break;
            Assert.False(rig.Game.isClickRed);
            rig.Strike(nail);
        }
        Assert.Equal(Looks.Select(r => ((int)r[0], (string)r[1], (int)r[2])), seen);
        Assert.True(rig.Game.isClickRed, "the seventh blow on a nail of count 7 is one too many");
        // Seven blows fell but only six count, as the one after flush adds nothing.
        Assert.Equal(6, rig.Game.currPetals);
        Assert.False(block.GetChild(1).GameObject.ActiveSelf);
    }
}

/// <summary>
/// Drives one nail level for a test. It owns the GameDriver and disposes it, and its methods fail
/// the test themselves when the game does not respond in time.
/// </summary>
sealed class NailRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up on each use, because the instance behind the menu is replaced by the level's own;
    /// throws when there is none.
    /// </summary>
    public HammerNails_Game Game => HammerNails_Game.gameInstane ?? throw new InvalidOperationException("no nail level is running");

    NailRig(GameDriver driver) { Driver = driver; }

    /// <summary>
    /// Both levels are routed to stage 1, so Table needs to write rows for that stage only.
    /// </summary>
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"HammerNails\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"8\",\"sence\":\"HammerNails\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>A "hammernails" table of stage 1, one round per (nails, minNum, maxNum).</summary>
    public static string Table(int totalTime, params (int Nails, int Min, int Max)[] rounds) =>
        "{\"Datas\":[" + string.Join(",", rounds.Select((r, i) =>
            $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{rounds.Length}\",\"totalTime\":\"{totalTime}\",\"dingziNum\":\"{r.Nails}\",\"minNum\":\"{r.Min}\",\"maxNum\":\"{r.Max}\"}}")) + "]}";

    /// <summary>
    /// Starts the game on the given table and presses the match button in the menu. Returns once
    /// the level is open, but before its first round accepts a touch, so WaitForRound comes next.
    /// </summary>
    public static NailRig Play(string table)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage, ["hammernails"] = table });
        driver.Start();
        // A nail scene already runs behind the menu. Waiting for any instance would succeed at
        // once with this one, so the wait below asks for a different one.
        var backdrop = HammerNails_Game.gameInstane;
        Assert.NotNull(backdrop);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => HammerNails_Game.gameInstane is { } g && g != backdrop, 3f), "the level opens");
        return new NailRig(driver);
    }

    public string Counter => GameObject.Find(HammerNails_Game.CounterName)!.GetComponent<Text>()!.Value;
    public Rect CounterBox => GameObject.Find(HammerNails_Game.CounterName)!.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// The hint alone is not enough: isStart must be off, so that a round still running is not
    /// taken for the next, and gestures must be enabled, or the first touch would be lost.
    /// </summary>
    public void WaitForRound() =>
        Assert.True(Driver.RunUntil(() => Game.guide_xuanzhuan is { ActiveSelf: true } && !Game.isStart && Engine.Gestures.Enabled, 4f), "the round waits for its first touch");

    /// <summary>The round's first touch, on the table beside the plank.</summary>
    public void StartRound()
    {
        // A point where the ray meets nothing, so the touch that starts the round does not swing
        // the hammer as well.
        Host.Tap(new Vector2(4, Engine.Screen.Height * 0.45f));
        Assert.True(Driver.RunUntil(() => Game.isStart, 2f), "the round starts");
    }

    /// <summary>Taps the nail where the camera shows its head and waits for the blow to land and the camera to settle.</summary>
    public void Strike(HammerNails_Dingzi nail)
    {
        // The tap goes to where the head appears on screen, so the head must be in sight: a nearer
        // nail in front of it would take the blow.
        var head = nail.head!.GameObject;
        Host.TapOn(head);
        Assert.True(Game.chuizi!.isStart, $"the hammer swings at {nail.GameObject.Name} (count {nail.Num})");
        Assert.True(Driver.RunUntil(() => !Game.chuizi.isStart, 1f), "the blow lands");
        // A blow jolts the camera. Waiting until the jolt is over keeps the screen position of the
        // next tap true.
        Host.RunSeconds(BlowKick.Seconds + 0.05f);
    }

    public void Dispose() => Driver.Dispose();
}
