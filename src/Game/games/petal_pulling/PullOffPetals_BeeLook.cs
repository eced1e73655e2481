using System.Numerics;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>
/// How a bee moves while it sits and flies, drawn on its picture (the bee's own place stays where the game puts it):
/// sitting, a small buzz wobble and fluttering wings; flying, a short hop arc over its path with fast wings, facing the
/// way it goes. All in game time, so it freezes with the pause.
/// </summary>
public sealed class PullOffPetals_BeeLook : Component
{
    /// <summary>The top of the hop arc above the straight path, in world units.</summary>
    public const float HopHeight = 0.45f;
    /// <summary>The sitting wobble: degrees either way, and how many times a second.</summary>
    public const float WobbleDegrees = 6f, WobbleHz = 2.2f;
    public const int SittingOrder = 6, FlyingOrder = 8;

    /// <summary>The body picture (child "look") and the wings over it. Set in the scene.</summary>
    public SpriteRenderer? body, wings;
    public PullOffPetals_Bee? bee;
    /// <summary>Staggers the bees so they do not wobble in step.</summary>
    public float phase;

    float clock;

    /// <summary>The picture's height above the bee's place now (the hop arc plus the sitting bob).</summary>
    public float Lift { get; private set; }

    protected override void Update()
    {
        if (bee == null || body == null) return;
        clock += Engine.Time.DeltaTime;
        float t = clock + phase;
        bool flying = bee.isFly;
        float arc = bee.InFlight ? HopHeight * MathF.Sin(MathF.PI * bee.FlightProgress) : 0f;
        float bob = flying ? 0.03f * MathF.Sin(t * 40f) : 0.035f * MathF.Sin(t * MathF.Tau * 1.6f);
        Lift = arc + bob;
        float tilt = flying ? -10f * bee.Heading + 4f * MathF.Sin(t * 30f) : WobbleDegrees * MathF.Sin(t * MathF.Tau * WobbleHz);
        var look = body.Transform;
        look.LocalPosition = new Vector3(0, Lift, 0);
        look.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * (MathF.PI / 180f));
        body.FlipX = bee.Heading < 0f;
        int order = flying ? FlyingOrder : SittingOrder;
        body.SortingOrder = order;
        if (wings == null) return;
        wings.FlipX = body.FlipX;
        wings.SortingOrder = order + 1;
        float flap = flying ? 0.5f + 0.5f * MathF.Abs(MathF.Sin(t * 55f)) : 0.75f + 0.25f * MathF.Abs(MathF.Sin(t * 26f));
        wings.Transform.LocalScale = new Vector3(1f, flap, 1f);
    }
}
