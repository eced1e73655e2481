namespace Fidgetorium.Engine.UI;

/// <summary>Fades, disables or lets the pointer through a whole branch of the interface.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    /// <summary>Multiplied into every graphic below (and with the groups above, unless <see cref="IgnoreParentGroups"/>).</summary>
    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }
    /// <summary>When false, buttons and sliders below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, nothing below is hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Starts a fresh group: the groups above are not applied.</summary>
    public bool IgnoreParentGroups { get; set; }
}
