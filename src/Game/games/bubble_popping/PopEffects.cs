using System.Numerics;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>
/// What a pop looks like: the popped look punches in from a little larger and a few crumbs fly off (a red bubble
/// sends more; its shake and blink are the level's losing moment). Works from fixed buffers, so a long swipe
/// allocates nothing.
/// </summary>
public sealed class PopEffects : Component
{
    const int Slots = 32;

    /// <summary>Crumbs of a normal pop and of a red one. Set in the scene.</summary>
    public ParticleSystem? crumbs, redCrumbs;
    public int crumbsPerPop = 8;
    public float punchSeconds = 0.2f;
    public float punchScale = 1.35f;

    readonly Transform?[] punched = new Transform?[Slots];
    readonly float[] age = new float[Slots];
    int next;

    /// <summary>Plays the look of one pop on <paramref name="bubble"/>.</summary>
    public void Popped(GameObject bubble, bool red)
    {
        var look = bubble.Transform.GetChild(0);
        punched[next] = look;
        age[next] = 0f;
        next = (next + 1) % Slots;
        look.LocalScale = new Vector3(punchScale);

        var burst = red ? redCrumbs : crumbs;
        if (burst != null)
        {
            burst.Transform.Position = bubble.Transform.Position + new Vector3(0, 0.05f, 0);
            burst.Emit(red ? crumbsPerPop * 3 : crumbsPerPop);
        }
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < Slots; i++)
        {
            var t = punched[i];
            if (t == null) continue;
            if (!t.GameObject.IsAlive) { punched[i] = null; continue; }
            age[i] += dt;
            float k = Math.Clamp(age[i] / punchSeconds, 0f, 1f);
            // Out-back settle: overshoot below 1 a touch, then rest at 1.
            float s = 1f + (punchScale - 1f) * (1f - k) * (1f - k) - 0.12f * MathF.Sin(k * MathF.PI) * (1f - k);
            t.LocalScale = new Vector3(s);
            if (k >= 1f)
            {
                t.LocalScale = Vector3.One;
                punched[i] = null;
            }
        }
    }
}

/// <summary>The guide's pointing hand: bobs gently and dips as if tapping the bubble under it.</summary>
public sealed class GuideHand : Component
{
    /// <summary>From the bubble to the hand picture's centre, so that the fingertip rests on the bubble.</summary>
    public static readonly Vector3 FingerOffset = new(0.09f, 0.2f, -0.14f);

    public float period = 0.9f;
    public float lift = 0.06f;
    Vector3 rest;
    float clock;

    protected override void Awake() => rest = Transform.LocalPosition;

    protected override void OnEnable() => clock = 0f;

    /// <summary>Rests the fingertip on a bubble (a world position).</summary>
    public void PointAt(Vector3 bubble)
    {
        var parent = Transform.Parent;
        var world = bubble + FingerOffset;
        rest = parent == null ? world : parent.InverseTransformPoint(world);
        Transform.LocalPosition = rest;
    }

    protected override void Update()
    {
        clock += Engine.Time.DeltaTime;
        float phase = clock / period * MathF.PI * 2f;
        float up = (0.5f + 0.5f * MathF.Cos(phase)) * lift;
        float press = MathF.Max(0f, -MathF.Cos(phase));
        Transform.LocalPosition = rest + new Vector3(0, 0, up);
        Transform.LocalScale = new Vector3(1f - 0.08f * press);
    }
}
