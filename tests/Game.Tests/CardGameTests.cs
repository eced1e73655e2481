/*
 * Plays the card level headless, from the menu to the result screen. CardRig.Play starts a driver
 * with tables of its own and opens the level; WaitForRound then runs until the hints show, and
 * StartRound gives the first touch and waits for isStart, before which no tap on a card counts.
 * The tests name cards as "fruit.copy" and read the outcome from FindSame_Block.num, the card's
 * rotation, the running FindSame_Game and the events the driver recorded.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.MatchingPairs;

namespace Fidgetorium.Game.Tests;

/// <summary>The card level played through the real game: started from the menu, cards tapped where the camera shows them.</summary>
public class CardGameTests
{
    /// <summary>
    /// The digits are FindSame_Block.num: 0 takes a tap, 1 is turning up, 2 is up and 3 is turning
    /// back. A found pair ends unevenly, the first card at 2 and the second at 0 with its face up,
    /// which is why the second still takes a tap. Cases run for 0.05 s catch cards in mid-turn, so
    /// they give no facing.
    /// </summary>
    public static TheoryData<string, float, string, int, int> TapSequences => new()
    {
        // taps ("fruit.copy", "wait" runs the turn out), seconds run after them, card states (fruit.copy=num, "^" face up,
        // "v" face down), accepted taps, pairs found
        { "1.1 1.2", 0.6f, "1.1=2^ 1.2=0^", 2, 1 },
        { "1.1 wait 2.1", 0.6f, "1.1=2^ 2.1=2^", 2, 0 },
        { "1.1 wait 2.1", 1.5f, "1.1=0v 2.1=0v", 2, 0 },
        // a third card turns the open two back at once and is the new first card
        { "1.1 wait 2.1 wait 3.1", 0.05f, "1.1=3 2.1=3 3.1=1", 3, 0 },
        { "1.1 wait 2.1 wait 3.1", 0.6f, "1.1=0v 2.1=0v 3.1=2^", 3, 0 },
        // a card on its way up, or up, takes no tap
        { "1.1 1.1", 0.6f, "1.1=2^", 1, 0 },
        { "1.1 wait 1.1", 0.6f, "1.1=2^", 1, 0 },
        { "1.1 2.1 2.1", 0.5f, "1.1=2^ 2.1=2^", 2, 0 },
        // the second card of a found pair stays selectable: it counts, changes nothing, and the next card is a miss
        // that turns back alone
        { "1.1 1.2 wait 1.2", 0.6f, "1.1=2^ 1.2=2^", 3, 1 },
        { "1.1 1.2 wait 1.2 wait 2.1", 1.5f, "1.1=2^ 1.2=2^ 2.1=0v", 4, 1 },
        { "1.1 1.2 wait 1.2 wait 2.1 wait wait 1.2", 0.6f, "1.2=2^ 2.1=0v", 4, 1 },
        // a turning card cannot be taken back while it turns back
        { "1.1 wait 2.1 wait 3.1 1.1", 0.05f, "1.1=3 3.1=1", 3, 0 },
    };

    [Theory, MemberData(nameof(TapSequences))]
    public void Taps_on_cards_turn_them_as_a_memory_game_does(string taps, float after, string expected, int accepted, int pairs)
    {
        using var rig = CardRig.Play(CardRig.Table(99, 3));
        rig.WaitForRound();
        rig.StartRound();
        foreach (var tap in taps.Split(' '))
        {
            // The extra 0.05 s makes sure the turn has ended before the next tap.
            if (tap == "wait") rig.Host.RunSeconds(FindSame_Block.TurnSeconds + 0.05f);
            else rig.Host.TapOn(rig.Card(tap));
        }
        rig.Host.RunSeconds(after);
        foreach (var item in expected.Split(' '))
        {
            // "1.1=2^" splits at the equals sign into card "1.1" and state "2^". A state of one
            // character, such as "3", skips the facing check.
            var (name, state) = (item[..item.IndexOf('=')], item[(item.IndexOf('=') + 1)..]);
            var block = rig.Card(name).GetComponent<FindSame_Block>()!;
            Assert.True(state[0] - '0' == block.num, $"{taps}: card {name} is in state {block.num}, not {state[0]}");
            if (state.Length > 1) Assert.True(state[1] == '^' ? CardRig.FaceUp(rig.Card(name)) : CardRig.FaceDown(rig.Card(name)), $"{taps}: card {name} is not {(state[1] == '^' ? "face up" : "face down")}");
        }
        Assert.Equal(accepted, rig.Game.clickPokers);
        Assert.Equal(pairs, rig.Game.currPetals);
        // The tick must show on exactly the cards marked isOk, two for each pair found.
        var ticked = rig.Game.fruits.Where(c => c.GetComponent<FindSame_Block>()!.mark!.ActiveSelf).Select(c => c.Name).Order();
        Assert.Equal(rig.Game.fruits.Where(c => c.GetComponent<FindSame_Block>()!.isOk).Select(c => c.Name).Order(), ticked);
        Assert.Equal(2 * pairs, ticked.Count());
        // Each pair sends one event, numbered from 1 in the order found. With no pairs the range
        // is empty, so no such event may appear.
        Assert.Equal(Enumerable.Range(1, pairs).Select(n => "poker_finish_" + n), rig.Driver.EventNames().Where(n => n.StartsWith("poker_finish_", StringComparison.Ordinal)));
        Assert.Equal(pairs + " / 3", GameObject.Find(FindSame_Game.PairsTextName)!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Two_different_cards_turn_back_0_9_s_after_the_second_tap()
    {
        using var rig = CardRig.Play(CardRig.Table(99, 3));
        rig.WaitForRound();
        rig.StartRound();
        rig.Host.TapOn(rig.Card("1.1"));
        rig.Host.RunSeconds(0.6f);
        // Press and release are stepped by hand here, so the frame in which the second card is
        // taken is known and the time can be measured from it.
        rig.Host.Press(rig.Host.ScreenPointOf(rig.Card("2.1")));
        rig.Host.Step();
        rig.Host.Release();
        rig.Host.Step(); // released: the second card turns up now
        var first = rig.Card("1.1").GetComponent<FindSame_Block>()!;
        var second = rig.Card("2.1").GetComponent<FindSame_Block>()!;
        Assert.Equal(1, second.num);
        // The checks at 0.85 s and 0.95 s enclose the 0.9 s: still up at the first, turning back
        // at the second.
        rig.Host.RunSeconds(0.85f);
        Assert.Equal((2, 2), (first.num, second.num));
        rig.Host.RunSeconds(0.1f);
        Assert.Equal((3, 3), (first.num, second.num));
        // The selection is empty as soon as the cards start to turn back, not when they lie down.
        Assert.Empty(rig.Game.selectObjects);
    }

    [Fact]
    public void A_card_is_taken_on_release_of_the_button_not_when_it_goes_down()
    {
        using var rig = CardRig.Play(CardRig.Table(99, 3));
        rig.WaitForRound();
        rig.StartRound();
        var card = rig.Card("2.2");
        rig.Host.Press(rig.Host.ScreenPointOf(card));
        // Ten frames with the button held must leave the card at 0.
        rig.Host.Step(10);
        Assert.Equal(0, card.GetComponent<FindSame_Block>()!.num);
        rig.Host.Release();
        rig.Host.Step();
        Assert.Equal(1, card.GetComponent<FindSame_Block>()!.num);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_first_touch_turns_the_round_s_cards_down_and_deals_them_onto_the_places_of_the_first_cards(int pairNum)
    {
        using var rig = CardRig.Play(CardRig.Table(99, pairNum));
        rig.WaitForRound();
        var places = rig.Game.positons;
        Assert.Equal(FindSameScenes.Places.Select(p => new Vector3(p.X, p.Y, 0)), places);
        var cards = rig.Game.fruits;
        Assert.Equal(2 * pairNum, cards.Length);
        Assert.All(cards, c => Assert.True(CardRig.FaceUp(c), $"{c.Name} is face up before the first touch"));
        // Cards of fruits beyond the pair count are inactive. With 9 pairs the loop has nothing to
        // check.
        for (int f = pairNum + 1; f <= 9; f++) Assert.False(rig.Card(f + ".1").ActiveSelf);

        // The seed has to be set before StartRound, because the first touch is what deals the
        // cards.
        rig.Game.random = new Random(pairNum);
        rig.StartRound();
        // Gives for each card the index of the place it lies on, or -1 if it is on none. Sorted,
        // the indexes must be 0 to 2 * pairNum - 1, so no place is empty or taken twice.
        var dealt = cards.Select(c => places.ToList().FindIndex(p => Vector3.Distance(p, c.Transform.Position) < 1e-3f)).ToList();
        Assert.Equal(Enumerable.Range(0, 2 * pairNum), dealt.Order());
        Assert.All(cards, c => Assert.True(CardRig.FaceDown(c) && c.GetComponent<FindSame_Block>()!.num == 0, $"{c.Name} lies face down, selectable"));
        // Asked of the 18 cards alone, since a shuffle of two can well leave both where they were.
        if (pairNum == 9) Assert.True(dealt.Where((place, i) => place != i).Count() >= 9, "the shuffle moves most cards");
    }

    [Fact]
    public void The_shuffle_takes_its_random_delays_and_no_tap_counts_before_play_or_while_paused()
    {
        using var rig = CardRig.Play(CardRig.Table(99, 3));
        rig.WaitForRound();
        var card = rig.Card("1.1");
        rig.Host.TapOn(card); // the first touch: the cards turn and move, nothing is selected
        rig.Host.Step(20);
        var turned = rig.Game.fruits.Select(c => CardRig.FaceUp(c)).ToList();
        Assert.Contains(true, turned); // some wait for their delay...
        rig.Host.RunSeconds(0.9f);
        Assert.Contains(rig.Game.fruits, c => c.GetComponent<FindSame_Block>()!.Lift > 0.05f); // ...others stand up on their way
        // Every card is tapped while the deal is still under way, and none of it may count because
        // isStart is false.
        foreach (var c in rig.Game.fruits) rig.Host.TapOn(c);
        Assert.False(rig.Game.isStart);
        Assert.Equal(0, rig.Game.clickPokers);

        Assert.True(rig.Driver.RunUntil(() => rig.Game.isStart, 2f));
        // The same card gets the same tap with isStop set and then cleared, so the pause alone
        // explains the different result.
        rig.Driver.Model.isStop = true;
        rig.Host.TapOn(card);
        rig.Host.Step(5);
        Assert.Equal((0, 0), (rig.Game.clickPokers, card.GetComponent<FindSame_Block>()!.num));
        rig.Driver.Model.isStop = false;
        rig.Host.TapOn(card);
        Assert.Equal((1, 1), (rig.Game.clickPokers, card.GetComponent<FindSame_Block>()!.num));
    }

    [Fact]
    public void A_bot_that_remembers_every_card_clears_the_rounds_through_the_flash_and_wins()
    {
        // Rounds of 2, 4 and 9 pairs make 15 finds in all, the number of poker_finish events
        // expected at the end.
        using var rig = CardRig.Play(CardRig.Table(60, 2, 4, 9));
        int found = 0;
        for (int round = 1; round <= 3; round++)
        {
            rig.WaitForRound();
            Assert.Equal((round - 1) + " / 3", GameObject.Find("tf_goalNum")!.GetComponent<Text>()!.Value);
            Assert.True(rig.Game.guide_3d!.ActiveSelf);
            rig.StartRound();
            Assert.False(rig.Game.guide_3d.ActiveSelf || rig.Game.guide_xuanzhuan!.ActiveSelf);
            Assert.DoesNotContain(rig.Game.fruits, c => c.GetComponent<FindSame_Block>()!.mark!.ActiveSelf); // a new round's cards carry no tick
            int pairs = rig.Game.totalPetals;
            for (int f = 1; f <= pairs; f++)
            {
                rig.Host.TapOn(rig.Card(f + ".2"));
                rig.Host.RunSeconds(0.1f);
                rig.Host.TapOn(rig.Card(f + ".1"));
                found++;
                // pokerFinishNum runs on through the rounds, unlike the label of pairs, which ends
                // at "9 / 9". It is read right after the second tap, so the find counts without
                // waiting for the card to finish turning.
                Assert.Equal(found, rig.Game.pokerFinishNum);
                rig.Host.Step(3);
            }
            if (round < 3)
            {
                // The last pair stops play at once, and the flash must follow within 0.5 s. The
                // final round is left out because it leads to the result screen.
                Assert.False(rig.Game.isStart);
                Assert.True(rig.Driver.RunUntil(() => rig.Driver.Model.blackSplash is { ActiveSelf: true }, 0.5f), "the flash between rounds");
            }
        }
        Assert.Equal(("9 / 9", "3 / 3"), (GameObject.Find(FindSame_Game.PairsTextName)!.GetComponent<Text>()!.Value, GameObject.Find("tf_goalNum")!.GetComponent<Text>()!.Value));
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        var names = rig.Driver.EventNames();
        Assert.Equal(3, names.Count(n => n == "start"));
        Assert.Equal(Enumerable.Range(1, 15).Select(n => "poker_finish_" + n), names.Where(n => n.StartsWith("poker_finish_", StringComparison.Ordinal)));
        // The one click_poker event carries 18, the taps of the last round with its 9 pairs, not
        // the 30 of the whole level.
        Assert.Equal(new[] { "click_poker_18" }, names.Where(n => n.StartsWith("click_poker_", StringComparison.Ordinal)));
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_bot_that_never_finds_a_pair_runs_out_of_time_and_sees_the_cards_it_missed()
    {
        using var rig = CardRig.Play(CardRig.Table(6, 3));
        rig.WaitForRound();
        rig.StartRound();
        Assert.Null(GameObject.Find("tf_goalNum")); // a level of one round shows no round counter (finds see active objects only)
        while (!rig.Game.isTimeout)
        {
            // All taps go to first copies, so two open cards can't carry the same fruit, whatever
            // the timing. A pass runs for at least 2.7 s, so the 6 s are used up during the third.
            rig.Host.TapOn(rig.Card("1.1"));
            rig.Host.RunSeconds(0.55f);
            rig.Host.TapOn(rig.Card("2.1"));
            rig.Host.RunSeconds(0.55f);
            rig.Host.TapOn(rig.Card("3.1")); // turns the two back at once
            rig.Host.RunSeconds(1.6f);
            Assert.True(rig.Game.isTimeout || rig.Game.currTime < rig.Game.totalTime);
        }
        // Gives the cards time to turn up after the time has run out.
        rig.Host.RunSeconds(0.6f);
        Assert.All(rig.Game.fruits, c => Assert.True(CardRig.FaceUp(c), $"{c.Name} is shown at the end"));
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 3f));
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        Assert.Equal(0, rig.Game.pokerFinishNum);
        Assert.DoesNotContain(rig.Driver.EventNames(), n => n.StartsWith("click_poker_", StringComparison.Ordinal));
    }
}

/// <summary>
/// Runs one card level for a test and owns its driver, which is disposed with the rig. The
/// constructor is private, so a rig comes from Play with the level already open.
/// </summary>
sealed class CardRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up on each use, because the static instance changes when the level opens. Without a
    /// running level it throws at once instead of handing out null.
    /// </summary>
    public FindSame_Game Game => FindSame_Game.gameInstane ?? throw new InvalidOperationException("no card level is running");

    CardRig(GameDriver driver) { Driver = driver; }

    /// <summary>
    /// Two levels, ids 1 and 2, both lead to stage 1 of the card scene, so one "findsame" stage
    /// serves them both.
    /// </summary>
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"FindSame\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"8\",\"sence\":\"FindSame\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>A "findsame" table of stage 1, one round per pair count.</summary>
    public static string Table(int totalTime, params int[] pairs) =>
        "{\"Datas\":[" + string.Join(",", pairs.Select((p, i) =>
            $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{pairs.Length}\",\"totalTime\":\"{totalTime}\",\"pairNum\":\"{p}\"}}")) + "]}";

    /// <summary>
    /// Starts the game with the given "findsame" table, opens the level from the menu and returns
    /// once it is running.
    /// </summary>
    public static CardRig Play(string table)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage, ["findsame"] = table });
        driver.Start();
        // A FindSame_Game already runs behind the menu. It is kept so that the wait below can tell
        // the opened level from it; a test for not null would pass too early.
        var backdrop = FindSame_Game.gameInstane;
        Assert.NotNull(backdrop);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => FindSame_Game.gameInstane is { } g && g != backdrop, 3f), "the level opens");
        return new CardRig(driver);
    }

    /// <summary>The card "fruit_f_c" written "f.c".</summary>
    public GameObject Card(string fc) => Game.blockDic![FindSame_Game.CardName(fc[0] - '0', fc[2] - '0')];

    /// <summary>
    /// The Z part of the card's own Y axis after rotation: -1 is face up, 1 is face down and 0 is a
    /// card on its edge. The limit of 0.99 allows about 8 degrees of tilt, so a card in mid-turn is
    /// neither.
    /// </summary>
    static float Facing(GameObject card) => Vector3.Transform(Vector3.UnitY, card.Transform.Rotation).Z;
    public static bool FaceUp(GameObject card) => Facing(card) < -0.99f;
    public static bool FaceDown(GameObject card) => Facing(card) > 0.99f;

    /// <summary>Runs until the round shows its hints and waits for the first touch.</summary>
    public void WaitForRound() =>
        Assert.True(Driver.RunUntil(() => Game.guide_xuanzhuan is { ActiveSelf: true } && !Game.isStart && Engine.Gestures.Enabled, 4f), "the round waits for its first touch");

    /// <summary>The first touch; the cards turn, are dealt, and play starts 2 s later.</summary>
    public void StartRound()
    {
        // The touch may land on a card at the centre, but the first touch selects nothing.
        Host.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f));
        Assert.True(Driver.RunUntil(() => Game.isStart, 2.2f), "the round starts");
    }

    public void Dispose() => Driver.Dispose();
}
