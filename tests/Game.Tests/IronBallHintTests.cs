/*
 * Checks the tilt hint in two ways: the dot's offset as plain arithmetic, and the card inside a
 * running maze level that MazeRig builds from a one-row table. The level tests feed readings
 * through the headless host and then step frames before looking, because the card and its dot
 * change as the game runs.
 */
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Scenes.Framework;

namespace Fidgetorium.Game.Tests;

/// <summary>The controls card of the tilt games: it appears half a second into the level and its dot follows the accelerometer.</summary>
public class IronBallHintTests
{
    /// <summary>
    /// The scale is 38 per unit of tilt, so 0.5 gives 19. The reading (3, 4) has length 5 and is
    /// cut to (0.6, 0.8) × 38 = (22.8, 30.4), which keeps its direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, -0.25f, 19f, -9.5f)]
    [InlineData(3f, 4f, 22.8f, 30.4f)] // a shake's reading is held to the ring
    public void The_dot_sits_at_the_reading_scaled_to_the_ring(float x, float y, float dx, float dy)
    {
        var p = TiltHint.DotOffset(new Vector3(x, y, -0.5f));
        Assert.Equal(dx, p.X, 3);
        Assert.Equal(dy, p.Y, 3);
    }

    [Fact]
    public void The_card_appears_after_half_a_second_and_its_dot_tilts_and_flashes_with_a_shake()
    {
        using var rig = MazeRig.Play(MazeRig.Table(("2", "1", "3", new[] { "2" }, Array.Empty<string>())));
        rig.WaitForRound();
        var card = rig.Game.ET!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(TiltHint.Name, card.Name);
        var texts = card.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Equal(new[] { TiltHint.TiltLine, TiltHint.ShakeLine }, texts);

        var dot = GameObject.Find("tilt_dot")!;
        rig.Host.Tilt(new Vector3(0.5f, 0.5f, -0.7f));
        rig.Host.Step();
        Assert.Equal(new Vector2(19f, 19f), dot.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Palette.Mint, dot.GetComponent<Image>()!.Color);
        rig.Host.Shake();
        rig.Host.Step(2);
        Assert.Equal(Palette.Berry, dot.GetComponent<Image>()!.Color);
        rig.Host.ClearTilt();
        rig.Host.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, dot.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Palette.Sun, dot.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_card_is_hidden_for_the_first_half_second()
    {
        using var rig = MazeRig.Play(MazeRig.Table(("2", "1", "3", new[] { "2" }, Array.Empty<string>())));
        // RunUntil returns once blockDic is set, early enough that the card must still be hidden.
        // The 0.55 seconds that follow then carry the level past the half-second mark.
        Assert.True(rig.Driver.RunUntil(() => rig.Game.blockDic != null, 1f));
        Assert.False(rig.Game.ET!.ActiveSelf);
        rig.Host.RunSeconds(0.55f);
        Assert.True(rig.Game.ET.ActiveSelf);
    }
}
