using Fidgetorium.Game.Components;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// On the thrown ball: whatever glass it touches vanishes with a glass sound and a break effect in its place; the
/// ball goes on, and removes itself <see cref="des"/> seconds after it was thrown.
/// </summary>
public sealed class DesSelf : Component
{
    /// <summary>Seconds the ball lives.</summary>
    public float des = 4f;

    protected override void Start() => GameObject.Destroy(GameObject, des);

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.GameObject);
    protected override void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    /// <summary>True for what a ball breaks: tagged "Player" or with a tag starting with "SG".</summary>
    public static bool IsGlass(string tag) => tag == "Player" || tag.StartsWith("SG", StringComparison.Ordinal);

    /// <summary>The break effect of a tag: 3 for "SG_TYPE4", 2 for "SG_TYPE3", 1 for "SG_TYPE2", else 0.</summary>
    public static int EffectIndex(string tag) => tag switch
    {
        "SG_TYPE4" => 3,
        "SG_TYPE3" => 2,
        "SG_TYPE2" => 1,
        _ => 0,
    };

    void Hit(GameObject other)
    {
        if (!IsGlass(other.Tag) || !other.ActiveInHierarchy) return;
        other.SetActive(false);
        SmashingGlass.I?.PM();
        var thrower = MouseInstantiate.I;
        if (thrower == null) return;
        int k = EffectIndex(other.Tag);
        var template = k < thrower.TempObj.Length ? thrower.TempObj[k] : null;
        if (template == null) return;
        var effect = GameObject.Instantiate(template, other.Transform.Position, System.Numerics.Quaternion.Identity);
        effect.SetActive(true);
        effect.AddComponent<DesTemp>();
    }
}
