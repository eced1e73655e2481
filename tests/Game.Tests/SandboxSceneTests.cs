/*
 * Runs the sandbox scene in a headless host and plays it with simulated taps, reading the outcome
 * from the ball's position, the BallPusher count and the confetti particles. Both tests first let
 * the ball settle and record its resting place, because a tap can only be judged by how far the
 * ball then moves. One taps the ball itself; the other taps empty space and then the button.
 */
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Scenes.Sandbox;

namespace Fidgetorium.Game.Tests;

public class SandboxSceneTests
{
    static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadImmediately(SandboxScene.Name);
        return host;
    }

    [Fact]
    public void The_ball_lands_on_the_pedestal_and_a_click_on_it_pushes_it_away()
    {
        using var host = Open();
        var errors = new List<string>();
        host.Engine.Log.MessageReceived += e => { if (e.Type is LogType.Error or LogType.Exception) errors.Add(e.Message); };
        var ball = GameObject.Find("Ball")!;
        var body = ball.GetComponent<Rigidbody>()!;
        // Speed alone is not enough: a ball that has yet to start falling is slow too, so the
        // first second is ruled out.
        Assert.True(host.RunUntil(() => host.Engine.Time.Time > 1f && body.Velocity.Length() < 0.05f, 8f), "the ball comes to rest");
        // The expected height is 1.65, and 1.61 to 1.67 passes.
        Assert.InRange(ball.Transform.Position.Y, 1.2f + 0.45f - 0.04f, 1.2f + 0.45f + 0.02f); // on top of the pedestal
        var rest = ball.Transform.Position;

        host.TapOn(ball);
        host.RunSeconds(0.5f);
        Assert.Equal(1, GameObject.Find("World")!.GetComponent<BallPusher>()!.Pushes);
        Assert.True(Vector3.Distance(rest, ball.Transform.Position) > 1f, "the ball moved");
        Assert.True(GameObject.Find("Confetti")!.GetComponent<ParticleSystem>()!.IsRunning);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_click_beside_the_ball_does_not_push_it_and_the_button_bursts_confetti()
    {
        using var host = Open();
        var ball = GameObject.Find("Ball")!;
        host.RunSeconds(2f);
        var rest = ball.Transform.Position;
        host.Tap(new Vector2(20, host.Engine.Screen.Height / 2f));
        host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(rest, ball.Transform.Position) < 0.05f);

        var confetti = GameObject.Find("Confetti")!.GetComponent<ParticleSystem>()!;
        // Also shows that the missed tap started no confetti, so the particles counted below come
        // from the button.
        Assert.False(confetti.IsRunning);
        var button = GameObject.Find("Button")!.GetComponent<RectTransform>()!;
        host.Tap(button.GetScreenRect().Center);
        host.Step(2);
        Assert.True(confetti.ParticleCount > 0);
        host.RunSeconds(3f);
        Assert.False(confetti.IsRunning); // a burst, not a loop: it stops by itself
    }
}
