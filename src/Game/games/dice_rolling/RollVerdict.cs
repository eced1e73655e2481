using System.Numerics;

namespace Fidgetorium.Game.Games.DiceRolling;

/// <summary>
/// How a read roll feels. A hit: the badge pops and glows, the dice glow, a cheer plays and the caption says so. A
/// miss: the badge shakes from side to side and the caption asks for another shake (the miss sound and the
/// vibration are the game's own). Shape and motion carry the verdict as well as the colour.
/// </summary>
public sealed class RollVerdict : Component
{
    public const float Seconds = 0.7f;
    public const string HitCaption = "Got it!", MissCaption = "Shake again!";

    /// <summary>The badge that moves, its glow ring (hidden but on a hit) and the caption under it. Set in the scene.</summary>
    public RectTransform? badge;
    public Image? glow;
    public Text? caption;
    /// <summary>The dice's body material, lit up on a hit. Set by the game when the dice exist.</summary>
    public Material? diceBody;
    public AudioSource? cheer;
    public string cheerClip = "";

    float age = -1f;
    bool hit;
    Vector3 rest;
    Color restEmission;

    /// <summary>The last verdict shown: true for a hit.</summary>
    public bool LastWasHit => hit;
    /// <summary>The badge's sideways offset now, in pixels (a miss shakes it).</summary>
    public float ShakeOffset { get; private set; }

    /// <summary>Plays the verdict of a roll.</summary>
    public void Show(bool isHit)
    {
        Settle();
        hit = isHit;
        age = 0f;
        if (badge != null) rest = badge.Transform.Position;
        if (caption != null)
        {
            caption.Value = isHit ? HitCaption : MissCaption;
            caption.GameObject.SetActive(true);
        }
        if (glow != null) glow.GameObject.SetActive(isHit);
        if (isHit && diceBody != null) restEmission = diceBody.Emission;
        if (isHit && cheer != null && cheerClip != "" && Engine.Resources.LoadSound(cheerClip) is { } clip)
        {
            cheer.Clip = clip;
            cheer.Play();
        }
    }

    /// <summary>Takes the badge back to rest and hides the caption (a new roll begins).</summary>
    public void Clear()
    {
        Settle();
        if (caption != null) caption.GameObject.SetActive(false);
        if (glow != null) glow.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Engine.Time.DeltaTime;
        float k = Math.Clamp(age / Seconds, 0f, 1f);
        if (hit)
        {
            float pop = 1f + 0.35f * MathF.Sin(MathF.Min(1f, k * 2.5f) * MathF.PI) * (1f - k * 0.5f);
            if (badge != null) badge.Transform.LocalScale = new Vector3(pop, pop, 1f);
            if (glow != null) glow.Transform.LocalScale = new Vector3(1f + 0.4f * k);
            if (diceBody != null) diceBody.Emission = Color.Lerp(new Color(0.55f, 0.5f, 0.25f), restEmission, k);
        }
        else if (badge != null)
        {
            ShakeOffset = 18f * Engine.Screen.CanvasScale * MathF.Sin(k * MathF.PI * 6f) * (1f - k);
            badge.Transform.Position = rest + new Vector3(ShakeOffset, 0, 0);
        }
        if (k >= 1f) Settle();
    }

    void Settle()
    {
        if (age < 0f) return;
        age = -1f;
        ShakeOffset = 0f;
        if (badge != null)
        {
            badge.Transform.LocalScale = Vector3.One;
            if (!hit) badge.Transform.Position = rest;
        }
        if (hit && diceBody != null) diceBody.Emission = restEmission;
    }
}
