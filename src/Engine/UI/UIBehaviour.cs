namespace Fidgetorium.Engine.UI;

/// <summary>Base of interface components: every one lives on an object with a <see cref="RectTransform"/>.</summary>
public abstract class UIBehaviour : Component
{
    RectTransform? rect;

    /// <summary>This object's rectangle (added on first use when the object has none).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rect == null || !rect.IsAlive || rect.GameObject != GameObject)
                rect = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
            return rect;
        }
    }

    protected internal override void Awake() { _ = RectTransform; }
}
