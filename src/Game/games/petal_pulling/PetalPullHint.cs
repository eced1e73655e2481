using System.Numerics;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>
/// The hand of the start hint: it presses on a free petal and pulls it outward, away from the flower's heart, again
/// and again (game time) until the round's first touch hides it.
/// </summary>
public sealed class PetalPullHint : Component
{
    /// <summary>One pull, then a short rest.</summary>
    public const float Period = 1.4f, PullSeconds = 0.9f;
    /// <summary>How far the hand pulls, in petal lengths.</summary>
    public const float Reach = 0.7f;

    Vector3 fromWorld, towardWorld;
    float age;

    /// <summary>Where the hand starts on screen (pixels), for tests.</summary>
    public Vector2 StartPoint { get; private set; }

    /// <summary>Aims the hand at <paramref name="petal"/>, pulling away from <paramref name="flower"/>.</summary>
    public void Show(GameObject? petal, GameObject? flower)
    {
        age = 0f;
        if (petal == null) return;
        fromWorld = petal.Transform.Position;
        var centre = flower?.Transform.Position ?? fromWorld - Vector3.UnitY;
        var outward = fromWorld - centre;
        outward.Z = 0f;
        outward = outward.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(outward);
        towardWorld = fromWorld + outward * (PetalScenes.PetalLength * Reach);
        StartPoint = ScreenOf(fromWorld);
        Place(0f);
    }

    protected override void Update()
    {
        age += Engine.Time.DeltaTime;
        float t = age % Period;
        Place(t < PullSeconds ? Easing.Evaluate(Ease.InOutSine, t / PullSeconds) : 1f);
    }

    void Place(float along)
    {
        var p = ScreenOf(Vector3.Lerp(fromWorld, towardWorld, along));
        // The fingertip (the picture's top left) is on the point.
        float k = Engine.Screen.CanvasScale;
        Transform.Position = new Vector3(p.X + 30f * k, p.Y - 40f * k, 0f);
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera.MainOf(Engine);
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
