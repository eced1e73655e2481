/*
 * Compares its own position with the last one every frame, so moving the object is enough to
 * restart the pop and fade.
 */
using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>A marker of the aimed point: each time it is moved it pops up in full and fades away.</summary>
public sealed class AimMark : Component
{
    public float fadeSeconds = 0.7f;
    SpriteRenderer? sprite;
    Vector3 last;
    Vector3 rest = Vector3.One;
    /// <summary>
    /// Starts past the fade time, keeping the mark hidden until its first move.
    /// </summary>
    float age = float.MaxValue;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        last = Transform.Position;
        rest = Transform.LocalScale;
        if (sprite != null) sprite.Color = sprite.Color.WithAlpha(0f);
    }

    protected override void Update()
    {
        if (sprite == null) return;
        var p = Transform.Position;
        if (p != last)
        {
            last = p;
            age = 0f;
        }
        // Tested before age grows, so the final step clamps k to 1 and leaves alpha at 0.
        if (age > fadeSeconds) return;
        age += Engine.Time.DeltaTime;
        float k = Math.Clamp(age / fadeSeconds, 0f, 1f);
        sprite.Color = sprite.Color.WithAlpha(1f - k * k);
        // Shrinks from 1.3 to 1 times rest by k = 0.25, 0.175 s into a 0.7 s fade.
        Transform.LocalScale = rest * (1.3f - 0.3f * MathF.Min(1f, k * 4f));
    }
}
