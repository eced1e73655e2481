
namespace Fidgetorium.Game.Components;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DDes : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);
}
