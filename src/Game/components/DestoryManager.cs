
namespace Fidgetorium.Game.Components;

/// <summary>Whatever runs into its object is removed 5 s later.</summary>
public sealed class DestoryManager : Component
{
    protected override void OnCollisionEnter(Collision collision) => GameObject.Destroy(collision.GameObject, 5f);
}
