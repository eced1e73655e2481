using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// The flying pieces of a break: every child of the effect is a shard that bursts outward from the centre, tumbles,
/// falls and fades (a <see cref="HitFlash"/> child is left alone). The flight is simple ballistics, so a break costs
/// no physics.
/// </summary>
public sealed class ShardBurst : Component
{
    public float minSpeed = 2f, maxSpeed = 4.4f;
    public float gravity = -7f;
    /// <summary>Seconds until the shards are gone.</summary>
    public float lifetime = 1.4f;
    public Random random = Random.Shared;

    Transform[] shards = Array.Empty<Transform>();
    Vector3[] velocity = Array.Empty<Vector3>();
    Vector3[] spin = Array.Empty<Vector3>();
    Vector3 startScale = Vector3.One;
    float age;

    protected override void Start()
    {
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (IsShard(Transform.GetChild(i))) n++;
        shards = new Transform[n];
        velocity = new Vector3[n];
        spin = new Vector3[n];
        for (int i = 0, k = 0; i < Transform.ChildCount; i++)
            if (IsShard(Transform.GetChild(i))) shards[k++] = Transform.GetChild(i);
        for (int i = 0; i < n; i++)
        {
            var dir = new Vector3(R(-1f, 1f), R(-0.3f, 1f), R(-0.8f, 0.2f));
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
            velocity[i] = Vector3.Normalize(dir) * R(minSpeed, maxSpeed);
            spin[i] = new Vector3(R(-540f, 540f), R(-540f, 540f), R(-720f, 720f));
            shards[i].LocalEulerAngles = new Vector3(R(0, 360), R(0, 360), R(0, 360));
        }
        if (n > 0) startScale = shards[0].LocalScale;
    }

    static bool IsShard(Transform child) => child.GameObject.GetComponent<HitFlash>() == null;

    float R(float a, float b) => a + (float)random.NextDouble() * (b - a);

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f || age >= lifetime) return;
        age += dt;
        float shrink = Math.Clamp(1f - (age - lifetime * 0.6f) / (lifetime * 0.4f), 0f, 1f);
        var scale = startScale * shrink;
        for (int i = 0; i < shards.Length; i++)
        {
            var t = shards[i];
            velocity[i].Y += gravity * dt;
            // Moved, turned (about its own axes) and shrunk in one change of the transform.
            t.SetLocalPose(t.LocalPosition + velocity[i] * dt, t.LocalRotation * Rotation.Euler(spin[i] * dt), scale);
        }
    }
}

/// <summary>The flash of a hit: the picture blooms from small to large and fades out within <see cref="seconds"/>.</summary>
public sealed class HitFlash : Component
{
    public float seconds = 0.16f;
    public float fromScale = 0.4f, toScale = 1.8f;
    SpriteRenderer? sprite;
    Color color;
    float age;

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) color = sprite.Color;
        Pose();
    }

    protected override void Update()
    {
        age += Engine.Time.DeltaTime;
        Pose();
    }

    void Pose()
    {
        float k = Math.Clamp(age / seconds, 0f, 1f);
        float eased = 1f - (1f - k) * (1f - k);
        Transform.LocalScale = new Vector3(fromScale + (toScale - fromScale) * eased);
        if (sprite != null) sprite.Color = color.WithAlpha(color.A * (1f - k));
        if (k >= 1f) GameObject.SetActive(false);
    }
}
