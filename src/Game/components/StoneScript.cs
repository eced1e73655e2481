using System.Numerics;

namespace Fidgetorium.Game.Components;

/// <summary>Tumbles its object by one degree about each axis every frame.</summary>
public sealed class StoneScript : Component
{
    protected override void Update() => Transform.Rotate(new Vector3(1f, 1f, 1f));
}
