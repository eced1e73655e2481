
/*
 * Checks the simulated accelerometer, whose reading is built from tilt keys, a right mouse drag,
 * the left gamepad stick or an explicit override, with a shake added on top. A test sets device
 * state through the host, steps frames and reads Acceleration and TiltSource from the engine's
 * input. Tilts from the devices ease in over several frames, so tests run a few tenths of a second
 * before they compare; an override is read back unchanged. When no source is active the reading
 * returns to Flat, one unit along -Z.
 */
namespace Fidgetorium.Engine.Tests;

public class AccelerometerTests
{
    /// <summary>
    /// Reading of a level device: gravity has length 1 and points along -Z.
    /// </summary>
    static readonly Vector3 Flat = new(0, 0, -1);

    [Theory]
    [InlineData(Key.Right, 0.6f, 0f)]
    [InlineData(Key.D, 0.6f, 0f)]
    [InlineData(Key.Left, -0.6f, 0f)]
    [InlineData(Key.A, -0.6f, 0f)]
    [InlineData(Key.Up, 0f, 0.6f)]
    [InlineData(Key.W, 0f, 0.6f)]
    [InlineData(Key.Down, 0f, -0.6f)]
    [InlineData(Key.S, 0f, -0.6f)]
    public void Tilt_keys_ease_to_the_tilt_and_back_to_level(Key key, float x, float y)
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.Step();
        Assert.Equal(Flat, input.Acceleration);

        host.HoldKey(key);
        host.Step();
        // Each key tilts one axis and leaves the other at zero, so the sum of X and Y is the tilt
        // for all the cases.
        var first = input.Acceleration;
        // eases: one frame moves part of the way, not all of it
        Assert.InRange(MathF.Abs(first.X + first.Y), 0.05f, 0.5f);
        Assert.Equal(TiltSource.Keys, input.TiltSource);

        host.RunSeconds(0.3f);
        var held = input.Acceleration;
        Assert.Equal(x, held.X, 2);
        Assert.Equal(y, held.Y, 2);
        // Sideways tilt is taken out of Z and not added to it: with X at 0.6 and length 1, Z is
        // -0.8.
        Assert.Equal(1f, held.Length(), 3); // gravity keeps its length
        Assert.True(held.Z < 0);

        host.ReleaseKey(key);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, input.Acceleration.X, 2);
        Assert.Equal(0f, input.Acceleration.Y, 2);
        Assert.Equal(TiltSource.None, input.TiltSource);
    }

    [Fact]
    public void Override_is_read_exactly_until_cleared()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.HoldKey(Key.Right);
        // The override wins over the key held at the same time, and its length, about 0.97, shows
        // that it is not normalised on the way through.
        host.Tilt(new Vector3(-0.3f, 0.2f, -0.9f));
        host.Step();
        Assert.Equal(new Vector3(-0.3f, 0.2f, -0.9f), input.Acceleration);
        Assert.Equal(TiltSource.Override, input.TiltSource);

        host.ClearTilt();
        host.RunSeconds(0.5f);
        Assert.Equal(0.6f, input.Acceleration.X, 2); // the held key took over again
    }

    [Fact]
    public void Right_mouse_drag_tilts_clamped_and_springs_back()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.MoveTo(new Vector2(200, 400));
        host.Device.SetButton(MouseButton.Right, true);
        host.Step();
        host.MoveTo(new Vector2(275, 400 - 600)); // 75 px right = 0.5 g; far down clamps to -1
        host.RunSeconds(0.4f);
        Assert.Equal(TiltSource.Mouse, input.TiltSource);
        // A tilt of (0.5, -1) is already about 1.12 long, so it cannot be kept whole in a reading
        // of length 1; shortened, it is about (0.45, -0.89), which the bounds of 0.3 and -0.8
        // allow for.
        var a = input.Acceleration;
        Assert.True(a.X > 0.3f && a.Y < -0.8f, $"tilt {a}");
        Assert.Equal(1f, a.Length(), 3);

        host.Device.SetButton(MouseButton.Right, false);
        host.RunSeconds(0.4f);
        Assert.Equal(0f, input.Acceleration.X, 2);
        Assert.Equal(-1f, input.Acceleration.Z, 2);
    }

    [Fact]
    public void Left_stick_tilts_after_its_dead_zone()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.Device.GamepadAvailable = true;
        // Inside the dead zone the reading stays exactly level, with no small drift.
        host.Device.SetAxis(GamepadAxis.LeftX, 0.15f);
        host.RunSeconds(0.3f);
        Assert.Equal(Flat, input.Acceleration);

        host.Device.SetAxis(GamepadAxis.LeftX, 0.6f);
        host.RunSeconds(0.4f);
        // The stick at 0.6 reads as 0.5, which fits a dead zone of 0.2 with the remaining range
        // stretched to 1: (0.6 - 0.2) / 0.8.
        Assert.Equal(0.5f, input.Acceleration.X, 2);
        Assert.Equal(TiltSource.Gamepad, input.TiltSource);
    }

    [Fact]
    public void Space_shakes_x_past_1_5_g_both_ways_then_settles()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.Step();
        host.HoldKey(Key.Space);
        float max = 0, min = 0;
        bool sawShaking = false;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // The key is down for a single frame; the shake runs on by itself and has to be over
            // within the 30 frames, about half a second.
            if (i == 0) host.ReleaseKey(Key.Space);
            max = MathF.Max(max, input.Acceleration.X);
            min = MathF.Min(min, input.Acceleration.X);
            sawShaking |= input.IsShaking;
        }
        Assert.True(sawShaking);
        // Both extremes are needed: X has to swing beyond 1.5 in each direction without passing
        // 2.5.
        Assert.InRange(max, 1.5f, 2.5f);
        Assert.InRange(min, -2.5f, -1.5f);
        Assert.False(input.IsShaking);
        Assert.Equal(Flat, input.Acceleration);
    }

    [Fact]
    public void Shake_adds_to_an_override_and_the_override_returns()
    {
        using var host = Hosts.New();
        var tilt = new Vector3(0, 0.5f, -0.866f);
        host.Tilt(tilt);
        host.Shake();
        host.Step();
        // The override has no X of its own, so what shows here comes from the shake alone.
        Assert.True(host.Engine.Input.Acceleration.X > 1.5f);
        host.RunSeconds(0.5f);
        // Exact equality: once the shake ends it must leave no remainder on the override.
        Assert.Equal(tilt, host.Engine.Input.Acceleration);
    }

    /// <summary>Moves the pointer left and right by <paramref name="stroke"/> pixels per frame, <paramref name="frames"/> frames per stroke.</summary>
    static bool Wiggle(HeadlessHost host, float stroke, int frames, int strokes, bool fingerDown)
    {
        // The pointer is placed, and pressed if asked, one frame before the first stroke, so the
        // jump to the starting point is not part of the movement.
        var p = new Vector2(270, 480);
        host.MoveTo(p);
        if (fingerDown) host.Press(p);
        host.Step();
        bool shook = false;
        for (int s = 0; s < strokes; s++)
        {
            // Even strokes go right and odd ones left, so n strokes hold n - 1 reversals: four
            // strokes give the three that a shake takes, three strokes give only two.
            float dir = s % 2 == 0 ? 1 : -1;
            for (int f = 0; f < frames; f++)
            {
                p.X += dir * stroke;
                host.MoveTo(p);
                host.Step();
                // Looks at every frame, because a shake may have died down before the last stroke
                // ends.
                shook |= host.Engine.Input.Acceleration.X > 1.5f;
            }
        }
        return shook;
    }

    [Theory]
    [InlineData(20f, 3, 4, false, true)]   // 1200 px/s, reversing every 50 ms: a shake
    [InlineData(20f, 3, 3, false, false)]  // only two reversals
    [InlineData(5f, 3, 6, false, false)]   // too slow (300 px/s)
    [InlineData(20f, 14, 4, false, false)] // three reversals spread over 0.47 s
    [InlineData(20f, 3, 6, true, false)]   // finger down: that is a drag, not a shake
    public void Mouse_wiggle_shakes_only_when_quick_and_reversing(float stroke, int frames, int strokes, bool fingerDown, bool shakes)
    {
        using var host = Hosts.New();
        Assert.Equal(shakes, Wiggle(host, stroke, frames, strokes, fingerDown));
    }
}
