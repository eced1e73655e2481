
/*
 * Builds sequences on a headless host, advances them with RunSeconds and checks the tweened
 * transforms at chosen points of the timeline. Append places a tween after what is already there,
 * Join starts one alongside the last appended, and Insert uses an absolute time. Each test makes
 * its host before its GameObjects, and their tweens then run in that host's engine.
 */
namespace Fidgetorium.Engine.Tests;

public class SequenceTests
{
    [Fact]
    public void Appended_tweens_run_in_turn_each_from_where_the_last_ended()
    {
        using var host = Hosts.New();
        var go = new GameObject("GameEnd");
        go.Transform.LocalScale = Vector3.Zero;
        bool done = false;
        // The second tween must read its start scale when its turn comes: 1.2, where the first
        // ended, and not the zero scale present while the sequence is built.
        var seq = host.Engine.Tweens.Sequence()
            .Append(go.Transform.DOScale(1.2f, 0.4f))
            .Append(go.Transform.DOScale(1f, 0.4f).SetEase(Ease.Flash, 3, 0))
            .OnComplete(() => done = true);
        Assert.Equal(0.8f, seq.Duration, 4);

        host.RunSeconds(0.4f);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 2);
        // a third of the way into the flash the scale has reached its end value once
        host.RunSeconds(0.4f / 3f);
        Assert.Equal(1f, go.Transform.LocalScale.X, 1);
        Assert.False(done);
        // Brings the total to about 0.83 s, just past the 0.8 s duration, so completion has run
        // and the scale must be exactly one.
        host.RunSeconds(0.3f);
        Assert.True(done);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void Join_interval_callback_and_insert_follow_the_timeline()
    {
        using var host = Hosts.New();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var calls = new List<double>();
        // Resulting timeline: a and b move from 0 to 0.5 s, the interval lasts until 1 s, where
        // the callback sits, and c moves from 0.25 to 0.5 s. Inserting c last does not shift what
        // was placed before.
        host.Engine.Tweens.Sequence()
            .Append(a.Transform.DOMove(new Vector3(1, 0, 0), 0.5f))
            .Join(b.Transform.DOMove(new Vector3(1, 0, 0), 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(host.Engine.Time.Time))
            .Insert(0.25f, c.Transform.DOMove(new Vector3(1, 0, 0), 0.25f).SetEase(Ease.Linear));

        host.RunSeconds(0.2f);
        Assert.True(a.Transform.Position.X > 0 && b.Transform.Position.X == a.Transform.Position.X);
        Assert.Equal(0f, c.Transform.Position.X);
        host.RunSeconds(0.3f);
        Assert.Equal(1f, a.Transform.Position.X, 3);
        Assert.Equal(1f, c.Transform.Position.X, 3);
        Assert.Empty(calls);
        // Total 1.05 s. The callback runs in the first frame at or past 1 s, so its recorded time
        // may lie slightly late.
        host.RunSeconds(0.55f);
        var t = Assert.Single(calls);
        Assert.InRange(t, 0.99f, 1.04f);
    }

    [Fact]
    public void Killing_a_nested_target_skips_its_tween_but_the_sequence_goes_on()
    {
        using var host = Hosts.New();
        var a = new GameObject("a");
        var b = new GameObject("b");
        bool done = false;
        host.Engine.Tweens.Sequence()
            .Append(a.Transform.DOMove(new Vector3(1, 0, 0), 0.5f))
            .Append(b.Transform.DOMove(new Vector3(1, 0, 0), 0.5f))
            .OnComplete(() => done = true);
        // Kill reaches tweens nested in a sequence and returns how many it ended. The 1.1 s run
        // below covers the full planned length of 1 s.
        Assert.Equal(1, host.Engine.Tweens.Kill(b));
        host.RunSeconds(1.1f);
        Assert.True(done);
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.Equal(0f, b.Transform.Position.X);
    }

    [Fact]
    public void A_tween_cannot_join_two_sequences()
    {
        using var host = Hosts.New();
        var go = new GameObject("a");
        var tw = go.Transform.DOMove(Vector3.One, 1f);
        host.Engine.Tweens.Sequence().Append(tw);
        Assert.Throws<InvalidOperationException>(() => host.Engine.Tweens.Sequence().Append(tw));
        // A tween that loops without end is refused too, as it has no finite duration for a
        // sequence to build on.
        Assert.Throws<InvalidOperationException>(() =>
            host.Engine.Tweens.Sequence().Append(go.Transform.DOScale(2f, 1f).SetLoops(-1)));
    }
}
