using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.Balloons;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// The balloon level played through the real game from "Comm_Main": pumped with pointer presses on the pump, at
/// 60 frames a second unless a case says otherwise.
/// </summary>
public class BalloonGameTests
{
    public enum End { None, Match, Burst }

    /// <summary>
    /// One balloon of a stage, set to a start size (a ratio to its own size) with <c>i</c> matches behind it, then
    /// pumped (the finger held down on the pump) and left alone for some seconds at a frame rate: the size it ends at
    /// and whether it was matched or burst. Sizes grow 0.48 a second of pumping and shrink scaleSpeed times that.
    /// </summary>
    [Theory]
    // growth follows game time: the same at 30, 60 and 144 frames a second
    [InlineData(10, 0, 0f, 1, 0.5f, 0f, 60, 0.24f, End.None)]
    [InlineData(10, 0, 0f, 1, 0.5f, 0f, 144, 0.24f, End.None)]
    [InlineData(10, 0, 0f, 1, 0.5f, 0f, 30, 0.24f, End.None)]
    // one press pumps for 1.3 / 1.7 s; held longer, the balloon shrinks (1.8× at the top stage) under the finger
    [InlineData(10, 0, 0f, 1, 1.0f, 0f, 60, 0.166f, End.None)]
    [InlineData(10, 0, 0f, 1, 1.0f, 0f, 144, 0.172f, End.None)]
    // shrinking after the release: 1.5 × 0.48 a second at stage 1, the same at both rates; it rests below 0.1
    [InlineData(1, 0, 1.0f, 1, 0f, 0.5f, 60, 0.64f, End.None)]
    [InlineData(1, 0, 1.0f, 1, 0f, 0.5f, 144, 0.64f, End.None)]
    [InlineData(1, 0, 0.15f, 1, 0f, 2f, 60, 0.09f, End.None)]
    // the band of stage 1's first balloon is 0.625 ± 0.16: 0.5 s pumped inside it matches (i 1 and 2), 0.45 s does not
    [InlineData(1, 0, 0.47f, 1, 0.6f, 0f, 60, 0.625f, End.Match)]
    [InlineData(1, 0, 0.47f, 2, 0.6f, 0f, 144, 0.625f, End.Match)]
    [InlineData(1, 0, 0.47f, 1, 0.45f, 0f, 60, 0.686f, End.None)]
    // the third balloon of a fresh controller (i 3) needs 0.8 s: one stroke inside the band is not enough
    [InlineData(1, 0, 0.47f, 3, 0.6f, 0f, 60, 0.758f, End.None)]
    // 1.2 × 0.625 = 0.75 lies inside the band: no burst until the band is left above 0.785
    [InlineData(1, 0, 0.76f, 1, 0.05f, 0f, 60, 0.784f, End.None)]
    [InlineData(1, 0, 0.79f, 1, 0.02f, 0f, 60, 0.0f, End.Burst)]
    // top stage, third balloon: band 2.25 ± 0.16; outside it up to 2.7 nothing bursts, at 2.7 it bursts
    [InlineData(11, 2, 2.42f, 1, 0.1f, 0f, 60, 2.468f, End.None)]
    [InlineData(11, 2, 2.68f, 1, 0.1f, 0f, 144, 0.0f, End.Burst)]
    public void A_balloon_grows_shrinks_and_counts_or_bursts_by_its_band(int stage, int balloon, float start, int i, float pumpSeconds, float restSeconds, int fps, float ratio, End end)
    {
        using var rig = BalloonRig.Play(stage);
        var game = rig.Game;
        rig.Prepare(balloon, start, i);
        rig.Host.Press(rig.PumpPoint());
        rig.Run(pumpSeconds, fps);
        if (end == End.None) Assert.False(game.isCurrentLevelDone || game.isClickRed, "nothing was decided yet");
        rig.Host.Release();
        rig.Run(restSeconds, fps);
        Assert.Equal(end == End.Match, game.currNum == balloon + 1);
        Assert.Equal(end == End.Burst, game.isClickRed);
        if (end == End.Burst) Assert.Equal(0.02f, game.Ratio, 3);
        else Assert.Equal(ratio, game.Ratio, 2);
    }

    [Fact]
    public void Pumping_outside_the_band_resets_the_hold_but_resting_inside_it_keeps_it()
    {
        using var rig = BalloonRig.Play(11);
        var game = rig.Game;
        rig.Prepare(2, 2.3f, 3);
        rig.Host.Press(rig.PumpPoint());
        rig.Run(0.2f, 60);
        Assert.Equal(0.2f, game.idleTimer, 2);
        rig.Host.Release();
        rig.Run(0.05f, 60); // shrinking inside the band: the hold stays
        Assert.Equal(0.2f, game.idleTimer, 2);
        rig.Host.Press(rig.PumpPoint());
        rig.Run(0.3f, 60); // pumped out of the band above 2.41
        Assert.True(game.Ratio > 2.41f);
        Assert.Equal(0f, game.idleTimer);
        Assert.False(game.isClickRed);
    }

    /// <summary>The top 136 of 1136 parts of the screen belong to the interface: no press there pumps, turns or strokes.</summary>
    [Theory]
    [InlineData(0, true)]     // the strip's edge itself is the game's
    [InlineData(1, false)]
    [InlineData(60, false)]
    public void Presses_in_the_top_strip_do_nothing(int aboveEdge, bool pumps)
    {
        using var rig = BalloonRig.Play(1);
        var game = rig.Game;
        var engine = rig.Engine;
        int edge = engine.Screen.Height * 1000 / 1136;
        var pump = GameObject.Find(BalloonScenes.PumpName)!;
        rig.Host.Press(new Vector2(engine.Screen.Width / 2f, edge + aboveEdge));
        rig.Run(0.3f, 60);
        Assert.Equal(pumps, game.Ratio > 0.1f);
        Assert.Equal(pumps, game.isPump);
        Assert.Equal(pumps, pump.GetComponent<Animator>()!.GetBool(boardAnimation.PumpParameter));
        Assert.Equal(pumps, pump.GetComponent<AudioSource>()!.IsPlaying); // the stroke's sound
        Assert.Equal(pumps ? 1 : 0, pump.GetComponent<BoadContr>()!.state);
    }

    [Fact]
    public void Over_the_top_strip_the_balloon_holds_its_size_and_a_finger_lifted_there_ends_the_stroke()
    {
        using var rig = BalloonRig.Play(1);
        var game = rig.Game;
        var engine = rig.Engine;
        rig.Host.Press(rig.PumpPoint());
        rig.Run(0.3f, 60);
        float pumped = game.Ratio;
        rig.Host.MoveTo(new Vector2(engine.Screen.Width / 2f, engine.Screen.Height - 10));
        rig.Run(0.5f, 60);
        Assert.Equal(pumped, game.Ratio); // neither grows nor shrinks there
        rig.Host.Release();
        rig.Run(0.1f, 60);
        Assert.False(game.isPump);
        rig.Host.MoveTo(rig.PumpPoint());
        rig.Run(0.3f, 60);
        Assert.True(game.Ratio < pumped, "back over the game the released balloon shrinks");
        rig.Host.Press(rig.PumpPoint());
        rig.Run(0.2f, 60);
        Assert.True(game.isPump, "and the next press pumps at once");
    }

    [Fact]
    public void A_bot_pressing_the_pump_fills_three_balloons_to_their_frames_and_wins()
    {
        using var rig = BalloonRig.Play(1);
        var game = rig.Game;
        Assert.Equal(3, game.blankNums.Distinct().Count());
        Assert.All(game.blankNums, k => Assert.InRange(k, 1, 6));
        for (int n = 1; n <= 3; n++)
        {
            var icon = GameObject.Find("icon" + n)!;
            Assert.Equal("icon_6_" + game.blankNums[n - 1], icon.GetComponent<Image>()!.Sprite!.Name);
        }
        var kinds = new List<int>();
        for (int balloon = 0; balloon < 3; balloon++)
        {
            kinds.Add(game.CurrentKind);
            Assert.True(game.currBalloon!.ActiveSelf && game.currKuang!.ActiveSelf && game.qiquanList[game.CurrentKind - 1].ActiveSelf);
            Assert.Equal(game.sizes[balloon] * 0.25f, game.currKuang.Transform.LocalScale.X, 4);
            Assert.True(rig.PumpUntil(() => game.currNum > balloon, 20f), $"balloon {balloon + 1} is matched");
            Assert.True(GameObject.Find(BalloonScenes.GoodName)!.ActiveSelf, "the praise shows");
            Assert.Equal(game.leveSize, game.Ratio, 4);
            if (balloon == 2) break;
            // For the second after a match the balloon stays as it is, whatever the finger does.
            rig.Host.Press(rig.PumpPoint());
            rig.Run(0.5f, 60);
            Assert.Equal(game.sizes[balloon] * 0.25f, game.Ratio, 4);
            rig.Host.Release();
            rig.Run(0.55f, 60);
            Assert.Equal(0f, game.Ratio);
            Assert.False(GameObject.Find(BalloonScenes.GoodName)?.ActiveSelf ?? false);
        }
        Assert.Equal(game.blankNums, kinds);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 3f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        var names = rig.Driver.EventNames(); // the backdrop behind the menu counts no balloon of its own
        foreach (var n in new[] { 1, 2, 3 })
        {
            Assert.Equal(1, names.Count(e => e == "balloon_click_" + n));
            Assert.Equal(1, names.Count(e => e == "balloon_finish_" + n));
        }
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_bot_pumping_on_and_on_bursts_the_third_balloon_and_loses_with_the_burst_felt_first()
    {
        // Pumped straight through, a band takes 0.32 / 0.48 s to cross: the first two balloons (0.5 s hold) are
        // matched on the way, the third (0.8 s) is pumped past its band and bursts.
        using var rig = BalloonRig.Play(1);
        var game = rig.Game;
        int shakes = rig.Engine.Input.VibrationCount;
        Assert.True(rig.PumpUntil(() => game.currNum == 2 && !game.isCurrentLevelDone, 10f, greedy: true), "two balloons are matched on the way");
        var frame = game.currKuang!;
        Assert.True(rig.PumpUntil(() => game.isClickRed, 10f, greedy: true), "the third balloon bursts");
        Assert.Equal(2, game.currNum);
        Assert.True(game.audioSource!.IsPlaying, "the burst sounds");
        Assert.Same(rig.Engine.Resources.LoadSound(BalloonContor.BurstClip), game.audioSource.Clip);
        Assert.Same(frame, game.LosingMoment.Culprit); // the frame it went past blinks
        Assert.Equal(shakes + 1, rig.Engine.Input.VibrationCount);
        var burst = game.GetComponentsInChildren<BalloonBurst>().Single();
        Assert.True(burst.shreds!.ParticleCount > 20, "rubber shreds fly");
        Assert.Equal(BalloonContor.SceneName, rig.Driver.ActiveScene);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f), "the result screen opens");
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BalloonContor.BurstReason, rig.Driver.Model.matchReason);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_level_not_finished_in_time_is_lost_on_time()
    {
        using var rig = BalloonRig.Play(1);
        rig.Game.currTime = 1;
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 4f));
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
    }
}

sealed class BalloonRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    public BalloonContor Game => BalloonContor.gameInstane ?? throw new InvalidOperationException("no balloon level is running");

    BalloonRig(GameDriver driver) { Driver = driver; }

    /// <summary>A stage table of balloon levels of these stages, in order.</summary>
    public static string Table(params int[] stages) =>
        "{\"Datas\":[" + string.Join(",", stages.Select((s, i) =>
            $"{{\"open\":\"1\",\"id\":\"{i + 1}\",\"gameType\":\"6\",\"sence\":\"Balloon\",\"stage\":\"{s}\",\"icon\":\"\"}}")) + "]}";

    /// <summary>Starts the game at the menu and plays a balloon level of <paramref name="stage"/>.</summary>
    public static BalloonRig Play(int stage)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Table(stage, stage) });
        driver.Start();
        var backdrop = BalloonContor.gameInstane;
        Assert.NotNull(backdrop); // the level waits frozen behind the menu
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => BalloonContor.gameInstane is { } g && g != backdrop && !driver.Model.isStop, 3f), "the level opens");
        return new BalloonRig(driver);
    }

    /// <summary>Where a player presses: the pump's handle.</summary>
    public Vector2 PumpPoint() => Host.ScreenPointOf(GameObject.Find("handle")!);

    /// <summary>Puts balloon <paramref name="balloon"/> (0 to 2) up at a size, with <paramref name="i"/> set.</summary>
    public void Prepare(int balloon, float ratio, int i)
    {
        var game = Game;
        game.currNum = balloon;
        game.SetBalloonType();
        game.SetBalloonLevelSize();
        game.currBalloon!.Transform.LocalScale = game.defaultBalloonScale * ratio;
        game.i = i;
        game.idleTimer = 0;
    }

    /// <summary>Runs frames of 1/<paramref name="fps"/> s covering <paramref name="seconds"/>.</summary>
    public void Run(float seconds, int fps)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int f = 0; f < frames; f++) Engine.Step(1.0 / fps);
    }

    /// <summary>
    /// Plays the pump as a careful player does: a stroke at a time, pressed again when a stroke runs out, let go
    /// when the balloon nears the top of its band and pressed again when it has sagged back into the band's middle;
    /// <paramref name="greedy"/> never lets go. True once <paramref name="done"/> holds.
    /// </summary>
    public bool PumpUntil(Func<bool> done, float seconds, bool greedy = false)
    {
        int frames = (int)(seconds * 60);
        bool down = false;
        for (int f = 0; f < frames; f++)
        {
            if (done()) { Host.Release(); Host.Step(); return true; }
            var game = Game;
            float ratio = game.Ratio, top = game.leveSize + BalloonStages.Band;
            bool want = game.isCurrentLevelDone ? false
                : greedy || (down ? ratio < top - 0.04f : ratio < game.leveSize - 0.02f);
            bool strokeOver = down && game.timer > BalloonStages.PumpPeriod;
            if (want && (!down || strokeOver))
            {
                if (strokeOver) { Host.Release(); Host.Step(); }
                Host.Press(PumpPoint());
                down = true;
            }
            else if (!want && down)
            {
                Host.Release();
                down = false;
            }
            Host.Step();
        }
        Host.Release();
        return done();
    }

    public void Dispose() => Driver.Dispose();
}
