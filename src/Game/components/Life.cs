using System.Numerics;

namespace Fidgetorium.Game.Components;

/// <summary>Flings its body up and to the right at a random speed and removes the object 5 s later.</summary>
public sealed class Life : Component
{
    /// <summary>The draw of the speeds; tests put a seeded one here.</summary>
    public Random random = Random.Shared;

    protected override void Start()
    {
        float a = 5f + (float)random.NextDouble() * 4f;
        float b = 5f + (float)random.NextDouble() * 4f;
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = new Vector3(a, b, 0);
        GameObject.Destroy(GameObject, 5f);
    }
}
