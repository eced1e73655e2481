using System.Numerics;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>The first part of the finish: a band of light sweeping once across the clean glass.</summary>
public sealed class FinishShine : Component
{
    public RectTransform? band;
    /// <summary>Seconds the sweep takes.</summary>
    public float duration = 0.9f;
    float t;

    protected override void OnEnable() { t = 0; Place(); }

    protected override void Update()
    {
        t += Engine.Time.DeltaTime;
        Place();
    }

    void Place()
    {
        if (band == null) return;
        float k = Math.Clamp(t / duration, 0f, 1f);
        float eased = 1 - (1 - k) * (1 - k);
        float width = GetComponent<RectTransform>()?.Size.X ?? 440;
        band.AnchoredPosition = new Vector2((eased - 0.5f) * (width + 300), 0);
    }
}

/// <summary>The second part of the finish: stars pop out round the window and the word of praise bounces in.</summary>
public sealed class FinishStars : Component
{
    public readonly List<RectTransform> stars = new();
    public RectTransform? word;
    float t;

    protected override void OnEnable() { t = 0; Pose(); }

    protected override void Update()
    {
        t += Engine.Time.DeltaTime;
        Pose();
    }

    void Pose()
    {
        for (int i = 0; i < stars.Count; i++)
        {
            float local = t - i * 0.07f;
            float s = local <= 0 ? 0 : Pop(Math.Clamp(local / 0.35f, 0f, 1f)) * (0.85f + 0.15f * MathF.Sin(local * 6f + i));
            stars[i].Transform.LocalScale = new Vector3(s, s, 1);
            stars[i].Transform.LocalRotation = Rotation.Euler(0, 0, local * 40f + i * 25f);
        }
        if (word != null)
        {
            float s = Pop(Math.Clamp(t / 0.45f, 0f, 1f));
            word.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>0 → 1 with a small overshoot.</summary>
    static float Pop(float k)
    {
        const float c = 1.70158f * 1.2f;
        float x = k - 1;
        return 1 + (c + 1) * x * x * x + c * x * x;
    }
}

/// <summary>The tap hint: a hand wiping to and fro over the glass while the game waits for a touch.</summary>
public sealed class WipeHand : Component
{
    Vector2 home;
    bool placed;
    float t;

    protected override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        if (!placed) { home = rt.AnchoredPosition; placed = true; }
        t = 0;
    }

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        t += Engine.Time.UnscaledDeltaTime;
        rt.AnchoredPosition = home + new Vector2(MathF.Sin(t * 3.2f) * 90f, MathF.Sin(t * 6.4f) * 14f);
    }
}
