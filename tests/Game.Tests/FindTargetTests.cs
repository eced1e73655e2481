/*
 * Plays the search-pile level headlessly, from building a pile to winning, losing and rejecting
 * bad content. A test usually writes a small JSON table, has FindRig open the level through the
 * menu, then taps and drags at the screen points of named pieces. Results are read from the
 * running level and pile, which are reached through the static FindTarget.I and CFind.I, so they
 * are meaningful only once Play has returned. Play must come first, and StartPlay next where a
 * test needs the hints gone and the clock running. Disposing the rig ends its driver.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.SearchPile;
using Fidgetorium.Game.Games.TargetFinding;

namespace Fidgetorium.Game.Tests;

/// <summary>The target-finding level played through the real game, and its search pile.</summary>
public class FindTargetTests
{
    // ------------------------------------------------------------------ building a pile

    public static TheoryData<string[], string[], string[], int[]> Piles => new()
    {
        // decoy pictures, sizes, counts; the sorting order of each decoy in creation order
        { new[] { "key_ring", "coin_star" }, new[] { "1.5", "0.8" }, new[] { "3", "2" }, new[] { 1, 1, 1, 2, 2 } },
        { new[] { "key_ring", "coin_star", "leaf_oak" }, new[] { "1", "1", "1" }, new[] { "2", "0", "1" }, new[] { 1, 1, 3 } },
        { new[] { "key_ring" }, new[] { "1" }, new[] { "0" }, Array.Empty<int>() },
        { Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>(), Array.Empty<int>() },
    };

    /// <summary>
    /// Pieces of one group share a sorting order, the group's place counted from 1. An empty group
    /// still uses up its number: counts 2, 0, 1 give orders 1, 1, 3.
    /// </summary>
    [Theory, MemberData(nameof(Piles))]
    public void A_pile_is_the_target_at_the_bottom_and_the_decoys_numbered_across_groups_one_level_each(string[] ress, string[] sizes, string[] nums, int[] orders)
    {
        // The level opens with another pile of four decoys, so MapInit has to replace existing
        // pieces and not just fill an empty table.
        using var rig = FindRig.Play(FindRig.Table(60, ("button_two", "1.2", new (string, string, int)[] { ("key_ring", "1", 4) })));
        var pile = CFind.I!;
        pile.MapInit("shell_clam", 1.3f, ress, sizes, nums);
        rig.Host.Step();

        var pieces = GameObject.FindGameObjectsWithTag(CFind.PieceTag);
        Assert.Equal(orders.Length + 1, pieces.Length); // the old pile is gone
        var target = GameObject.Find(CFind.TargetName)!;
        Assert.Equal(0f, target.Transform.Position.Z);
        Assert.InRange(target.Transform.Position.X, -2f, 2f);
        Assert.InRange(target.Transform.Position.Y, -2f, 2f);
        Assert.Equal(new Vector3(1.3f), target.Transform.LocalScale);
        Assert.Equal("shell_clam", Picture(target).Sprite!.Name);

        // k runs on across the groups, because decoys are named by their overall number and
        // stacked by it: decoy 1 lies at z 2, decoy 2 at z 3, above the target at 0.
        int k = 0;
        for (int g = 0; g < ress.Length; g++)
            for (int j = 0; j < int.Parse(nums[g], System.Globalization.CultureInfo.InvariantCulture); j++)
            {
                k++;
                var decoy = GameObject.Find(k.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
                Assert.Same(pile.Transform, decoy.Transform.Parent);
                Assert.Equal(k + 1f, decoy.Transform.Position.Z);
                Assert.InRange(decoy.Transform.Position.X, -4f, 12f);
                Assert.InRange(decoy.Transform.Position.Y, -4f, 7f);
                Assert.Equal(orders[k - 1], Picture(decoy).SortingOrder);
                Assert.Equal(ress[g], Picture(decoy).Sprite!.Name);
                Assert.Equal(float.Parse(sizes[g], System.Globalization.CultureInfo.InvariantCulture), decoy.Transform.LocalScale.X, 4);
                var turn = decoy.Transform.Rotation;
                // A turn about z alone has zero x and y parts in its quaternion, so any tilt shows
                // up here.
                Assert.True(MathF.Abs(turn.X) < 1e-4f && MathF.Abs(turn.Y) < 1e-4f, "a decoy is turned about z only");
            }
        Assert.Equal(orders.Length, k);
        // The number after the last must not exist. With no decoys that is "1", a name the
        // replaced pile did use.
        Assert.Null(GameObject.Find((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_push_grows_with_the_drag_length_and_follows_it_across_the_table()
    {
        // For a drag (x, y) of length L the force is (x·L/1000, -y·L/1000, L). So (30, 40) has L =
        // 50 and gives (1.5, -2, 50), and doubling a drag doubles the z part but makes the
        // sideways part four times as large.
        var cases = new (Vector2 Now, Vector3 Force)[]
        {
            (new(100, 0), new(10, 0, 100)),
            (new(-100, 0), new(-10, 0, 100)),
            (new(0, 100), new(0, -10, 100)),
            (new(30, 40), new(1.5f, -2f, 50)),
            (new(200, 0), new(40, 0, 200)),
            (Vector2.Zero, Vector3.Zero),
        };
        var start = new Vector2(300, 400);
        foreach (var (now, force) in cases)
        {
            var f = CFind.PushForce(start, start + now);
            Assert.True(Vector3.Distance(force, f) < 1e-4f, $"a drag by {now} pushes with {force}, not {f}");
        }

        // On the table, a drag to the right and up the screen moves the piece right and up the screen.
        using var rig = FindRig.Play(FindRig.Table(60, ("button_two", "1.2", Array.Empty<(string, string, int)>())));
        rig.StartPlay();
        var target = GameObject.Find(CFind.TargetName)!;
        var from = rig.Host.ScreenPointOf(target);
        var stroke = Stroke(from, new Vector2(10, 10), 16).ToList();
        // Only the starting point and two moves are played, so the sound can be checked soon after
        // it begins.
        rig.Host.Drag(stroke.Take(3));
        var rustle = CFind.I!.pushSound!;
        Assert.Equal(rig.Engine.Resources.LoadSound(FindTargetScenes.PushClip), rustle.Clip);
        Assert.True(rustle.IsPlaying, "the push rustles");
        // The short drag may already have shifted the piece, so its screen point is read again
        // before the long one.
        from = rig.Host.ScreenPointOf(target);
        rig.Host.Drag(Stroke(from, new Vector2(10, 10), 16));
        rig.Host.RunSeconds(1f);
        var to = rig.Host.ScreenPointOf(target);
        // The stroke covers 160 pixels on both axes; more than 60 of travel is enough, which
        // leaves room for friction and lag.
        Assert.True(to.X > from.X + 60 && to.Y > from.Y + 60, $"the piece moved from {from} to {to}");
        // The push has a z part as well, but the piece must stay on its level instead of rising or
        // sinking through the heap.
        Assert.Equal(0f, target.Transform.Position.Z, 3); // on its own level of the heap, lying flat
        var turn = target.Transform.Rotation;
        Assert.True(MathF.Abs(turn.X) < 1e-3f && MathF.Abs(turn.Y) < 1e-3f, "turned about the table's normal only");
    }

    [Fact]
    public void A_drag_pushes_as_far_on_a_120_hz_display_as_on_a_60_hz_one()
    {
        // Plays the same drag at the given frame rate and returns how far the decoy went along x,
        // in world units, including two seconds of coasting.
        float Pushed(int rate)
        {
            using var rig = FindRig.Play(FindRig.Table(60, ("button_two", "1.2", new[] { ("key_ring", "1.2", 1) })));
            rig.StartPlay();
            var decoy = GameObject.Find("1")!;
            decoy.Transform.Position = new Vector3(-1f, 6f, 2f); // clear of the target and of the rim, whatever the draw
            rig.Host.Step(2);
            var from = rig.Host.ScreenPointOf(decoy);
            var before = decoy.Transform.Position;
            rig.Host.Press(from);
            rig.Engine.Step(1.0 / rate);
            for (int i = 1; i <= rate / 4; i++) // a quarter of a second, 160 pixels to the right
            {
                // The path and its duration are equal at both rates and only the slicing differs:
                // 15 moves of about 10.7 pixels at 60 Hz, 30 moves of about 5.3 at 120 Hz.
                rig.Host.MoveTo(from + new Vector2(160f * i / (rate / 4), 0));
                rig.Engine.Step(1.0 / rate);
            }
            rig.Host.Release();
            // Twice the rate in frames is two seconds either way, so both runs coast equally long.
            for (int i = 0; i < rate * 2; i++) rig.Engine.Step(1.0 / rate);
            return decoy.Transform.Position.X - before.X;
        }
        float at60 = Pushed(60), at120 = Pushed(120);
        Assert.True(at60 > 1f, $"pushed {at60} units");
        // The finer slicing may change the distance by up to 15 %. A push that depended strongly
        // on the frame count would fall outside that.
        Assert.True(at120 / at60 is > 0.85f and < 1.15f, $"{at60} units at 60 Hz, {at120} at 120 Hz");
    }

    [Fact]
    public void A_trimmed_picture_draws_its_drawn_part_where_it_lay_on_its_canvas()
    {
        using var d = new GameDriver();
        var canvas = new Texture2D(16, 16, "canvas");
        for (int y = 3; y <= 4; y++)
            for (int x = 10; x <= 13; x++) canvas.SetPixel(x, y, Color.White);
        // The cut starts at canvas pixel (9, 2), one before the drawn block at (10, 3), so cut
        // pixel (1, 1) is the first drawn one. The returned pivot has to make up for this shift.
        var (cut, pivot) = FindTargetArt.Trim(canvas);
        Assert.Equal((6, 4), (cut.Width, cut.Height)); // the drawn 4 × 2 and a clear pixel around it
        Assert.Equal(255, cut.GetPixel(1, 1).A);
        Assert.Equal(0, cut.GetPixel(0, 0).A);

        // Both pictures at 1 pixel a unit: the drawn part covers the same world box.
        var whole = new Sprite(canvas, pixelsPerUnit: 1f);
        var trimmed = new Sprite(cut, pivot: pivot, pixelsPerUnit: 1f);
        var go = new GameObject("probe");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = whole;
        // The same renderer draws both sprites, so the two quads can differ only through the
        // sprite's size and pivot. The first quad is taken before the sprite is swapped.
        var a = Fidgetorium.Engine.Rendering.RenderQueue.MakeSprite(sr);
        sr.Sprite = trimmed;
        var b = Fidgetorium.Engine.Rendering.RenderQueue.MakeSprite(sr);
        // the canvas spans -8..8; its drawn pixels 10..13 × 3..4 lie at x 2..6, y -5..-3 and the trimmed quad one pixel wider
        Assert.Equal(new Vector3(-8, -8, 0), a.P0);
        // The canvas centre is pixel 8, so the cut's corner (9, 2) lands at (1, -6), and its 6 × 4
        // size puts the far corner at (7, -2).
        Assert.True(Vector3.Distance(new Vector3(1, -6, 0), b.P0) < 1e-4f, $"trimmed quad starts at {b.P0}");
        Assert.True(Vector3.Distance(new Vector3(7, -2, 0), b.P2) < 1e-4f, $"trimmed quad ends at {b.P2}");
    }

    // ------------------------------------------------------------------ touches

    [Fact]
    public void Tapping_the_target_enlarges_it_in_front_and_reports_once_a_second_later_a_second_tap_does_nothing()
    {
        // Two rounds are needed, so that the level goes on to another pile after the find instead
        // of ending.
        using var rig = FindRig.Play(FindRig.Table(60, ("button_two", "1.2", new[] { ("key_ring", "1", 3) }), ("coin_star", "1", new[] { ("key_ring", "1", 3) })));
        rig.StartPlay();
        var target = rig.Uncover();
        rig.Host.TapOn(target);
        // The flag is 1 from the hit until the next pile is up, where it reads 0 again.
        Assert.Equal(1, CFind.I!.isTargetClick);
        Assert.Equal(CFind.FoundOrder, Picture(target).SortingOrder);
        rig.Host.RunSeconds(0.4f);
        Assert.Equal(new Vector3(CFind.FoundScale), target.Transform.LocalScale);
        rig.Host.TapOn(target); // again, before the pile reports
        rig.Host.RunSeconds(0.4f);
        Assert.Equal(new Vector3(CFind.FoundScale), target.Transform.LocalScale);
        // About 0.8 s have passed since the first tap, so the find must not be counted yet.
        Assert.Equal(0, rig.Game.currNum);
        rig.Host.RunSeconds(0.3f); // 1 s after the first tap
        Assert.Equal(1, rig.Game.currNum);
        Assert.Equal(rig.Engine.Resources.LoadSound(FindTarget.GoodClip), rig.Game.audioSource!.Clip);
        Assert.True(rig.Game.audioSource.IsPlaying, "the find sound plays");
        // A report started by the second tap would fall due within this second, so the count
        // staying at 1 rules it out.
        rig.Host.RunSeconds(1f);
        Assert.Equal(1, rig.Game.currNum); // one report per pile
        Assert.Equal("coin_star", rig.Game.TargetSprite2!.Sprite!.Name); // the next pile is up
        Assert.Equal(0, CFind.I.isTargetClick);
    }

    [Fact]
    public void A_touch_that_hits_nothing_keeps_the_piece_touched_before_a_background_touch_pushes_nothing_and_every_drag_counts()
    {
        using var rig = FindRig.Play(FindRig.Table(60, ("button_two", "1.2", new[] { ("key_ring", "1", 1) })));
        rig.StartPlay();
        var pile = CFind.I!;
        var decoy = GameObject.Find("1")!;
        rig.Host.TapOn(decoy);
        Assert.Same(decoy, pile.CurFind);
        // The count is taken after the tap, so the checks below measure only what the drags add.
        int drags = pile.dropNum;

        // Bare table: the ray hits nothing, the drag pushes the piece touched before.
        var empty = new Vector2(rig.Engine.Screen.Width * 0.03f, rig.Engine.Screen.Height * 0.27f);
        var camera = Camera.MainOf(rig.Engine)!;
        // Checks the precondition: if a piece lay at this spot, the touch would select it and the
        // test would prove nothing about empty hits.
        Assert.False(rig.Engine.Physics.Raycast(camera.ScreenPointToRay(empty), out _), "the table is bare there");
        var before = decoy.Transform.Position;
        rig.Host.Drag(Stroke(empty, new Vector2(10, 0), 16));
        rig.Host.RunSeconds(0.5f);
        Assert.Same(decoy, pile.CurFind);
        Assert.True(decoy.Transform.Position.X > before.X + 1f, "the drag pushed the piece touched before");
        Assert.Equal(drags + 1, pile.dropNum);

        // A background object without a rigid body: the drag pushes nothing.
        var board = new GameObject("board");
        // The board gets the decoy's x and y, so a touch aimed at the decoy's screen point meets
        // the board; CurFind confirms that below.
        board.Transform.Position = new Vector3(decoy.Transform.Position.X, decoy.Transform.Position.Y, 100f);
        board.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.2f);
        // Motion left over from the earlier drag would break the 0.001 comparison below, so the
        // piece must be asleep before its position is noted.
        Assert.True(rig.Driver.RunUntil(() => decoy.GetComponent<Rigidbody>()!.IsSleeping, 6f), "the pushed piece comes to rest and sleeps");
        before = decoy.Transform.Position;
        var at = rig.Host.ScreenPointOf(decoy);
        rig.Host.Drag(Stroke(at, new Vector2(-10, 0), 16));
        rig.Host.RunSeconds(0.5f);
        Assert.Same(board, pile.CurFind);
        Assert.True(Vector3.Distance(before, decoy.Transform.Position) < 1e-3f, "nothing was pushed");
        // The drag on the board counts too, although it moved nothing: dropNum counts strokes, not
        // pushes.
        Assert.Equal(drags + 2, pile.dropNum);
        Assert.Equal(0, pile.isTargetClick);
    }

    // ------------------------------------------------------------------ whole levels

    [Fact]
    public void A_bot_that_pushes_pieces_off_the_target_and_taps_it_wins_every_round()
    {
        // Two rounds of 12 and 40 decoys; the second pile can only be won if the first find leads
        // on to it.
        using var rig = FindRig.Play(FindRig.Table(120,
            ("leaf_oak", "1.4", new[] { ("leaf_maple", "1.4", 6), ("coin_star", "1.4", 6) }),
            ("key_heart", "1.2", new[] { ("key_ring", "1.2", 20), ("key_clover", "1.2", 20) })));
        Assert.True(rig.Game.guide_xuanzhuan!.ActiveSelf && rig.Game.guide_3d!.ActiveSelf, "the hints show from the start");
        Assert.True(rig.Driver.RunUntil(() => rig.Game.ET!.ActiveSelf, 1f));
        Assert.Equal("0 / 2", GameObject.Find("tf_goalNum")!.GetComponent<Text>()!.Value);
        rig.Host.RunSeconds(1.5f);
        Assert.False(rig.Game.isStart, "the clock waits for the first touch");
        // After 1.5 s without a touch the clock still shows the full 120.
        Assert.Equal(120, rig.Game.currTime);
        int drags = 0;
        for (int round = 1; round <= 2; round++)
        {
            // After a find the old pile can still be standing. The count, the cleared flag and an
            // existing target together show that this round's pile is ready to play.
            Assert.True(rig.Driver.RunUntil(() => rig.Game.currNum == round - 1 && CFind.I!.isTargetClick == 0 && GameObject.Find(CFind.TargetName) != null, 3f));
            Assert.Equal(rig.Game.currFindTargetItem!.targetRes, rig.Game.TargetSprite2!.Sprite!.Name);
            var target = rig.Uncover();
            rig.Host.TapOn(target);
            // Checked only after the tap, because Uncover returns without touching anything when
            // the target already lies free.
            Assert.False(rig.Game.guide_xuanzhuan.ActiveSelf || rig.Game.guide_3d.ActiveSelf, "the first touch hid the hints");
            Assert.True(CFind.I!.glow!.ActiveSelf, "the found piece glows");
            Assert.True(rig.Driver.RunUntil(() => rig.Game.currNum == round, 2f), $"round {round} is found");
            // Assigned, not added: dropNum runs on from pile to pile, so the last value is the
            // level's total. It is saved here, before the result screen opens.
            drags = CFind.I!.dropNum;
        }
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 3f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        var names = rig.Driver.EventNames();
        Assert.Contains("finish_letter_" + drags, names); // every drag of the level, both piles
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_bot_that_only_pushes_pieces_around_loses_on_time_and_the_target_shows_where_it_was()
    {
        using var rig = FindRig.Play(FindRig.Table(5, ("coin_one", "1.2", new[] { ("coin_star", "1.2", 30) })));
        // A missing counter and a hidden one are both accepted.
        Assert.False(GameObject.Find("tf_goalNum")?.ActiveInHierarchy ?? false, "one round: no round counter");
        rig.StartPlay();
        var middle = new Vector2(rig.Engine.Screen.Width * 0.7f, rig.Engine.Screen.Height * 0.6f);
        int drags = 0;
        // The cap of 40 strokes ends the loop even if the clock never reaches zero; the wait for
        // isTimeout below then decides the test.
        while (rig.Game.currTime > 0 && drags < 40)
        {
            // Fourteen moves sweep 112 pixels left and 56 down through the heap, with no tap on
            // the target.
            rig.Host.Drag(FindTargetTests.Stroke(middle, new Vector2(-8, -4), 14));
            drags++;
        }
        Assert.True(rig.Driver.RunUntil(() => rig.Game.isTimeout, 3f));
        var target = GameObject.Find(CFind.TargetName)!;
        Assert.Same(target, rig.Game.LosingMoment.Culprit);
        // The target gets the same front order as a found piece, so it can be seen over whatever
        // covers it.
        Assert.Equal(CFind.FoundOrder, Picture(target).SortingOrder);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 4f), "the result screen opens");
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        // The number in the event is the pile's own stroke count, so a level with 7 strokes would
        // report fail_letter_7.
        Assert.Contains("fail_letter_" + CFind.I!.dropNum, rig.Driver.EventNames());
        Assert.Equal(0, rig.Game.currNum);
    }

    [Fact]
    public void A_touch_while_paused_leaves_the_hints_and_pushes_nothing()
    {
        // Without decoys nothing covers the target, so a tap hits it directly and no uncovering
        // drag is needed.
        using var rig = FindRig.Play(FindRig.Table(60, ("button_two", "1.2", Array.Empty<(string, string, int)>())));
        Assert.True(rig.Driver.RunUntil(() => rig.Game.ET!.ActiveSelf, 1f));
        rig.Driver.Model.isTemporaryStop = true;
        var target = GameObject.Find(CFind.TargetName)!;
        rig.Host.TapOn(target);
        Assert.True(rig.Game.guide_xuanzhuan!.ActiveSelf);
        Assert.Equal(0, CFind.I!.isTargetClick);
        // The same tap is repeated with only the pause lifted; that it now works shows that the
        // pause alone held back the first one.
        rig.Driver.Model.isTemporaryStop = false;
        rig.Host.TapOn(target);
        Assert.False(rig.Game.guide_xuanzhuan.ActiveSelf);
        Assert.Equal(1, CFind.I.isTargetClick);
    }

    // ------------------------------------------------------------------ content and bad input

    [Fact]
    public void Every_routed_stage_has_all_its_rounds_and_piles_grow_and_a_broken_row_is_named()
    {
        // This driver is disposed before the broken one is created, since both are read through
        // the same static model instances.
        using (var d = new GameDriver())
        {
            var stages = Comm_GlobalModel.gameInstance.stageDic.Values.ToList();
            var table = FindTargetModel.gameInstance;
            Assert.Empty(FindTargetContent.Problems(stages, table));
            // Several stage rows may route to one stage, so duplicates are dropped before the
            // stages are counted and compared.
            var routed = stages.Where(s => s.sence == FindTarget.SceneName).Select(s => s.Stage).Distinct().Order().ToList();
            Assert.True(routed.Count >= 6, $"{routed.Count} stages");
            // Only the first round's pile stands for a stage here, so growth between the rounds of
            // one stage is not checked.
            var piles = routed.Select(s => FindTargetContent.Decoys(table.GetFindTargetByStage(s, 1)!)).ToList();
            Assert.InRange(piles[0], 1, 10);
            Assert.True(piles[^1] >= 150, $"the last stage's pile has {piles[^1]} decoys");
            // Comparing with a sorted copy allows equal neighbours: 3, 3, 5 passes and 3, 5, 4
            // fails.
            Assert.Equal(piles.Order(), piles); // the piles grow stage by stage
        }

        // Holds two mistakes: round 1 uses its target as a decoy, and the second row is renumbered
        // from 2 to 3. Its totalRound stays 2, since the replaced text begins at the quote before
        // "round", so round 2 is reported missing.
        using var broken = new GameDriver(tables: new Dictionary<string, string>
        {
            ["findtarget"] = FindRig.Table(60, ("key_ring", "1", new[] { ("key_ring", "1", 2) }), ("coin_one", "1", new[] { ("coin_star", "1", 2) }))
                .Replace("\"round\":\"2\"", "\"round\":\"3\""),
        });
        _ = Comm_GlobalModel.gameInstance;
        var problems = FindTargetContent.Problems(new[] { FindRig.StageRow }, FindTargetModel.gameInstance);
        // The whole list is compared, so the order of the messages and the absence of further ones
        // count as well.
        Assert.Equal(new[] { "Jsons/findtarget stage 1 round 1: the target's picture key_ring is also a decoy's", "Jsons/findtarget stage 1 round 2: missing" }, problems);
    }

    /// <summary>
    /// The value replaces one field of a row that has two decoy groups. Messages count entries from
    /// 1, so the bad "three" at index 1 is entry 2.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        // key, its value as JSON, what the message names
        { "otherSizes", "[\"1\"]", "otherSizes has 1 entries for 2 groups in otherRess" },
        { "otherNums", "[\"3\",\"three\"]", "otherNums entry 2 \"three\" is not a whole number" },
        { "otherSizes", "[\"1\",\"big\"]", "otherSizes entry 2 \"big\" is not a decimal number" },
        { "targetSize", "\"large\"", "targetSize \"large\" is not a decimal number" },
        { "targetRes", "\"teapot\"", "targetRes \"teapot\" has no picture UI/FindTarget/teapot" },
        { "otherRess", "[\"key_ring\",\"spoon\"]", "otherRess entry 2 \"spoon\" has no picture UI/FindTarget/spoon" },
    };

    [Theory, MemberData(nameof(BadRows))]
    public void A_bad_row_stops_the_start_naming_file_stage_and_round_and_writes_nothing(string key, string json, string named)
    {
        var good = FindRig.Table(60, ("coin_one", "1", new[] { ("coin_star", "1", 2), ("key_ring", "1", 2) }), ("leaf_oak", "1", new[] { ("coin_star", "1", 2), ("key_ring", "1", 2) }));
        var rows = System.Text.Json.Nodes.JsonNode.Parse(good)!;
        // Only the second row is spoiled, index 1 in the array, which is why the message must say
        // row 2 and round 2 while round 1 stays valid.
        rows["Datas"]![1]![key] = System.Text.Json.Nodes.JsonNode.Parse(json);
        using var d = new GameDriver(Fw.Progress(2, 2), new Dictionary<string, string> { ["stage"] = FindRig.Stage, ["findtarget"] = rows.ToJsonString() });
        var file = ((FileSettingsStore)d.Settings).FilePath;
        // The saved progress is read before Start, so a write during the failed start would show
        // up in the byte comparison at the end.
        var before = File.ReadAllBytes(file);
        d.Start();
        var window = Fw.Window();
        Assert.True(window is { IsShowing: true }, "the message window shows the error");
        Assert.Contains($"configuration file Jsons/findtarget, row 2: {named} (stage 1, round 2)", window!.text!.Value);
        Assert.NotEqual(FindTarget.SceneName, d.ActiveScene);
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    /// <summary>A mouse drag: from <paramref name="from"/>, <paramref name="frames"/> frames of movement by <paramref name="step"/> each.</summary>
    public static IEnumerable<Vector2> Stroke(Vector2 from, Vector2 step, int frames) => Enumerable.Range(0, frames + 1).Select(i => from + step * i);

    /// <summary>
    /// The sprite sits on the piece's first child, while scale, rotation and position are read from
    /// the piece itself.
    /// </summary>
    static SpriteRenderer Picture(GameObject piece) => piece.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;
}

/// <summary>A target-finding level opened from the menu, with the moves a player makes.</summary>
sealed class FindRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up anew on each use, because the instance changes when the level replaces the one
    /// behind the menu. Throws when there is none, so a test stops with a clear message.
    /// </summary>
    public FindTarget Game => FindTarget.I ?? throw new InvalidOperationException("no target-finding level is running");

    /// <summary>
    /// Private, so a rig comes only from Play, after the level and its target have been seen.
    /// </summary>
    FindRig(GameDriver driver) { Driver = driver; }

    /// <summary>
    /// Both rows lead to stage 1 of the same scene, so one findtarget table serves either of them.
    /// </summary>
    public const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"4\",\"sence\":\"FindTarget\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"4\",\"sence\":\"FindTarget\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>
    /// The first row of Stage as an object, for checks that take stage rows directly instead of a
    /// loaded table.
    /// </summary>
    public static Comm_StageItem StageRow => new() { open = "1", id = "1", gameType = "4", sence = FindTarget.SceneName, stage = "1", icon = "" };

    /// <summary>A "findtarget" table of stage 1, one round per (target, its size, decoy groups).</summary>
    public static string Table(int totalTime, params (string Target, string Size, (string Res, string Size, int Num)[] Groups)[] rounds) =>
        "{\"Datas\":[" + string.Join(",", rounds.Select((r, i) =>
            $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{rounds.Length}\",\"totalTime\":\"{totalTime}\",\"targetRes\":\"{r.Target}\",\"targetSize\":\"{r.Size}\"," +
            $"\"otherRess\":[{List(r.Groups.Select(g => g.Res))}],\"otherSizes\":[{List(r.Groups.Select(g => g.Size))}],\"otherNums\":[{List(r.Groups.Select(g => g.Num.ToString(System.Globalization.CultureInfo.InvariantCulture)))}]}}")) + "]}";

    /// <summary>
    /// Quotes the items without escaping them, so they must not contain quotes or backslashes. An
    /// empty sequence gives an empty string, and so the array [] in the table.
    /// </summary>
    static string List(IEnumerable<string> items) => string.Join(",", items.Select(s => "\"" + s + "\""));

    /// <summary>
    /// A FindTarget instance already exists behind the menu after Start. It is remembered so that
    /// the wait below accepts only a different instance, one with its row loaded and its target
    /// built.
    /// </summary>
    public static FindRig Play(string table)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage, ["findtarget"] = table });
        driver.Start();
        var backdrop = FindTarget.I;
        Assert.NotNull(backdrop);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => FindTarget.I is { } g && g != backdrop && g.currFindTargetItem != null && GameObject.Find(CFind.TargetName) != null, 3f), "the level opens with its pile");
        return new FindRig(driver);
    }

    /// <summary>Waits for the frame's caption and touches the bare table once: the hints go, the pile is played.</summary>
    public void StartPlay()
    {
        Assert.True(Driver.RunUntil(() => Game.ET!.ActiveSelf, 1f));
        // A spot near the right edge, meant to be clear of pieces: the touch should start the
        // clock without finding the target.
        Host.Tap(new Vector2(Engine.Screen.Width * 0.95f, Engine.Screen.Height * 0.27f));
        Assert.False(Game.guide_xuanzhuan!.ActiveSelf);
        Assert.True(Game.isStart, "the first touch starts the clock");
    }

    /// <summary>
    /// What a player does: looks at the target's place and, while another piece lies on top there, drags that piece
    /// away from the target (out toward the nearer side of the table). Returns the target, uncovered.
    /// </summary>
    public GameObject Uncover()
    {
        var camera = Camera.MainOf(Engine)!;
        for (int push = 0; push < 300; push++)
        {
            // Target and screen point are fetched again on every pass, since a drag can move the
            // target along with its cover.
            var target = GameObject.Find(CFind.TargetName)!;
            var at = Host.ScreenPointOf(target);
            Assert.True(Engine.Physics.Raycast(camera.ScreenPointToRay(at), out var hit), "the target's place is on the table");
            // The ray reports the piece on top at that point, so hitting the target itself means a
            // tap there will reach it.
            if (hit.GameObject == target) return target;
            var cover = Host.ScreenPointOf(hit.GameObject);
            var away = cover - at;
            // With the cover's centre within a pixel of the target's there is no usable direction,
            // and normalizing a zero vector would give NaN. The drag then goes left from the left
            // half of the screen and right from the right half, slightly upward.
            if (away.Length() < 1f) away = new Vector2(at.X < Engine.Screen.Width / 2 ? -1 : 1, 0.3f);
            away = Vector2.Normalize(away) * 45f;
            // The 45-pixel vector is cut into steps of 9, and 20 of them drag the cover 180
            // pixels. The stroke begins at the target's point, because that is where the cover was
            // hit.
            Host.Drag(FindTargetTests.Stroke(at, away / 5f, 20));
            // Gives the pushed piece time to slide clear before the next look.
            Host.RunSeconds(0.3f);
        }
        throw new InvalidOperationException("300 pushes did not uncover the target");
    }

    public void Dispose() => Driver.Dispose();
}
