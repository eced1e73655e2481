
namespace Fidgetorium.Game.Components;

/// <summary>Lets gravity take its body 0.3 s after it first runs.</summary>
public sealed class UseG : Component
{
    protected override void Start() => Invoke(nameof(show), 0.3f);

    public void show()
    {
        if (GetComponent<Rigidbody>() is { } body) body.UseGravity = true;
    }
}
