
/*
 * Checks that the engine's input is sampled once per frame. A test scripts the host or its fake
 * device, calls Step to run a frame, then reads the result from Engine.Input. Nothing scripted is
 * visible before that Step, so the order is script, step, assert. Edge readings such as pressed,
 * down and up hold for one frame, while held readings last until the release is polled.
 */
namespace Fidgetorium.Engine.Tests;

public class InputSystemTests
{
    [Fact]
    public void Pointer_press_hold_release_and_delta_follow_the_frames()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.MoveTo(new Vector2(100, 200));
        host.Step();
        Assert.Equal(Vector2.Zero, input.PointerDelta); // first poll has nothing to compare with
        Assert.False(input.PointerHeld);

        // The pointer goes from (100, 200) to (110, 190), so the frame that sees the press also
        // reports a delta of (10, -10).
        host.Press(new Vector2(110, 190));
        Assert.False(input.PointerPressed); // scripted actions land on the next frame
        host.Step();
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(110, 190), input.PointerPosition);
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);

        // A frame with no new script keeps the pointer held but drops the press edge and the
        // delta, which shows both are worked out against the previous poll.
        host.Step();
        Assert.False(input.PointerPressed);
        Assert.True(input.PointerHeld);
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        host.Release();
        host.Step();
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        host.Step();
        Assert.False(input.PointerReleased);
    }

    [Fact]
    public void Keys_report_down_held_and_up_once_each()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.HoldKey(Key.W);
        host.Step();
        Assert.True(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        Assert.True(input.AnyKeyDown);
        Assert.False(input.GetKey(Key.S));

        // The key is still down, yet AnyKeyDown turns false while AnyKey stays true: the first
        // follows edges, the second the held state.
        host.Step();
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W));
        Assert.False(input.AnyKeyDown);
        Assert.True(input.AnyKey);

        host.ReleaseKey(Key.W);
        host.Step();
        Assert.True(input.GetKeyUp(Key.W));
        Assert.False(input.GetKey(Key.W));
        host.Step();
        Assert.False(input.GetKeyUp(Key.W));
        // The enum's two marker values are valid arguments and read as not held, so a lookup by
        // key has to tolerate them.
        Assert.False(input.GetKey(Key.None));
        Assert.False(input.GetKey(Key.Count));
    }

    [Theory]
    [InlineData(MouseButton.Right)]
    [InlineData(MouseButton.Middle)]
    public void Other_mouse_buttons_are_tracked_apart_from_the_finger(MouseButton button)
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        // The button is set on the device itself. It counts towards AnyKeyDown but must leave
        // PointerHeld false, as only the finger or its equivalent drives the pointer.
        host.Device.SetButton(button, true);
        host.Step();
        Assert.True(input.GetMouseButtonDown(button));
        Assert.True(input.AnyKeyDown);
        Assert.False(input.PointerHeld);
        host.Device.SetButton(button, false);
        host.Step();
        Assert.True(input.GetMouseButtonUp(button));
        Assert.False(input.GetMouseButton(button));
    }

    /// <summary>
    /// The dead zone works on the stick's length: (length - 0.2) / 0.8, applied along the raw
    /// direction. For (0.36, -0.48) the length 0.6 becomes 0.5, so both axes are multiplied by 0.5
    /// / 0.6, giving (0.3, -0.4).
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]      // inside the dead zone
    [InlineData(0.6f, 0f, 0.5f, 0f)]     // (0.6 - 0.2) / 0.8
    [InlineData(-1f, 0f, -1f, 0f)]       // full deflection stays full
    [InlineData(0.12f, 0.16f, 0f, 0f)]   // the stick's length (0.2) counts, not each axis
    [InlineData(0.36f, -0.48f, 0.3f, -0.4f)] // length 0.6 → 0.5, direction kept
    public void Stick_dead_zone_is_round_and_rescaled(float rawX, float rawY, float x, float y)
    {
        using var host = Hosts.New();
        host.Device.GamepadAvailable = true;
        host.Device.SetAxis(GamepadAxis.LeftX, rawX);
        host.Device.SetAxis(GamepadAxis.LeftY, rawY);
        host.Step();
        var stick = host.Engine.Input.GetStick();
        Assert.Equal(x, stick.X, 4);
        Assert.Equal(y, stick.Y, 4);
        // A single stick axis goes through the same round dead zone. Treated alone, 0.36 would
        // give 0.2 instead of 0.3.
        Assert.Equal(x, host.Engine.Input.GetAxis(GamepadAxis.LeftX), 4);
    }

    [Fact]
    public void Gamepad_reads_nothing_when_it_is_not_there_and_buttons_when_it_is()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        // Axis and button are set while the gamepad is absent; the device keeps them, but the
        // input must report zero and false.
        host.Device.SetAxis(GamepadAxis.LeftX, 1f);
        host.Device.SetGamepadButton(GamepadButton.South, true);
        host.Step();
        Assert.False(input.GamepadAvailable);
        Assert.Equal(0f, input.GetAxis(GamepadAxis.LeftX));
        Assert.False(input.GetGamepadButton(GamepadButton.South));

        // The button was already down on the device, but the input last saw it as up, so the frame
        // in which the gamepad appears reports a fresh press.
        host.Device.GamepadAvailable = true;
        host.Step();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.Equal(1f, input.GetAxis(GamepadAxis.LeftX), 4);
        Assert.Equal(0.5f, Trigger(0.6f), 4);
        Assert.Equal(0f, Trigger(0.1f));

        // Steps a frame between setting and reading, because axes are sampled by the poll.
        // Triggers use the same rescaling in one dimension: 0.6 gives 0.5, and 0.1 falls below 0.2
        // and gives 0.
        float Trigger(float raw)
        {
            host.Device.SetAxis(GamepadAxis.RightTrigger, raw);
            host.Step();
            return input.GetAxis(GamepadAxis.RightTrigger);
        }
    }

    [Fact]
    public void Scroll_and_typed_characters_last_one_frame()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        host.Device.Scroll(2f);
        host.Device.Type("ab");
        host.Step();
        Assert.Equal(2f, input.ScrollDelta);
        Assert.Equal(new[] { 'a', 'b' }, input.TypedCharacters);
        host.Step();
        Assert.Equal(0f, input.ScrollDelta);
        Assert.Empty(input.TypedCharacters);
    }

    [Fact]
    public void No_device_reads_as_no_input()
    {
        using var host = Hosts.New();
        // Press and key are scripted first and the device is removed before the frame runs, so the
        // poll has input waiting but no device to read it from.
        host.Press(new Vector2(5, 5));
        host.HoldKey(Key.Space);
        host.Engine.Input.Device = null;
        host.Step();
        Assert.False(host.Engine.Input.PointerHeld);
        Assert.False(host.Engine.Input.AnyKey);
    }
}
