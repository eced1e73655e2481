
namespace Fidgetorium.Game.Components;

/// <summary>Creeps forward along its own axis and removes itself 2 s of real time after it first ran.</summary>
public sealed class Bullet : Component
{
    public const float Speed = 0.8f, LifeSeconds = 2f;
    double bornAt;

    protected override void Start() => bornAt = Engine.Time.RealTime;

    protected override void Update()
    {
        Transform.Translate(Transform.Forward * (Speed * Engine.Time.DeltaTime), worldSpace: true);
        if (Engine.Time.RealTime - bornAt >= LifeSeconds) GameObject.Destroy(GameObject);
    }
}
