/*
 * Puts a ScriptedOverDevice around a fake window device and plays a swipe through the engine's
 * gesture events. The fake reports input that contradicts the script, so anything leaking through
 * shows up as a touch, key, character or gamepad. Its counters show what must still reach the
 * window: one poll a frame, and rumble.
 */
using Fidgetorium.Game.Tools;

namespace Fidgetorium.Game.Tests;

/// <summary>The frame benchmark's input: the window's devices are still polled, the engine sees only the script.</summary>
public class ScriptedOverDeviceTests
{
    /// <summary>A window device whose finger is held far from the script's, counting its polls and rumbles.</summary>
    sealed class BusyDevice : IInputDevice
    {
        public int Polls, Rumbles;

        /// <summary>
        /// The button stays down and the pointer sits at (5, 900), so a leak would start a touch
        /// during the idle frame or give the swipe a wrong position.
        /// </summary>
        public void Poll(DeviceSnapshot into)
        {
            Polls++;
            into.PointerPosition = new Vector2(5, 900);
            into.MouseButtons[0] = true;
            into.Keys[(int)Key.Escape] = true;
            into.TypedChars.Add('q');
            into.GamepadAvailable = true;
            into.GamepadAxes[(int)GamepadAxis.LeftX] = 1f;
        }

        public void Rumble(float strength, float seconds) => Rumbles++;
    }

    [Fact]
    public void A_scripted_swipe_reaches_the_gestures_as_the_headless_input_does_and_the_window_device_is_still_polled()
    {
        using var host = new HeadlessHost();
        var window = new BusyDevice();
        var over = new ScriptedOverDevice(window);
        host.Engine.Input.Device = over;
        var events = new List<(GestureKind Kind, Vector2 Position, Vector2 Delta)>();
        void Record(Gesture g) => events.Add((g.Kind, g.Position, g.DeltaPosition));
        host.Engine.Gestures.TouchStart += Record;
        host.Engine.Gestures.Swipe += Record;
        host.Engine.Gestures.TouchUp += Record;

        host.Step(); // nothing pressed in the script: the window's held button must not start a touch
        Assert.Empty(events);
        Assert.False(host.Engine.Input.GetKey(Key.Escape));
        Assert.Empty(host.Engine.Input.TypedCharacters);
        Assert.False(host.Engine.Input.GamepadAvailable);

        var script = over.Script;
        // Script state holds until it is changed: the button is pressed once here and stays down
        // through the moves below.
        script.PointerPosition = new Vector2(100, 200);
        script.SetButton(MouseButton.Left, true);
        host.Step();
        for (int x = 120; x <= 160; x += 20)
        {
            script.PointerPosition = new Vector2(x, 200);
            host.Step();
        }
        script.SetButton(MouseButton.Left, false);
        host.Step();

        Assert.Equal(GestureKind.TouchStart, events[0].Kind);
        Assert.Equal(new Vector2(100, 200), events[0].Position);
        var swipes = events.Where(e => e.Kind == GestureKind.Swipe).ToList();
        // Three moves of 20, from 100 to 160, make 60. Summing the deltas leaves open how the
        // travel is split between swipe events.
        Assert.Equal(new Vector2(60, 0), swipes.Aggregate(Vector2.Zero, (sum, e) => sum + e.Delta));
        Assert.Equal((GestureKind.TouchUp, new Vector2(160, 200)), (events[^1].Kind, events[^1].Position));
        Assert.Single(events, e => e.Kind == GestureKind.TouchUp);
        // One idle frame, one press, three moves and one release make six.
        Assert.Equal(6, window.Polls);

        // Rumble goes the other way, from the engine through the wrapper to the real device.
        host.Engine.Input.Vibrate();
        Assert.Equal(1, window.Rumbles);
    }
}
