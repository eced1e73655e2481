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
    /// <summary>
    /// Marks the branch as an overlay that owns its presses: a press that lands on a raycast target below belongs
    /// to the interface alone until the finger lifts. The game's own pointer readings show the left button up
    /// for the whole press, release included, and the touch gestures see no touch (see
    /// <see cref="Input.InputSystem.PointerCaptured"/>). Widgets below get their events as usual.
    /// </summary>
    public bool CapturesPointer { get; set; }
}
