/*
 * Drives a soft ball and a drag-to-fling handle through simulated pointer input and checks how
 * they move, frame by frame. A test opens the scene in a fresh driver, finds the objects by name,
 * projects a world point to the screen to know where to press, then alternates pointer calls with
 * steps. The stepping matters: input, physics and springs advance only as frames run, so results
 * are read after a step. The caller disposes the driver that the scene runs in.
 */
using System.Numerics;
using Fidgetorium.Game.Games.FaceKneading;

namespace Fidgetorium.Game.Tests;

/// <summary>The two touch controls in their developer scene, played with pointer input.</summary>
public class FaceControlsTests
{
    static GameDriver Open()
    {
        var driver = new GameDriver();
        driver.Engine.Scenes.LoadImmediately(FaceControlsScene.Name);
        driver.Host.Step(2);
        return driver;
    }

    static Vector2 ScreenOf(GameDriver d, Vector3 world)
    {
        var p = Camera.MainOf(d.Engine)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Pressing_the_soft_ball_dents_it_deeper_the_longer_it_is_held_and_it_springs_back_to_rest()
    {
        using var d = Open();
        var ball = GameObject.Find("SoftBall")!;
        var soft = ball.GetComponent<MeshDeformer>()!;
        Assert.True(soft.displacedVertices.Length >= 2000, "a soft ball of some 2,000 vertices");
        // The press aims one world scale in front of the centre on the -z side, where the surface
        // of a ball of mesh radius 1 would be.
        var front = ball.Transform.Position - new Vector3(0, 0, ball.Transform.LossyScale.X);
        d.Host.Press(ScreenOf(d, front));
        d.Host.Step(8);
        float early = soft.MaxDisplacement();
        d.Host.Step(12);
        float held = soft.MaxDisplacement();
        // The two readings are 8 and 20 frames into one unbroken press, so the later dent has to
        // be over 30 % deeper.
        Assert.True(early > 0.01f && held > early * 1.3f, $"the dent deepens: {early} then {held}");
        // Pushed away from the finger: the vertex nearest the press moved into the ball.
        int nearest = Enumerable.Range(0, soft.originalVertices.Length).MinBy(i => Vector3.Distance(ball.Transform.TransformPoint(soft.originalVertices[i]), front));
        Assert.True(soft.displacedVertices[nearest].Z > soft.originalVertices[nearest].Z, "the front is pushed in");

        d.Host.Release();
        d.Host.Step(20);
        Assert.True(soft.MaxDisplacement() < held, "it swings back once let go");
        Assert.True(d.RunUntil(() => !soft.Moving, 8f), "it settles");
        // Exact equality: settling has to put the rest positions themselves back, as a tiny
        // leftover offset would fail here.
        Assert.Equal(soft.originalVertices, soft.displacedVertices);
        Assert.Empty(d.Faults);
    }

    [Fact]
    public void The_soft_mesh_is_held_at_local_z_2_with_no_rotation_whatever_moves_it()
    {
        using var d = Open();
        var ball = GameObject.Find("SoftBall")!;
        // Only z and the rotation are taken back on the next frame; the x and y written here must
        // survive.
        ball.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 5f);
        ball.Transform.LocalEulerAngles = new Vector3(20, 30, 0);
        d.Host.Step(1);
        Assert.Equal(new Vector3(0.3f, -0.2f, MeshDeformer.HeldZ), ball.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, ball.Transform.LocalRotation);
    }

    public static TheoryData<float, float> Flings => new()
    {
        // the last drag step in pixels along x, the sign of the body's flight along x
        { 30f, -1f },
        { -30f, 1f },
    };

    [Theory]
    [MemberData(nameof(Flings))]
    public void A_release_flings_the_body_against_the_last_drag_and_a_second_later_all_is_at_rest(float last, float sign)
    {
        using var d = Open();
        var handle = GameObject.Find("Handle")!;
        var control = handle.GetComponent<ObjectControl>()!;
        var box = GameObject.Find("SpinBox")!;
        var body = GameObject.Find("FlingBody")!.GetComponent<Rigidbody>()!;
        var restBody = body.Transform.Position;
        var start = ScreenOf(d, body.Transform.Position);
        var turned = box.Transform.Rotation;

        d.Host.Press(start);
        d.Host.Step(1);
        // Six moves of the same size, one a frame: with 30 the pointer ends 180 pixels away, yet
        // dx must read 30, the last step and not the total.
        for (int i = 1; i <= 6; i++)
        {
            d.Host.MoveTo(start + new Vector2(last * i, 0));
            d.Host.Step(1);
        }
        Assert.Equal(1, control.state);
        Assert.Equal(last, control.dx, 0.01f);
        Assert.NotEqual(turned, box.Transform.Rotation);
        d.Host.Release();
        d.Host.Step(6);
        Assert.Equal(sign, MathF.Sign(body.Velocity.X));
        Assert.True(MathF.Abs(body.Velocity.X) > 0.2f, $"it flies: {body.Velocity}");

        // The wait runs 0.1 s past the delay, on top of the six frames already stepped since the
        // release.
        d.Host.RunSeconds(ObjectControl.SnapBackDelay + 0.1);
        Assert.Equal(0, control.state);
        Assert.Equal(Vector3.Zero, handle.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);
        // The handle and box must return to exactly zero, while the physics body is allowed 0.05
        // units.
        Assert.True(Vector3.Distance(restBody, body.Transform.Position) < 0.05f, "the flung body is back");
    }

    [Fact]
    public void Until_the_first_drag_the_handle_is_held_at_its_rest_pose_and_a_near_drag_does_not_move_it()
    {
        using var d = Open();
        var handle = GameObject.Find("Handle")!;
        // Displaces the handle before any touch, so finding it at zero a frame later shows that
        // the rest pose is reapplied.
        handle.Transform.LocalPosition = new Vector3(0.4f, 0.4f, 0);
        d.Host.Step(1);
        Assert.Equal(Vector3.Zero, handle.Transform.LocalPosition);

        // A drag that stays within 2 units of the handle spins the box but leaves the handle where it is.
        var at = ScreenOf(d, handle.Transform.Position);
        var box = GameObject.Find("SpinBox")!;
        var turned = box.Transform.Rotation;
        var before = handle.Transform.Position;
        d.Host.Press(at);
        d.Host.Step(1);
        // Four moves of 8 pixels total 32, short enough to stay inside the handle's 2 units.
        for (int i = 1; i <= 4; i++)
        {
            d.Host.MoveTo(at + new Vector2(8 * i, 0));
            d.Host.Step(1);
        }
        Assert.Equal(before, handle.Transform.Position);
        Assert.NotEqual(turned, box.Transform.Rotation);
        d.Host.Release();
        d.Host.Step(1);
    }
}
