namespace Fidgetorium.Game.Games.Golf;

/// <summary>The golf ball's knock: every hit plays the ball's own sound, louder the harder the hit.</summary>
public sealed class Rebound : Component
{
    /// <summary>Touches slower than this (a ball set down at its start, a ball rolling on) are not hits.</summary>
    public const float MinImpact = 0.05f;
    /// <summary>An impact of this speed plays the knock at full volume.</summary>
    public const float FullImpact = 2f;

    public Rigidbody? ball;
    public AudioSource? m_AudioSource;
    /// <summary>How many knocks the ball has played.</summary>
    public int knocks;

    protected override void Start()
    {
        ball = GetComponent<Rigidbody>();
        m_AudioSource = GetComponent<AudioSource>();
    }

    /// <summary>A hit within this long after the last is the same hit (the green turns the ball off a rail just before the solver sees the contact).</summary>
    public const float SameHitSeconds = 0.08f;
    double lastKnock = double.NegativeInfinity;

    protected override void OnCollisionEnter(Collision collision) => Knock(collision.RelativeVelocity.Length());

    /// <summary>A hit at <paramref name="impact"/> closing speed: the knock, louder the harder.</summary>
    public void Knock(float impact)
    {
        if (impact < MinImpact || m_AudioSource == null) return;
        double now = Engine.Time.Time;
        if (now - lastKnock < SameHitSeconds) return;
        lastKnock = now;
        m_AudioSource.Volume = Math.Clamp(impact / FullImpact, 0.8f, 1f); // softer for a soft hit, never more than 2 dB under the game's loudness
        m_AudioSource.Play();
        knocks++;
    }
}
