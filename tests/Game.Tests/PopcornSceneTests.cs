/*
 * Drives the popcorn scene frame by frame through GameDriver and checks the state left in its
 * objects, which are found by their path under the canvas. Open loads the scene, seeds the machine
 * and runs one frame; Machine and Pieces search again on each use, so they need a loaded scene.
 * Pieces takes "start" for the heap or "spout" for the stream. The last two tests go without Open,
 * one to count frames from the very first and one to enter through the menu.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.Popcorn;

namespace Fidgetorium.Game.Tests;

/// <summary>The popcorn scene: its machine's heap and stream, the burst of a tapped piece and the score, the title's entrance.</summary>
public class PopcornSceneTests
{
    /// <summary>
    /// The seed goes in between the load and the first step, so what that first frame draws already
    /// comes from it.
    /// </summary>
    static GameDriver Open()
    {
        var driver = new GameDriver();
        driver.Engine.Scenes.LoadImmediately(PopcornScene.Name);
        Machine.random = new Random(7); // the same heap and stream every run
        driver.Host.Step();
        return driver;
    }

    static ProduceScript Machine => GameObject.Find("Canvas/Bg/spout")!.GetComponent<ProduceScript>()!;

    static List<PopcrnScript> Pieces(string holder) =>
        GameObject.Find("Canvas/Bg/" + holder)!.GetComponentsInChildren<PopcrnScript>().ToList();

    [Fact]
    public void The_machine_heaps_twenty_pieces_then_pops_two_every_fifth_of_a_second_the_second_five_times_harder()
    {
        using var d = Open();
        var heap = Pieces("start");
        Assert.Equal(20, heap.Count);
        Assert.All(heap, p => Assert.True(p.rests));
        Assert.All(heap, p => Assert.InRange(p.Transform.LocalPosition.X, 100, 499));
        Assert.All(heap, p => Assert.InRange(p.Transform.LocalPosition.Y, 0, 399));

        int spawned = Machine.Spawned;
        d.Host.RunSeconds(5f);
        // 5 s at one pair per 0.2 s is 25 pairs, or 50 pieces; the range leaves one pair of slack
        // on either side.
        Assert.InRange(Machine.Spawned - spawned, 48, 52); // five pairs a second
        // Pair by pair: the first piece hops, the second flies five times as fast.
        var stream = Pieces("spout").Where(p => p.Flying).ToList();
        // The soft piece of a pair leaves at about 200 units/s and the hard one at 1000, so 600
        // tells them apart. The pull needs 0.25 s to slow a hard piece from 1000 to 600, longer
        // than the 0.2 s between pairs, so a fresh one is there to be found.
        Assert.Contains(stream, p => p.Velocity.Y > 600f);

        float top = 0f;
        var high = stream.OrderByDescending(p => p.Velocity.Y).First();
        // The chosen piece is still rising, so its peak lies ahead; the loop follows it until it
        // lands or leaves play. The peak should be 1000000 / 3200 = 312.5 units above the floor,
        // and 292.5 to 317.5 passes because the height is sampled once a frame.
        while (high.IsAlive && high.GameObject.ActiveSelf && high.Flying) { top = MathF.Max(top, high.Transform.LocalPosition.Y - high.FloorY); d.Host.Step(); }
        // A push of 50000 for one 0.02 s step: 1000 units/s up, against a pull of 1600 units/s².
        Assert.InRange(top, 1000f * 1000f / (2 * PopcrnScript.Gravity) - 20f, 1000f * 1000f / (2 * PopcrnScript.Gravity) + 5f);

        d.Host.RunSeconds(8f);
        // Well over a hundred pieces have popped by now, so a count of 40 or less can only hold if
        // landed ones are taken back.
        Assert.InRange(Machine.Out, 20, 40); // the stream drops back into the bucket as fast as it pops
        Assert.All(Pieces("start"), p => Assert.Equal(p.FloorY, p.Transform.LocalPosition.Y)); // the heap's pieces hop and land back
        Assert.Empty(d.Faults);
    }

    [Fact]
    public void A_tap_bursts_a_flying_piece_into_crumbs_and_points_that_add_to_the_score()
    {
        using var d = Open();
        var score = GameObject.Find(TextScript.ScorePath)!.GetComponent<Text>()!;
        Assert.Equal("0", score.Value);
        d.Host.RunSeconds(0.5f);
        var highest = Pieces("spout").Where(p => p.Flying).OrderByDescending(p => p.Transform.LocalPosition.Y).First();
        var at = highest.popcrn!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // The ray has to be cast before the tap, since the burst deactivates the popcrn object it
        // hits.
        var piece = d.Engine.UI.Raycast(at)!.GetComponentInParent<PopcrnScript>()!; // the piece on top where the finger goes
        d.Host.Tap(at);
        // Both holders are searched, so a tap that also burst an overlapping piece underneath
        // would fail here.
        Assert.Single(Pieces("spout").Concat(Pieces("start")), p => p.IsBurst);
        Assert.True(piece.IsBurst, "the tapped piece bursts");
        Assert.False(piece.popcrn!.ActiveSelf);
        Assert.All(new[] { piece.image_1, piece.image_2, piece.image_3, piece.image_4, piece.image_5 }, c => Assert.True(c!.ActiveSelf));
        var points = piece.text!.GetComponent<TextScript>()!;
        Assert.InRange(points.str, 2, 7);
        Assert.Equal("+" + points.str, piece.text.GetComponent<Text>()!.Value);
        // The score started at "0", so after one burst it equals that piece's points.
        Assert.Equal(points.str.ToString(System.Globalization.CultureInfo.InvariantCulture), score.Value);
        float stopped = piece.Transform.LocalPosition.Y, crumb = piece.image_1!.Transform.LocalPosition.Y;
        d.Host.RunSeconds(1f);
        Assert.Equal(stopped, piece.Transform.LocalPosition.Y); // a burst piece stays where it burst
        Assert.True(piece.image_1.Transform.LocalPosition.Y < crumb - 100f, "its crumbs fall");
        // 1 s and 0.9 s make 1.9 s since the tap, and the next 0.2 s makes 2.1 s, so the two
        // checks close in on the 2 s limit from both sides.
        d.Host.RunSeconds(0.9f);
        Assert.True(piece.GameObject.ActiveSelf && piece.IsBurst, "still there just before 2 s");
        d.Host.RunSeconds(0.2f);
        // Gone 2 s after the burst: back in the machine (or already out again as a new piece).
        Assert.False(piece.GameObject.ActiveSelf && piece.IsBurst, "gone 2 s after the burst");
    }

    /// <summary>
    /// The result is before + worth * pops, as in 10 + 2 * 5 = 20. The pops come with no frame
    /// between them, so points from several pieces must add up and not overwrite one another.
    /// </summary>
    [Theory]
    [InlineData("10", 2, 1, "12")]
    [InlineData("10", 2, 5, "20")]
    [InlineData("0", 7, 3, "21")]
    public void Every_pop_adds_its_points_to_the_score(string before, int worth, int pops, string after)
    {
        using var d = Open();
        var score = GameObject.Find(TextScript.ScorePath)!.GetComponent<Text>()!;
        score.Value = before;
        foreach (var piece in Pieces("start").Take(pops))
        {
            // A fixed worth keeps the sum independent of the random points, and calling OnClick
            // directly reaches heap pieces that others may cover.
            piece.text!.GetComponent<TextScript>()!.worth = worth;
            piece.OnClick();
        }
        d.Host.Step();
        Assert.Equal(after, score.Value);
    }

    [Fact]
    public void The_title_sparkles_come_one_per_tenth_of_a_second_and_its_burst_grows_to_its_size()
    {
        // Open would already have used up a frame, and counts is indexed by frame: counts[4] is
        // the state after the fifth.
        using var d = new GameDriver();
        d.Engine.Scenes.LoadImmediately(PopcornScene.Name);
        var effect = GameObject.Find("Canvas/Bg")!.GetComponent<UIScript>()!;
        int Shown() => effect.ts.Count(t => t!.ActiveSelf);
        var counts = new List<int>();
        for (int f = 0; f < 100; f++) { d.Host.Step(); counts.Add(Shown()); }
        Assert.Equal(0, counts[4]);
        Assert.Equal(1, counts[7]); // more than 0.1 s gathered on the seventh frame
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.Second - c.First, 0, 1)); // never two at once
        Assert.Equal(12, counts[^1]);
        d.Host.RunSeconds(3f);
        Assert.Equal(12, Shown());
        // The growth may overshoot BurstSize by up to 0.01 but must not stop short of it.
        Assert.InRange(effect.suipian!.LocalScale.X, UIScript.BurstSize, UIScript.BurstSize + 0.01f);
    }

    [Fact]
    public void Opened_from_the_menu_the_scene_reports_nothing_keeps_the_progress_and_goes_back_to_the_menu()
    {
        using var d = new GameDriver().Start();
        int events = d.Events().Count;
        // Copied out now, so it can be compared with the live values after the return.
        var progress = (d.User.level, d.User.maxLevel, d.Model.matchResult, d.Model.matchReason);
        d.Click("Button_settings");
        d.Click("Button_extras");
        Assert.True(d.RunUntil(() => d.ActiveScene == PopcornScene.Name, 2f), "the popcorn scene opens");
        d.Host.RunSeconds(1f);
        Assert.Null(GameObject.Find("Button_play")); // the menu is hidden
        // The filter is lazy: Flying is tested as the loop reaches a piece, after the earlier taps
        // have taken effect.
        foreach (var piece in Pieces("spout").Where(p => p.Flying).Take(3))
            d.Host.Tap(piece.popcrn!.GetComponent<RectTransform>()!.GetScreenRect().Center);
        // Proves that pieces really burst, without which an unchanged event count would say
        // nothing.
        Assert.NotEqual("0", GameObject.Find(TextScript.ScorePath)!.GetComponent<Text>()!.Value);
        Assert.Equal(events, d.Events().Count);

        d.Click("Button_back");
        Assert.True(d.RunUntil(() => d.Model.gameUI != null && GameObject.Find("Button_play") != null, 3f), "the menu is back over its level");
        Assert.True(d.Model.isMain && d.Model.isStop);
        Assert.Equal(progress, (d.User.level, d.User.maxLevel, d.Model.matchResult, d.Model.matchReason));
        Assert.Equal(events, d.Events().Count);
        Assert.Empty(d.Faults);
    }
}
