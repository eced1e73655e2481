
/*
 * Covers single tweens on a headless host: start and end values, delay, loops, time scale,
 * callbacks and the ways a tween can be ended. A test creates its host first, starts tweens
 * through the DO methods or Tween.To, and moves time with RunSeconds or Step. Mid-way checks allow
 * a small tolerance, while end values are mostly compared exactly because a finished tween must
 * land on its target.
 */
namespace Fidgetorium.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void Move_reaches_its_target_after_its_duration_with_the_default_ease()
    {
        using var host = Hosts.New();
        var go = new GameObject("bee");
        bool done = false;
        var tw = go.Transform.DOMove(new Vector3(6, 0, 0), 1f).OnComplete(() => done = true);
        host.RunSeconds(0.5f);
        // OutQuad at half time is three quarters of the way
        Assert.Equal(4.5f, go.Transform.Position.X, 2);
        Assert.True(tw.IsPlaying);
        host.RunSeconds(0.5f);
        Assert.True(done);
        Assert.False(tw.IsPlaying);
        // Exact equality: the last frame has to set the target itself, not a value computed close
        // to it.
        Assert.Equal(new Vector3(6, 0, 0), go.Transform.Position);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_defers_the_start_value_until_the_wait_is_over()
    {
        using var host = Hosts.New();
        var go = new GameObject("card");
        // The start value is read when the delay ends, so the move to 2 made during the wait
        // counts. Half way from 2 to 10 is 6; a start value read at creation would give 5.
        go.Transform.DOLocalMove(new Vector3(0, 10, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.RunSeconds(0.25f);
        go.Transform.LocalPosition = new Vector3(0, 2, 0); // moved while the tween waits
        host.RunSeconds(0.25f);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 3);
        host.RunSeconds(0.5f);
        Assert.Equal(6f, go.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Game_time_tweens_stand_still_at_time_scale_zero_but_real_time_ones_run()
    {
        using var host = Hosts.New();
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.DOScale(2f, 1f);
        b.Transform.DOScale(2f, 1f).SetUpdate(realTime: true);
        // Set after both tweens were created, so the scale must be read while they run. Only b,
        // switched to real time, advances.
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
    }

    [Fact]
    public void Rotate_turns_the_short_way_to_the_target_angles()
    {
        using var host = Hosts.New();
        var go = new GameObject("card");
        // From 350 to 10 the short way is 20 degrees up through 360, with 0 in the middle; plain
        // interpolation of the numbers would pass 180 instead.
        go.Transform.EulerAngles = new Vector3(0, 350, 0);
        go.Transform.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.5f);
        float y = go.Transform.EulerAngles.Y;
        // DeltaAngle compares across the wrap, so 359.9 and 0.1 both count as close to 0.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(y, 0f)) < 0.5f, $"half way should be 0 degrees, was {y}");
        host.RunSeconds(0.5f);
        Assert.Equal(10f, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Generic_float_and_colour_tweens_drive_their_setters()
    {
        using var host = Hosts.New();
        float size = 40f;
        var color = Color.White;
        int updates = 0;
        // Half a second is 30 frames at 60 Hz. The test runs for 0.75 s, so an update count of
        // exactly 30 also shows that OnUpdate stops with the tween.
        Tween.To(() => size, v => size = v, 20f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        Tween.To(() => color, c => color = c, Color.Clear, 0.5f).SetEase(Ease.Linear);
        host.RunSeconds(0.25f);
        Assert.Equal(30f, size, 1);
        Assert.Equal(0.5f, color.A, 1);
        host.RunSeconds(0.5f);
        Assert.Equal(20f, size);
        Assert.Equal(Color.Clear, color);
        Assert.Equal(30, updates);
    }

    /// <summary>
    /// Two linear loops of 1 s between 0 and 10. At 1.5 s a yoyo is half way back, at 5, and at 2 s
    /// it ends on its start value, where a restarting loop ends on 10. IsComplete turns true only
    /// after both loops.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2.0f, 0f)]
    [InlineData(LoopType.Restart, 2.0f, 10f)]
    public void Loops_restart_or_swing_back(LoopType type, float seconds, float expectedX)
    {
        using var host = Hosts.New();
        var go = new GameObject("o");
        var tw = go.Transform.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, type);
        host.RunSeconds(seconds);
        Assert.Equal(expectedX, go.Transform.Position.X, 1);
        Assert.Equal(seconds >= 2f, tw.IsComplete);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_stops_silently()
    {
        using var host = Hosts.New();
        var go = new GameObject("bee");
        bool done = false;
        var tw = go.Transform.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        host.RunSeconds(0.2f);
        GameObject.Destroy(go);
        // Runs well past the tween's 1 s length: completion would have fired by now had the tween
        // outlived its object.
        host.RunSeconds(1.5f);
        Assert.False(done);
        Assert.False(tw.IsActive);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_kills_the_tween()
    {
        using var host = Hosts.New();
        var go = new GameObject("o");
        var entries = new List<LogEntry>();
        host.Engine.Log.MessageReceived += entries.Add;
        int updates = 0;
        // The callback throws on each run, so a count of 1 after five frames shows that the first
        // failure ended the tween.
        var tw = go.Transform.DOMove(Vector3.One, 1f).OnUpdate(() => { updates++; throw new InvalidOperationException("boom"); });
        host.Step(5);
        Assert.Equal(1, updates);
        Assert.False(tw.IsActive);
        var e = Assert.Single(entries);
        Assert.Equal(LogType.Exception, e.Type);
        Assert.Contains("boom", e.Message);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_objects_tweens_and_can_complete_them()
    {
        using var host = Hosts.New();
        var a = new GameObject("a");
        var b = new GameObject("b");
        bool aDone = false;
        a.Transform.DOMove(new Vector3(4, 0, 0), 1f).OnComplete(() => aDone = true);
        a.Transform.DOScale(3f, 1f);
        b.Transform.DOMove(new Vector3(4, 0, 0), 1f);
        host.RunSeconds(0.1f);

        // Completing happens inside the Kill call: the end values and the OnComplete callback are
        // checked without another frame. The result of 2 counts a's move and scale and leaves b's
        // tween out.
        Assert.Equal(2, host.Engine.Tweens.Kill(a, complete: true));
        Assert.True(aDone);
        Assert.Equal(new Vector3(4, 0, 0), a.Transform.Position);
        Assert.Equal(new Vector3(3f), a.Transform.LocalScale);

        float bx = b.Transform.Position.X;
        // Without complete, the object stays where the kill caught it, which the next half second
        // confirms.
        Assert.Equal(1, b.Transform.DOKill());
        host.RunSeconds(0.5f);
        Assert.Equal(bx, b.Transform.Position.X);

        var holder = new object();
        float v = 0;
        // A tween built from a getter and setter is tied to no game object; SetTarget gives it a
        // key, here a plain object, by which Kill can find it.
        Tween.To(() => v, x => v = x, 1f, 1f).SetTarget(holder);
        Assert.Equal(1, host.Engine.Tweens.Kill(holder));
    }
}
