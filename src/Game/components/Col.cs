
namespace Fidgetorium.Game.Components;

/// <summary>Removes its own object the moment it enters a trigger (or a trigger enters it).</summary>
public sealed class Col : Component
{
    protected override void OnTriggerEnter(Collider other) => GameObject.Destroy(GameObject);
}
