using System.Numerics;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>A contact or trigger overlap that began or ended during a step, waiting to be dispatched.</summary>
internal struct ContactEvent
{
    public Collider A, B;
    public bool Trigger, Enter;
    public Vector3 Point;
    /// <summary>Contact normal pointing from A toward B.</summary>
    public Vector3 NormalAB;
    /// <summary>Velocity of B relative to A at the contact point when the contact began.</summary>
    public Vector3 RelativeVelocityAB;
}
