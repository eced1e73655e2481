
namespace Fidgetorium.Game.Components;

/// <summary>Removes its object 5 s after it first runs.</summary>
public sealed class DesTemp : Component
{
    public const float Seconds = 5f;

    protected override void Start() => GameObject.Destroy(GameObject, Seconds);
}
