
/*
 * Checks how pointer input becomes touch, swipe and drag events, and which object each touch is
 * tied to. Tests drive the pointer through the host, whose steps make the engine raise the events,
 * while a Journal subscribed beforehand copies each one in the order it arrives. Comparing the
 * list of kinds checks order and absence together; the copied positions, deltas and picked objects
 * check the contents. The later tests cover switching the service off, handlers that throw or
 * change the subscriptions, and memory use per frame.
 */
namespace Fidgetorium.Engine.Tests;

public class GestureTests
{
    /// <summary>What one event reported, copied out of the shared gesture.</summary>
    public record Seen(GestureKind Kind, Vector2 Position, Vector2 Delta, SwipeDirection Direction, float Length, GameObject? Picked, int Frame);

    /// <summary>Subscribes to every event of a service and keeps copies of what they report.</summary>
    sealed class Journal
    {
        /// <summary>
        /// In order of arrival across both the service's own events and those of Fingers, so one
        /// list shows how the two sets interleave.
        /// </summary>
        public readonly List<Seen> Events = new();
        readonly GameEngine engine;

        /// <summary>
        /// Has to be created before the input it should see. A handler added to the same event
        /// earlier runs before Add, which matters to tests that change the service from a handler.
        /// </summary>
        public Journal(GameEngine engine)
        {
            this.engine = engine;
            var g = engine.Gestures;
            g.TouchStart += Add; g.TouchDown += Add; g.TouchUp += Add;
            g.SwipeStart += Add; g.Swipe += Add; g.SwipeEnd += Add;
            g.DragStart += Add; g.Drag += Add; g.DragEnd += Add;
            g.Fingers.FingerDown += Add; g.Fingers.FingerUp += Add;
            g.Fingers.DragMove += Add; g.Fingers.FingerDragEnd += Add;
        }

        /// <summary>
        /// Takes the values at once, since the gesture object is shared between events and would
        /// later show another event's data. The frame number comes from the engine because the
        /// gesture is not asked for it.
        /// </summary>
        void Add(Gesture g) => Events.Add(new Seen(g.Kind, g.Position, g.DeltaPosition, g.SwipeDirection, g.SwipeLength, g.PickedObject, engine.Time.FrameCount));

        public List<GestureKind> Kinds() => Events.Select(e => e.Kind).ToList();
        public List<Seen> Of(GestureKind kind) => Events.Where(e => e.Kind == kind).ToList();
    }

    [Fact]
    public void A_tap_is_start_and_up_with_no_swipe_or_drag()
    {
        using var host = Hosts.New();
        var journal = new Journal(host.Engine);
        // The press and the release are seen in successive frames with none held in between, which
        // is why no TouchDown appears.
        host.Tap(new Vector2(100, 300));
        Assert.Equal(new[] { GestureKind.TouchStart, GestureKind.FingerDown, GestureKind.TouchUp, GestureKind.FingerUp }, journal.Kinds());
        Assert.All(journal.Events, e => Assert.Equal(new Vector2(100, 300), e.Position));
        Assert.Null(journal.Events[0].Picked);
    }

    [Fact]
    public void Small_jitter_under_the_threshold_stays_a_touch()
    {
        using var host = Hosts.New();
        var journal = new Journal(host.Engine);
        // Measured from the press, the pointer is 5 px and then about 3.6 px away, both under the
        // 6 px threshold. The two later points are held frames, hence two TouchDown events.
        host.Drag(new[] { new Vector2(100, 100), new Vector2(104, 103), new Vector2(103, 98) });
        Assert.DoesNotContain(GestureKind.SwipeStart, journal.Kinds());
        Assert.DoesNotContain(GestureKind.DragEnd, journal.Kinds());
        Assert.Equal(2, journal.Of(GestureKind.TouchDown).Count);
    }

    [Fact]
    public void A_drag_reports_both_kinds_in_order_with_each_events_own_movement()
    {
        using var host = Hosts.New();
        var journal = new Journal(host.Engine);
        // right 10 (crosses the 6 px threshold), right 20, hold still, up 30, then release there
        host.Drag(new[] { new Vector2(100, 100), new Vector2(110, 100), new Vector2(130, 100), new Vector2(130, 100), new Vector2(130, 130) });

        var k = GestureKind.TouchDown;
        // Each row is one frame, except that the last two share the release frame. SwipeStart and
        // DragStart come once, in the frame that crosses the threshold, and that same frame also
        // reports its movement as Swipe and Drag.
        Assert.Equal(new[]
        {
            GestureKind.TouchStart, GestureKind.FingerDown,
            k, GestureKind.SwipeStart, GestureKind.DragStart, GestureKind.Swipe, GestureKind.Drag, GestureKind.DragMove,
            k, GestureKind.Swipe, GestureKind.Drag, GestureKind.DragMove,
            k,                                      // no movement: no swipe, no drag
            k, GestureKind.Swipe, GestureKind.Drag, GestureKind.DragMove,
            GestureKind.TouchUp, GestureKind.FingerUp,
            GestureKind.SwipeEnd, GestureKind.DragEnd, GestureKind.FingerDragEnd,
        }, journal.Kinds());

        var swipes = journal.Of(GestureKind.Swipe);
        Assert.Equal(new[] { SwipeDirection.Right, SwipeDirection.Right, SwipeDirection.Up }, swipes.Select(s => s.Direction));
        Assert.Equal(new[] { new Vector2(10, 0), new Vector2(20, 0), new Vector2(0, 30) }, swipes.Select(s => s.Delta));
        Assert.Equal(journal.Of(GestureKind.Drag).Select(d => d.Delta), swipes.Select(s => s.Delta));
        // Length is the straight distance from the press, about 42.4 px, and not the 60 px of path
        // travelled.
        Assert.Equal(MathF.Sqrt(30 * 30 + 30 * 30), swipes[^1].Length, 3);

        var end = journal.Of(GestureKind.SwipeEnd).Single();
        Assert.Equal(new Vector2(30, 30), end.Delta);       // the whole movement
        Assert.Equal(SwipeDirection.Other, end.Direction);  // a diagonal
        Assert.Equal(new Vector2(130, 130), end.Position);
    }

    [Fact]
    public void Movement_in_the_release_frame_is_reported_before_touch_up()
    {
        using var host = Hosts.New();
        var journal = new Journal(host.Engine);
        host.Press(new Vector2(200, 200));
        host.Step();
        host.MoveTo(new Vector2(200, 180));
        host.Step();
        // The move and the release fall in the same frame, so the last 10 px would be lost if the
        // release were handled without looking at the position first.
        host.MoveTo(new Vector2(200, 170));
        host.Release();
        host.Step();
        // Drops everything up to and including the first DragMove, which closes the frame that
        // started the drag; what is left belongs to the release frame.
        var tail = journal.Kinds().SkipWhile(k => k != GestureKind.DragMove).Skip(1).ToList();
        Assert.Equal(new[] { GestureKind.Swipe, GestureKind.Drag, GestureKind.DragMove, GestureKind.TouchUp }, tail.Take(4));
        Assert.Equal(SwipeDirection.Down, journal.Of(GestureKind.Swipe)[^1].Direction);
        Assert.Equal(new Vector2(0, -10), journal.Of(GestureKind.Swipe)[^1].Delta);
    }

    /// <summary>
    /// Y grows upwards. A vector near 45 degrees gives Other, as (10, 9) does at about 42 degrees,
    /// while no movement at all gives None, so callers can tell a diagonal from standing still.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, SwipeDirection.Right)]
    [InlineData(-10f, 3f, SwipeDirection.Left)]
    [InlineData(2f, 9f, SwipeDirection.Up)]
    [InlineData(-3f, -9f, SwipeDirection.Down)]
    [InlineData(10f, 9f, SwipeDirection.Other)]
    [InlineData(-7f, 8f, SwipeDirection.Other)]
    [InlineData(10f, 6f, SwipeDirection.Right)] // 31°: outside the diagonal band
    [InlineData(0f, 0f, SwipeDirection.None)]
    public void Direction_is_the_nearest_axis_or_other_near_a_diagonal(float x, float y, SwipeDirection expected) =>
        Assert.Equal(expected, Gesture.DirectionOf(new Vector2(x, y)));

    [Fact]
    public void The_object_picked_at_touch_start_is_kept_for_the_whole_touch()
    {
        using var host = Hosts.New();
        var cam = new GameObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 0, 10);
        // Collects the rays that are cast, so that the number of picks can be checked as well as
        // their result.
        var rays = new List<Ray>();
        // Stands in for the 3D physics: only rays pointing straight ahead hit the box.
        host.Engine.Gestures.Picker = ray => { rays.Add(ray); return Vector3.Dot(ray.Direction, Vector3.UnitZ) > 0.9999f ? box : null; };
        var journal = new Journal(host.Engine);

        var centre = host.ScreenPointOf(box);
        // The box lies straight ahead of a camera at the origin, so it projects to the middle of
        // the screen. The exact value matters, as the picker accepts only rays within about 0.8
        // degrees of forward.
        Assert.Equal(new Vector2(270, 480), centre);
        // The drag leaves the box far behind, so a pick repeated in a later frame would return
        // null and show up in the events.
        host.Drag(new[] { centre, centre + new Vector2(0, 40), centre + new Vector2(200, 40) });

        Assert.Single(rays);                                   // picked once, at the press
        Assert.All(journal.Events, e => Assert.Same(box, e.Picked));

        journal.Events.Clear();
        // A new touch picks afresh: this ray points off to a corner, misses the box, and must not
        // inherit the previous pick.
        host.Tap(new Vector2(30, 40));
        Assert.Equal(2, rays.Count);
        Assert.All(journal.Events, e => Assert.Null(e.Picked));
        // Comes after the check on the ray count because it makes a tap, and so a pick, of its
        // own.
        Assert.Equal(new Vector3(0, 0, 15), WorldPointAtStart(host, centre, 15f));
    }

    /// <summary>
    /// Makes a tap and returns the world point at the given depth under it, or zero if no touch
    /// starts. The conversion runs inside the handler, while the gesture still describes this
    /// touch.
    /// </summary>
    static Vector3 WorldPointAtStart(HeadlessHost host, Vector2 at, float depth)
    {
        var point = Vector3.Zero;
        // Kept in a variable so that the same delegate can be removed afterwards; otherwise it
        // would stay subscribed for later touches.
        Action<Gesture> h = g => point = g.GetTouchToWorldPoint(depth);
        host.Engine.Gestures.TouchStart += h;
        host.Tap(at);
        host.Engine.Gestures.TouchStart -= h;
        return point;
    }

    [Fact]
    public void Aiming_at_an_object_needs_a_camera_that_sees_it()
    {
        using var host = Hosts.New();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 0, -5);
        // PressOn has to turn the object's position into a screen point, which it cannot do
        // without a camera, nor for an object behind one; both cases throw instead of pressing
        // somewhere else.
        Assert.Throws<InvalidOperationException>(() => host.PressOn(box));
        new GameObject("cam").AddComponent<Camera>();
        Assert.Throws<InvalidOperationException>(() => host.PressOn(box)); // behind the camera
        box.Transform.Position = new Vector3(1, 0, 5);
        host.PressOn(box);
        host.Step();
        Assert.True(host.Engine.Input.PointerPressed);
        // The box is 1 unit to the right, so the press must land right of the screen's middle at
        // 270.
        Assert.True(host.Engine.Input.PointerPosition.X > 270);
    }

    [Fact]
    public void Nothing_is_picked_without_a_camera_and_a_destroyed_pick_reads_as_none()
    {
        using var host = Hosts.New();
        var box = new GameObject("box");
        int casts = 0;
        host.Engine.Gestures.Picker = _ => { casts++; return box; };
        var journal = new Journal(host.Engine);
        host.Tap(new Vector2(10, 10));
        // Without a camera there is no ray to cast, so the picker is not even called, although it
        // would have returned the box.
        Assert.Equal(0, casts);
        Assert.Null(journal.Events[0].Picked);

        new GameObject("cam").AddComponent<Camera>();
        journal.Events.Clear();
        host.Press(new Vector2(10, 10));
        host.Step();
        Assert.Same(box, journal.Events[0].Picked);
        // The box is destroyed while the pointer is still held. The next held frame raises events
        // for the same touch, and they must give null and not a dead object.
        GameObject.Destroy(box);
        host.Step();
        Assert.Null(journal.Events[^1].Picked);
    }

    [Fact]
    public void Switching_off_drops_the_touch_and_a_held_pointer_does_not_restart_it()
    {
        using var host = Hosts.New();
        var gestures = host.Engine.Gestures;
        var journal = new Journal(host.Engine);
        host.Press(new Vector2(100, 100));
        host.Step();
        host.MoveTo(new Vector2(150, 100));
        host.Step();
        Assert.Contains(GestureKind.DragStart, journal.Kinds());

        // Switching off during a drag discards the touch without any closing events, so handlers
        // that wait for DragEnd will not get one.
        gestures.Enabled = false;
        journal.Events.Clear();
        host.MoveTo(new Vector2(200, 100));
        host.Step();
        // The pointer is still down when the service comes back. Only a fresh press may start a
        // touch, so neither this movement nor the release is reported.
        gestures.Enabled = true;
        host.MoveTo(new Vector2(250, 100));
        host.Step();
        host.Release();
        host.Step();
        Assert.Empty(journal.Events); // no drag, no up, no end events for the dropped touch

        host.Tap(new Vector2(10, 10));
        Assert.Equal(new[] { GestureKind.TouchStart, GestureKind.FingerDown, GestureKind.TouchUp, GestureKind.FingerUp }, journal.Kinds());
    }

    [Fact]
    public void A_handler_that_switches_the_service_off_stops_that_frames_remaining_events()
    {
        using var host = Hosts.New();
        var gestures = host.Engine.Gestures;
        // Subscribed before the journal, so it runs first. The journal still records this
        // SwipeStart: the event being sent reaches its remaining handlers, and only the events
        // after it, from DragStart on, are dropped.
        gestures.SwipeStart += _ => gestures.Enabled = false;
        var journal = new Journal(host.Engine);
        host.Drag(new[] { new Vector2(0, 0), new Vector2(0, 50), new Vector2(0, 100) });
        Assert.Equal(new[] { GestureKind.TouchStart, GestureKind.FingerDown, GestureKind.TouchDown, GestureKind.SwipeStart }, journal.Kinds());
    }

    [Fact]
    public void Throwing_handlers_are_logged_and_the_others_still_run()
    {
        using var host = Hosts.New();
        var logged = new List<LogEntry>();
        host.Engine.Log.MessageReceived += logged.Add;
        int after = 0;
        // The throwing handler is added first, so the counter rises only if the dispatch goes on
        // past the exception. An ordinary multicast call would stop there.
        host.Engine.Gestures.TouchStart += _ => throw new InvalidOperationException("boom");
        host.Engine.Gestures.TouchStart += _ => after++;
        host.Tap(new Vector2(5, 5));
        Assert.Equal(1, after);
        var entry = Assert.Single(logged);
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Contains("boom", entry.Message);
    }

    [Fact]
    public void Handlers_may_subscribe_and_unsubscribe_during_dispatch()
    {
        using var host = Hosts.New();
        var gestures = host.Engine.Gestures;
        var calls = new List<string>();
        Action<Gesture> late = _ => calls.Add("late");
        Action<Gesture> second = _ => calls.Add("second");
        // Declared before it is assigned because the lambda refers to itself in order to
        // unsubscribe.
        Action<Gesture>? first = null;
        first = _ =>
        {
            calls.Add("first");
            gestures.TouchStart -= first!;   // once only
            gestures.TouchStart -= second;   // removed for the next touch, still called this time
            gestures.TouchStart += late;     // joins from the next touch
        };
        gestures.TouchStart += first;
        gestures.TouchStart += second;

        host.Tap(new Vector2(1, 1));
        // A dispatch works with the handlers present when it began: the removed one still runs and
        // the added one does not.
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        host.Tap(new Vector2(1, 1));
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void A_press_outside_the_game_screen_is_not_a_touch()
    {
        using var host = Hosts.New();
        var journal = new Journal(host.Engine);
        // The device flag, and not the coordinates alone, says whether the pointer is over the
        // game screen.
        host.Device.PointerInside = false;
        host.Tap(new Vector2(-20, 10));
        Assert.Empty(journal.Events);
    }

    [Fact]
    public void Touch_down_comes_every_held_frame_with_the_action_time()
    {
        using var host = Hosts.New();
        var times = new List<float>();
        host.Engine.Gestures.TouchDown += g => times.Add(g.ActionTime);
        host.Press(new Vector2(50, 50));
        host.Step(4);
        host.Release();
        host.Step(2);
        // Four steps with the pointer held give one TouchStart and three TouchDown events, and the
        // release adds none. ActionTime counts from the press frame, so the third held frame reads
        // three frame times.
        Assert.Equal(3, times.Count);
        Assert.Equal(3 * HeadlessHost.FrameTime, times[^1], 4);
    }

    [Fact]
    public void Steady_held_and_moving_frames_allocate_nothing()
    {
        using var host = Hosts.New();
        var g = host.Engine.Gestures;
        float sum = 0;
        // One handler, created before the measurement, so that the test's own code allocates
        // nothing inside the measured loop.
        Action<Gesture> h = e => sum += e.DeltaPosition.X;
        g.TouchDown += h; g.Swipe += h; g.Drag += h; g.Fingers.DragMove += h;
        // The held key keeps a tilt active as well, so the input's acceleration work is part of
        // what is measured.
        host.HoldKey(Key.Right);
        host.Press(new Vector2(0, 100));
        host.Step();
        host.MoveTo(new Vector2(50, 100));
        host.Step(); // the swipe has started
        var input = host.Engine.Input;

        // The steps above have already run the press, the start of the swipe and the first use of
        // these paths, so their one-time costs stay out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            host.MoveTo(new Vector2(50 + i, 100));
            // Calls the input and gesture stages directly, in the order a frame needs: BeginFrame
            // takes in the new device state, Process turns it into events, EndFrame closes the
            // frame. Leaving out the host's step keeps the rest of the engine out of the figure.
            input.BeginFrame((float)HeadlessHost.FrameTime);
            g.Process();
            input.EndFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }
}
