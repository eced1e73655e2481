using System.Numerics;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>
/// The burst: a bright star flashes out from the balloon's middle and rubber shreds of its colour fly off and fall,
/// more of them the bigger it was. Game time.
/// </summary>
public sealed class BalloonBurst : Component
{
    public ParticleSystem? shreds;
    /// <summary>The flash (child of the effect). Set in the template.</summary>
    public Transform? flash;
    public float flashSeconds = 0.35f;
    float age = -1f, size = 1f;

    public void Play(int kind, float ratio)
    {
        size = Math.Clamp(ratio, 0.5f, 2.6f);
        age = 0f;
        if (shreds != null)
        {
            var c = BalloonArt.KindColours[Math.Clamp(kind, 1, BalloonArt.KindColours.Length) - 1];
            shreds.ColorOverLifetime = new ColorGradient((0f, Color.Lerp(c, Color.White, 0.2f)), (0.7f, c), (1f, c.WithAlpha(0f)));
            shreds.ShapeRadius = 0.35f * size;
            shreds.Emit((int)(18 + 14 * size));
        }
        Update();
    }

    protected override void Update()
    {
        if (age < 0f || flash == null) return;
        age += Engine.Time.DeltaTime;
        float k = Math.Clamp(age / flashSeconds, 0f, 1f);
        flash.GameObject.SetActive(k < 1f);
        float s = size * (0.5f + 0.9f * MathF.Sqrt(k));
        flash.LocalScale = new Vector3(s);
        flash.LocalRotation = Rotation.Euler(0, 0, 40f * k);
        if (flash.GameObject.GetComponent<SpriteRenderer>() is { } sr) sr.Color = Color.White.WithAlpha(1f - k * k);
    }
}
