
namespace Fidgetorium.Game.Components;

/// <summary>Circles its object around <see cref="cube"/>, about the cube's up axis, 20 degrees a second.</summary>
public sealed class LookR : Component
{
    public GameObject? cube;

    protected override void Update()
    {
        if (cube == null || !cube.IsAlive) return;
        Transform.RotateAround(cube.Transform.Position, cube.Transform.Up, 20f * Engine.Time.DeltaTime);
    }
}
