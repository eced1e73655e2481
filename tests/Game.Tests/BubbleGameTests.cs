/*
 * Plays whole bubble levels without a display and checks what pops, how a level is won or lost and
 * which events are logged. A test builds a round table with BubbleRig.Table, passes it to
 * BubbleRig.Play to open level 1, then goes through WaitForRound, StartRound and its touches for
 * each sheet. That order matters, because the touch that starts a round pops nothing itself.
 * Results are read back from the singletons PopEveryBubble.I, OCPop.gameInstane and PopManager.I
 * and from the driver's model. FrameworkStandIns supplies the menu, result screen, flash and event
 * log when the engine has no menu scene.
 */
using System.Globalization;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.BubblePopping;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// The bubble level played through the real game: started from "Comm_Main" with the play action, popped with
/// pointer input through the level's camera.
/// </summary>
public class BubbleGameTests
{
    /// <summary>
    /// A sheet holds 105 bubbles, 7 columns by 15 rows, so 6 and 9 reds leave 99 and 96 to pop.
    /// Clearing the first sheet has to bring up the second, and clearing the second has to end the
    /// level.
    /// </summary>
    [Fact]
    public void A_bot_swiping_the_rows_clears_both_sheets_and_wins_the_level()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(90, 6, 9));
        rig.WaitForRound();
        Assert.Equal(99, rig.Game.totalPetals);
        rig.StartRound();
        rig.SwipeAllRows();
        Assert.Equal(1, rig.Game.currNum);
        // Kept for the comparison on the second sheet: the clock is neither refilled nor run down
        // while the sheets change.
        int timeAfterFirst = rig.Game.currTime;

        rig.WaitForRound();
        Assert.Equal(96, rig.Game.totalPetals);
        Assert.Equal(9, GameObject.FindGameObjectsWithTag(PopManager.RedTag).Length);
        Assert.Equal(timeAfterFirst, rig.Game.currTime);
        rig.StartRound();
        rig.SwipeAllRows();

        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Equal(2, rig.Driver.User.maxLevel);
        var names = rig.Driver.EventNames();
        Assert.Equal(1, names.Count(n => n == "finish_ban_1"));
        Assert.Equal(1, names.Count(n => n == "finish_ban_2"));
        Assert.Equal(2, names.Count(n => n == "start"));
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// The loss comes in two phases. The tap at once sets isClickRed, the sound, the shake and the
    /// culprit while the level scene stays active; the result scene follows after a delay. The
    /// checks up to RunSeconds have to fit inside that delay, so only three frames are stepped
    /// between them.
    /// </summary>
    [Fact]
    public void A_bot_tapping_a_red_bubble_loses_half_a_second_later_with_the_red_sound_and_a_shake()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 5));
        rig.WaitForRound();
        var guide = GameObject.Find(PopEveryBubble.GuideName)!;
        var pointed = rig.Bubble(PopManager.SparedName);
        Assert.True(pointed.CompareTag(PopManager.NormalTag), "the pointer never shows a red bubble");
        // The hand's own position is not its fingertip, so FingerOffset is taken off before
        // measuring. The fingertip may miss the bubble's centre by up to 0.07 units.
        Assert.True(Vector3.Distance(guide.Transform.Position - GuideHand.FingerOffset, pointed.Transform.Position) < 0.07f);
        rig.StartRound();
        var red = GameObject.FindGameObjectsWithTag(PopManager.RedTag)[2];
        // Read before the tap, since only the difference of one counts, not the total.
        int shakes = rig.Engine.Input.VibrationCount;

        rig.Host.TapOn(red);
        Assert.True(rig.Game.isClickRed);
        Assert.True(red.Transform.GetChild(0).GameObject.ActiveSelf, "the red bubble shows its popped look");
        Assert.Equal(rig.Engine.Resources.LoadSound(PopEveryBubble.RedClip), rig.Game.audioSource!.Clip);
        Assert.Equal(shakes + 1, rig.Engine.Input.VibrationCount);
        Assert.Equal(PopEveryBubble.SceneName, rig.Driver.ActiveScene);
        Assert.Same(red, rig.Game.LosingMoment.Culprit); // the red bubble blinks with its mark before the panel
        Assert.True(red.Transform.GetChild(1).GameObject.ActiveSelf, "the red mark stays on show");
        // The pulse needs a few frames to grow past 1.1 times the normal size.
        rig.Host.Step(3);
        Assert.True(red.Transform.LocalScale.X > 1.1f, $"the culprit pulses ({red.Transform.LocalScale.X})");

        // Just over the half second between the red tap and the result scene.
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(BaseScene.ResultScene, rig.Driver.ActiveScene);
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(PopEveryBubble.RedReason, rig.Driver.Model.matchReason);
        rig.Host.Step();
        Assert.Equal(PopEveryBubble.RedReason, rig.ReasonLine()); // under the loss title
        Assert.Equal(1, rig.Driver.User.maxLevel);
        Assert.Contains("fail", rig.Driver.EventNames());
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// Each pop is seen in three places that must agree: currPetals, the key in allPop and the
    /// counter text. A second touch of the same bubble may change none of them.
    /// </summary>
    [Fact]
    public void A_bubble_pops_once_a_round_whether_tapped_again_or_swiped_over()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        rig.WaitForRound();
        rig.StartRound();
        var a = rig.Bubble(1);
        rig.Host.TapOn(a);
        Assert.Equal(1, rig.Game.currPetals);
        Assert.True(a.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("1 / 105", rig.CountText);

        // The clip is emptied so that a later non-null value would prove a new sound was set.
        rig.Game.audioSource!.Clip = null;
        rig.Host.TapOn(a);
        // Starts on the popped bubble 1, goes to 2 and comes back over 1, so the count may rise by
        // one only, from 1 to 2.
        rig.Host.Drag(new[] { rig.Screen(a), rig.Screen(rig.Bubble(2)), rig.Screen(a) });
        Assert.Equal(2, rig.Game.currPetals); // only bubble 2 is new
        Assert.Equal(new[] { "1", "2" }, OCPop.gameInstane!.allPop.Keys.Order());
        // Emptied again because the swipe has just popped bubble 2; the last tap has to be judged
        // alone.
        rig.Game.audioSource.Clip = null;
        rig.Host.TapOn(a);
        Assert.Null(rig.Game.audioSource.Clip); // no sound for a bubble already popped
    }

    /// <summary>
    /// One swipe event of a single frame: the finger is pressed on the sheet's margin (or on a bubble), and in the next
    /// frame it is far away. Every bubble on the straight path between the two samples pops; none beyond its end.
    /// Grid points are (column 1..7, row 0..14), fractions allowed.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 3f, 7.6f, 3f, new[] { 22, 23, 24, 25, 26, 27, 28 })]            // across a whole row
    [InlineData(0.4f, 3f, 4f, 3f, new[] { 22, 23, 24, 25 })]                          // stops on the row's middle
    [InlineData(2f, -0.6f, 2f, 14.6f, new[] { 2, 9, 16, 23, 30, 37, 44, 51, 58, 65, 72, 79, 86, 93, 100 })] // a column
    [InlineData(1f, 0f, 7f, 6f, new[] { 1, 9, 17, 25, 33, 41, 49 })]                   // corner to corner of a diagonal
    public void A_swipe_of_a_single_frame_pops_every_bubble_its_path_crosses(float c0, float r0, float c1, float r1, int[] expected)
    {
        // Names run row by row, so a bubble is 1 + row × 7 + (column − 1): column 4 of row 3 is 1
        // + 21 + 3 = 25. A step down a column adds 7 and a step down the diagonal adds 8, which
        // gives the expected lists. No reds are dealt, as one on the path would cut the swipe
        // short.
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        rig.WaitForRound();
        rig.StartRound();
        rig.Host.Drag(new[] { rig.GridPoint(c0, r0), rig.GridPoint(c1, r1) });
        var popped = OCPop.gameInstane!.allPop.Keys.Select(int.Parse).ToArray();
        // Both sides are sorted as numbers, so this checks which bubbles pop; the order of popping
        // has its own test.
        Assert.Equal(expected.Order(), popped.Order());
        Assert.Equal(expected.Length, rig.Game.currPetals);
    }

    /// <summary>
    /// Both samples of the swipe lie outside the row, so the order must come from the path between
    /// them and not from the order of the names.
    /// </summary>
    [Fact]
    public void A_fast_swipe_pops_in_the_order_it_crosses_and_stops_at_a_red_bubble()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        rig.WaitForRound();
        rig.StartRound();
        var red = rig.Bubble(25); // the middle of row 3
        // The table deals no reds, so this one is placed by hand and its position is known.
        PopManager.I!.setPop(red, true);

        rig.Host.Drag(new[] { rig.GridPoint(7.6f, 3f), rig.GridPoint(0.4f, 3f) }); // right to left, one frame
        Assert.True(rig.Game.isClickRed);
        // Compared unsorted on purpose: right to left means falling names. The red 25 is itself
        // entered in the list, but 24, the next on the path, is not.
        Assert.Equal(new[] { "28", "27", "26", "25" }, OCPop.gameInstane!.allPop.Keys);
        Assert.False(rig.Bubble(24).Transform.GetChild(0).GameObject.ActiveSelf, "nothing pops past the red bubble");
    }

    /// <summary>
    /// The drag goes over bubbles 1, 2 and 3. The press on 1 is spent on starting the round and
    /// hiding the pointer, and the same finger then pops 2 and 3, so the count is 2 and not 3.
    /// </summary>
    [Fact]
    public void The_touch_that_starts_a_round_pops_nothing_but_the_swipe_it_continues_into_does()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        rig.WaitForRound();
        var guide = GameObject.Find(PopEveryBubble.GuideName)!;
        Assert.False(rig.Game.isStart);
        rig.Host.Drag(new[] { rig.Screen(rig.Bubble(1)), rig.Screen(rig.Bubble(2)), rig.Screen(rig.Bubble(3)) });
        Assert.True(rig.Game.isStart);
        Assert.False(guide.ActiveSelf);
        Assert.False(rig.Bubble(1).Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(2, rig.Game.currPetals);
        Assert.Equal(new[] { "2", "3" }, OCPop.gameInstane!.allPop.Keys.Order());
    }

    /// <summary>
    /// With 20 reds, 105 − 20 = 85 pops finish the sheet. As it is the only round, the level goes
    /// straight to the result, and blackSplash, which is set between two sheets, stays null.
    /// </summary>
    [Fact]
    public void A_single_round_level_is_won_at_its_last_pop_without_a_flash_or_a_second_sheet()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 20));
        rig.WaitForRound();
        var counter = GameObject.Find(PopEveryBubble.BubbleCountName)!.GetComponent<Text>()!;
        rig.StartRound();
        rig.SwipeAllRows();
        Assert.Equal(1, rig.Game.currNum);
        Assert.Null(rig.Driver.Model.blackSplash);
        Assert.Equal("85 / 85", counter.Value); // the level's last look, frozen behind the result screen
        // A win needs two more frames at most, unlike the half second that a red bubble's loss
        // takes.
        rig.Host.Step(2);
        Assert.Equal(BaseScene.ResultScene, rig.Driver.ActiveScene);
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Contains("finish_ban_1", rig.Driver.EventNames());
    }

    /// <summary>
    /// Two sheets without reds share 60 s. Three idle seconds before each first touch must cost
    /// nothing, while seconds after it are counted off.
    /// </summary>
    [Fact]
    public void The_clock_is_shared_by_the_sheets_and_stands_still_while_a_sheet_waits_for_its_first_touch()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0, 0));
        rig.WaitForRound();
        rig.Host.RunSeconds(3f);
        Assert.Equal(60, rig.Game.currTime);
        rig.StartRound();
        // The extra 0.05 s carries the run safely past the second whole-second tick, so 60 − 2 =
        // 58 does not hang on rounding of the frame time.
        rig.Host.RunSeconds(2.05f);
        Assert.Equal(58, rig.Game.currTime);
        rig.SwipeAllRows();
        // Read after the swipes, because they run frames and may use up seconds themselves.
        int left = rig.Game.currTime;
        Assert.False(rig.Game.isStart);
        Assert.NotNull(rig.Driver.Model.blackSplash); // the flash between the sheets

        rig.WaitForRound();
        rig.Host.RunSeconds(3f);
        Assert.Equal(left, rig.Game.currTime);
        rig.StartRound();
        rig.Host.RunSeconds(1.05f);
        Assert.Equal(left - 1, rig.Game.currTime);
    }

    /// <summary>
    /// One pop of 105 leaves the sheet unfinished, so the 3 s clock must decide the level. As with
    /// a red bubble, the loss is marked first and the result scene opens later.
    /// </summary>
    [Fact]
    public void Running_out_of_time_loses_the_level()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(3, 0));
        rig.WaitForRound();
        rig.StartRound();
        rig.Host.TapOn(rig.Bubble(5));
        Assert.True(rig.Driver.RunUntil(() => rig.Game.isTimeout, 6f));
        Assert.Equal(BaseScene.TimeBarName, rig.Game.LosingMoment.Culprit?.Name); // the time bar blinks before the panel
        Assert.Equal(PopEveryBubble.SceneName, rig.Driver.ActiveScene);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 6f));
        // Game throws when there is no level instance, so this also shows that the finished level
        // can still be read behind the result screen.
        Assert.True(rig.Game.isTimeout);
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        rig.Host.Step();
        Assert.Equal(BaseScene.TimeUpReason, rig.ReasonLine());
    }

    /// <summary>
    /// The 8 reds leave 97 bubbles, a count that none of the fractions divides evenly, so the test
    /// pins down on which pop each milestone is logged.
    /// </summary>
    [Fact]
    public void The_milestones_of_a_97_bubble_sheet_come_after_pops_20_39_59_78_and_the_last_one_with_the_next_round()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(200, 8, 8));
        rig.WaitForRound();
        Assert.Equal(97, rig.Game.totalPetals);
        rig.StartRound();
        var normal = GameObject.FindGameObjectsWithTag(PopManager.NormalTag);
        var reachedAfter = new Dictionary<string, int>();
        for (int i = 0; i < normal.Length; i++)
        {
            rig.Host.TapOn(normal[i]);
            // The names are read again after every tap and TryAdd keeps the first entry, so each
            // milestone is stored with the pop that brought it, i + 1.
            foreach (var name in rig.Driver.EventNames())
                if (name.StartsWith("ban_finish_", StringComparison.Ordinal)) reachedAfter.TryAdd(name, i + 1);
        }
        // A milestone falls on the first pop that reaches its share: 0.2 × 97 = 19.4 gives 20,
        // 38.8 gives 39, 58.2 gives 59 and 77.6 gives 78. The 0.99 milestone must be absent here,
        // although all 97 bubbles are popped by then.
        Assert.Equal(new Dictionary<string, int>
        {
            ["ban_finish_1_0.2"] = 20, ["ban_finish_1_0.4"] = 39, ["ban_finish_1_0.6"] = 59, ["ban_finish_1_0.8"] = 78,
        }, reachedAfter);

        rig.WaitForRound();
        var levelEvents = rig.Driver.EventNames().Where(n => n.Contains("ban_")).ToList();
        // The 0.99 milestone is logged only after finish_ban_1, once the next sheet is up, and so
        // carries round number 2. The filter "ban_" catches both kinds of name, which lets one
        // list check their order.
        Assert.Equal(new[] { "ban_finish_1_0.2", "ban_finish_1_0.4", "ban_finish_1_0.6", "ban_finish_1_0.8", "finish_ban_1", "ban_finish_2_0.99" }, levelEvents);
    }

    /// <summary>
    /// Two separate flags block touches: isStop is tried before the round starts and
    /// isTemporaryStop while it runs. Under the first the pointer must stay on show, and under the
    /// second a swipe over three bubbles must leave the count and the list empty.
    /// </summary>
    [Fact]
    public void While_the_game_is_paused_touches_neither_start_a_round_nor_pop()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        rig.WaitForRound();
        rig.Driver.Model.isStop = true;
        rig.Host.TapOn(rig.Bubble(10));
        Assert.False(rig.Game.isStart);
        Assert.True(GameObject.Find(PopEveryBubble.GuideName)!.ActiveSelf);

        rig.Driver.Model.isStop = false;
        rig.StartRound();
        rig.Driver.Model.isTemporaryStop = true;
        rig.Host.Drag(new[] { rig.Screen(rig.Bubble(10)), rig.Screen(rig.Bubble(11)), rig.Screen(rig.Bubble(12)) });
        Assert.Equal(0, rig.Game.currPetals);
        Assert.Empty(OCPop.gameInstane!.allPop);
        Assert.False(rig.Bubble(11).Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void When_the_sheet_count_equals_tInt_a_touch_clears_the_popped_list_instead_of_popping()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        rig.WaitForRound();
        rig.StartRound();
        var touch = OCPop.gameInstane!;
        Assert.Equal(0, touch.tInt); // the scene keeps the rule out of play
        rig.Host.TapOn(rig.Bubble(1));
        Assert.Single(touch.allPop);

        // 105 is the size of this sheet, so the next touch meets the rule. It empties allPop but
        // takes nothing off currPetals, which stays at 1, and bubble 2 keeps its unpopped look.
        touch.tInt = 105;
        rig.Host.TapOn(rig.Bubble(2));
        Assert.Empty(touch.allPop);
        Assert.Equal(1, rig.Game.currPetals);
        Assert.False(rig.Bubble(2).Transform.GetChild(0).GameObject.ActiveSelf);
    }
}

/// <summary>
/// A bubble level started the way a player starts it, with the framework stand-ins this branch needs while the
/// menu, the result screen, the flash overlay and the desktop event log are built elsewhere.
/// </summary>
sealed class BubbleRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up on each use and not stored, because the menu's backdrop level and the played level
    /// are different instances.
    /// </summary>
    public PopEveryBubble Game => PopEveryBubble.I ?? throw new InvalidOperationException("no bubble level is running");

    /// <summary>
    /// Private, so a rig is only made by Play, after the level has been asked for.
    /// </summary>
    BubbleRig(GameDriver driver) { Driver = driver; }

    /// <summary>A "popeverybubble" table of stage 1 with one round per red count, all against one clock of <paramref name="totalTime"/> s.</summary>
    public static string Table(int totalTime, params int[] redNums) =>
        "{\"Datas\":[" + string.Join(",", redNums.Select((red, i) =>
            $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{redNums.Length}\",\"totalTime\":\"{totalTime}\",\"redNum\":\"{red}\"}}")) + "]}";

    /// <summary>
    /// Two rows, so that winning level 1 has a level 2 to unlock. Both use stage 1, the stage that
    /// Table writes for its rounds.
    /// </summary>
    const string Stage = "{\"Datas\":[" +
        "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"12\",\"sence\":\"PopEveryBubble\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"12\",\"sence\":\"PopEveryBubble\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>Starts the game at the menu with <paramref name="popTable"/> and plays level 1.</summary>
    public static BubbleRig Play(string popTable)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage, ["popeverybubble"] = popTable });
        // Has to come before Start, which needs the menu scene to be registered.
        FrameworkStandIns.AddMissing(driver);
        driver.Start();
        // Remembered because the singleton is already set while the menu shows; without the
        // comparison below, the backdrop would pass for the opened level.
        var backdrop = PopEveryBubble.I;
        Assert.NotNull(backdrop); // the level waits frozen behind the menu
        Comm_Main_Game.gameInstance!.clickMatch();
        var rig = new BubbleRig(driver);
        // A new instance alone is not enough: totalPetals above 0 shows that the sheet has been
        // dealt and its bubbles can be looked up.
        Assert.True(driver.RunUntil(() => PopEveryBubble.I is { } g && g != backdrop && g.totalPetals > 0, 3f), "the level opens");
        return rig;
    }

    /// <summary>
    /// Bubbles are named by plain numbers, formatted without regard to the machine's culture. A
    /// missing one throws with its number, which is easier to trace than a null further on.
    /// </summary>
    public GameObject Bubble(int name) => GameObject.Find(name.ToString(CultureInfo.InvariantCulture)) ?? throw new InvalidOperationException($"no bubble {name}");
    public Vector2 Screen(GameObject go) => Host.ScreenPointOf(go);

    /// <summary>The screen point of a grid position (column 1..7, row 0..14) of a sheet whose names start at 1.</summary>
    public Vector2 GridPoint(float column, float row)
    {
        // Bubbles 1, 2 and 8 give the origin and the steps of one column and one row on the
        // screen, and other points follow from these. For example (0.4, 3) lies three rows down
        // and 0.6 of a column to the left of the first, on the margin beside bubble 22.
        var origin = Screen(Bubble(1));
        var right = Screen(Bubble(2)) - origin;
        var down = Screen(Bubble(1 + PopManager.Columns)) - origin;
        return origin + right * (column - 1) + down * row;
    }
    /// <summary>The reason line of the result screen's loss panel.</summary>
    public string ReasonLine() => GameObject.Find("LossPanel")!.Transform.Find("Message")!.GameObject.GetComponent<Text>()!.Value;

    public string CountText => GameObject.Find(PopEveryBubble.BubbleCountName)!.GetComponent<Text>()!.Value;

    /// <summary>Runs until the sheet shows the pointer and waits for its first touch.</summary>
    public void WaitForRound() =>
        Assert.True(Driver.RunUntil(() => GameObject.Find(PopEveryBubble.GuideName) != null && !Game.isStart && Engine.Gestures.Enabled, 4f), "the sheet waits for its first touch");

    /// <summary>The first touch of a round, on the sheet's margin.</summary>
    public void StartRound()
    {
        // Taps below the sheet's centre by 0.4 of the screen height, clear of the bubbles, so a
        // test begins its round with nothing popped.
        var plane = GameObject.Find(OCPop.PlaneName)!;
        Host.Tap(Screen(plane) + new Vector2(0, -Engine.Screen.Height * 0.4f));
        Assert.True(Game.isStart, "the round is started");
    }

    /// <summary>Swipes every row from left to right, lifting the finger over red bubbles.</summary>
    public void SwipeAllRows()
    {
        var byName = new Dictionary<string, GameObject>();
        foreach (var b in GameObject.FindGameObjectsWithTag(PopManager.NormalTag)) byName[b.Name] = b;
        // nameI is the last name given out, so the sheet's first name is found by counting back:
        // 105 − 105 + 1 = 1, and a sheet ending at 210 would start at 106. Counting from 1 would
        // miss the bubbles of a later sheet.
        int first = PopManager.I!.nameI - PopManager.Bubbles + 1;
        var run = new List<Vector2>();
        for (int row = 0; row < PopManager.Rows; row++)
        {
            for (int column = 0; column < PopManager.Columns; column++)
            {
                string name = (first + row * PopManager.Columns + column).ToString(CultureInfo.InvariantCulture);
                var bubble = GameObject.Find(name);
                // A red or missing bubble ends the current run, since a drag across a red one
                // would lose the level. With a red in column 3, the row becomes two drags, columns
                // 1 to 2 and 4 to 7.
                if (bubble != null && bubble.CompareTag(PopManager.NormalTag)) run.Add(Screen(bubble));
                else Flush(run);
            }
            // Lifts the finger at the end of the row; otherwise the path from column 7 back to
            // column 1 of the next row could cross red bubbles.
            Flush(run);
        }
    }

    /// <summary>
    /// Drags through the collected points and empties the list for the next run. An empty run, as
    /// after two reds side by side or a red in the last column, makes no touch at all.
    /// </summary>
    void Flush(List<Vector2> run)
    {
        if (run.Count > 0) Host.Drag(run);
        run.Clear();
    }

    /// <summary>
    /// The rig owns the driver, so the using in each test shuts the game down even when an
    /// assertion fails.
    /// </summary>
    public void Dispose() => Driver.Dispose();
}

/// <summary>The framework pieces the bubble level needs, registered only when the game has none of its own yet.</summary>
static class FrameworkStandIns
{
    public static void AddMissing(GameDriver driver)
    {
        var engine = driver.Engine;
        // The menu scene decides for the whole set: if it exists, nothing below is registered.
        if (engine.Scenes.Exists(Comm_Main_Game.SceneName)) return;
        var natives = NativeClasses.Of(engine);
        // Checked separately, so a native class already registered under this name is kept.
        // Otherwise events go to the driver's own events file.
        if (natives.Find(TzFrameworkBridge.sPackage + "." + TzFrameworkBridge.sClassName) == null)
            natives.Register(TzFrameworkBridge.sPackage + "." + TzFrameworkBridge.sClassName, new EventFile(driver.Paths.EventsFile));

        // Scenes are passed as builders that create their objects when run, so a scene opened
        // again gets new ones.
        engine.Scenes.Register(Comm_Main_Game.SceneName, _ =>
        {
            new GameObject(TzFrameworkBridge.ObjectName).AddComponent<TzFrameworkBridge>();
            new GameObject("SDKManager").AddComponent<SDKManager>();
            var ui = new GameObject("MainUI") { Tag = Comm_Main_Game.MainUiTag };
            ui.AddComponent<Canvas>().SortingOrder = 100;
            new GameObject("Comm_Main").AddComponent<Comm_Main_Game>();
        });
        engine.Scenes.Register(BaseScene.ResultScene, _ =>
        {
            // Both children are in place before GameEnd is attached to their parent.
            var end = new GameObject("Comm_MatchEnd");
            new GameObject("win", end.Transform);
            new GameObject("fail", end.Transform);
            end.AddComponent<GameEnd>();
        });
        // The template is a factory too: each call builds a separate flash object, with its image
        // field wired by hand before it is returned.
        engine.Resources.RegisterTemplate(Comm_BlackSplash.Resource, () =>
        {
            var go = new GameObject("img_blackSplash");
            go.AddComponent<RectTransform>();
            var flash = go.AddComponent<Comm_BlackSplash>();
            flash.image = go.AddComponent<Image>();
            return go;
        });
    }

    /// <summary>The native layer's event log: every custom event is one JSON line of the events file.</summary>
    sealed class EventFile : INativeClass
    {
        readonly string path;
        public EventFile(string path) { this.path = path; }

        public void CallStatic(string methodName, params object?[] args)
        {
            // Only this call with a string as its second argument is logged; others are ignored
            // without an error. The length is tested before the index, and null fails the string
            // pattern. AppendAllText creates the file if needed and closes it after each line, so
            // a test can read the log between two taps.
            if (methodName == "Tz_logCustomEvent" && args.Length > 1 && args[1] is string json) File.AppendAllText(path, json + "\n");
        }
    }
}
