namespace Fidgetorium.Engine.Animation;

/// <summary>
/// A motion written in code: <see cref="Sample"/> gets the animator's transform and the clip's normalized
/// time (0 to 1; it wraps when the clip loops and holds at 1 when it does not). Clips are usually made per
/// object, so the sampler can keep the parts and rest poses it moves.
/// </summary>
public sealed class AnimatorClip
{
    public AnimatorClip(string name, float length, bool loop, Action<Transform, float> sample)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
        Sample = sample ?? throw new ArgumentNullException(nameof(sample));
    }

    public string Name { get; }
    /// <summary>Seconds for one pass.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public Action<Transform, float> Sample { get; }
}
