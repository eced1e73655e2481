using System.Numerics;

namespace Fidgetorium.Game.Components;

/// <summary>Pushes its 2D body upward (or down, for a negative <see cref="f"/>) every physics step.</summary>
public sealed class TDG : Component
{
    public float f;
    Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate() => body?.AddForce(new Vector2(0, f));
}
