using System.Numerics;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The look of the nose after a throw: the handle itself waits where it was let go until the reset, but the nose
/// picture (the handle's first child) springs home to the face at once, overshooting a little, the way a rubber nose
/// would. While the handle is held, and once it is home, the picture sits on the handle.
/// </summary>
public sealed class NoseSpring : Component
{
    /// <summary>Spring stiffness (1/s²) and damping (1/s): home in about a third of a second with one small overshoot.</summary>
    public float stiffness = 260f, damping = 14f;
    /// <summary>The face's anchor, where the nose belongs. Set in the scene.</summary>
    public Transform? home;
    Vector3 offset, velocity;

    protected override void LateUpdate()
    {
        var handle = Transform.Parent;
        if (handle == null || home == null || GrabForce.I is not { } grab) return;
        if (grab.openA == 1 || (handle.Position - home.Position).LengthSquared() < 1e-6f)
        {
            offset = velocity = Vector3.Zero;
            if (Transform.LocalPosition != Vector3.Zero) Transform.LocalPosition = Vector3.Zero;
            return;
        }
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        var goal = home.Position - handle.Position;
        velocity += ((goal - offset) * stiffness - velocity * damping) * dt;
        offset += velocity * dt;
        Transform.Position = handle.Position + offset;
    }
}
