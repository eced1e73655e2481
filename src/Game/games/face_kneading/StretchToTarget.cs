using System.Numerics;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// Stretches the handle while it is pulled: its local z scale grows by <see cref="stretchForce"/> per unit it has
/// moved from where it started. The handle faces the face, so the stretch runs along the line to the face.
/// </summary>
public sealed class StretchToTarget : Component
{
    public float stretchForce = 0.1f;
    public Vector3 originalPosition;
    bool started;

    protected override void Start()
    {
        originalPosition = Transform.Position;
        started = true;
    }

    protected override void FixedUpdate()
    {
        if (!started || GrabForce.I is not { scaleP: 1 }) return;
        Transform.LocalScale = new Vector3(1f, 1f, 1f + stretchForce * Vector3.Distance(Transform.Position, originalPosition));
    }
}
