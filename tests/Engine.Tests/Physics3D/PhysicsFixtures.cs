/*
 * Supplies the recording component and the scene builders that the 3D physics tests share. The
 * builders return finished objects at world positions, and a test attaches ContactProbe where it
 * wants to listen, then reads its lists after stepping.
 */
using System.Numerics;

namespace Fidgetorium.Engine.Tests.Physics3D;

/// <summary>Counts the contact and trigger callbacks its object receives.</summary>
public class ContactProbe : Component
{
    /// <summary>
    /// The lists grow in order of arrival and are not cleared here, so a repeated callback shows up
    /// as a higher count.
    /// </summary>
    public readonly List<Collision> Entered = new(), Exited = new();
    public readonly List<Collider> TriggerEntered = new(), TriggerExited = new();
    protected internal override void OnCollisionEnter(Collision collision) => Entered.Add(collision);
    protected internal override void OnCollisionExit(Collision collision) => Exited.Add(collision);
    protected internal override void OnTriggerEnter(Collider other) => TriggerEntered.Add(other);
    protected internal override void OnTriggerExit(Collider other) => TriggerExited.Add(other);
}

/// <summary>Small scenes shared by the 3D physics tests.</summary>
public static class Scene3D
{
    /// <summary>
    /// Has a collider but no Rigidbody, so it is not counted as a body; tests also use it for walls
    /// and trigger zones.
    /// </summary>
    public static GameObject Floor(Vector3 center, Vector3 size, string name = "floor")
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static GameObject Ball(Vector3 position, float radius = 0.5f, string name = "ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        go.AddComponent<Rigidbody>();
        return go;
    }
}
