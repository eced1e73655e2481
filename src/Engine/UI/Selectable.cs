namespace Fidgetorium.Engine.UI;

/// <summary>Tint colours of a widget's states; the drawn tint is the state colour × <see cref="Multiplier"/>.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;
    public float Multiplier;
    /// <summary>Seconds (real time) to fade between state colours; 0 switches at once.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f, 1f),
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        Multiplier = 1f,
        FadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the player can use: it tracks hover and press, tints its <see cref="TargetGraphic"/> by state,
/// and can be switched off with <see cref="Interactable"/> (or by a <see cref="CanvasGroup"/> above it).
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    Color currentTint = Color.White;
    bool tintStarted;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by state; defaults to the graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>When false, the state tint is not applied.</summary>
    public bool TintTransition { get; set; } = true;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        base.Awake();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        IsPointerDown = IsPointerInside = false;
        if (TargetGraphic != null && TargetGraphic.IsAlive) TargetGraphic.TintColor = Color.White;
        tintStarted = false;
    }

    protected internal override void Update() => UpdateTint(Engine.Time.UnscaledDeltaTime);

    void UpdateTint(float dt)
    {
        var g = TargetGraphic;
        if (!TintTransition || g == null || !g.IsAlive) return;
        var cb = Colors;
        var target = CurrentState switch
        {
            SelectionState.Disabled => cb.Disabled,
            SelectionState.Pressed => cb.Pressed,
            SelectionState.Highlighted => cb.Highlighted,
            _ => cb.Normal,
        } * cb.Multiplier;
        if (!tintStarted || cb.FadeDuration <= 0) currentTint = target;
        else
        {
            float step = dt / cb.FadeDuration;
            currentTint = new Color(Mathf.MoveTowards(currentTint.R, target.R, step), Mathf.MoveTowards(currentTint.G, target.G, step),
                Mathf.MoveTowards(currentTint.B, target.B, step), Mathf.MoveTowards(currentTint.A, target.A, step));
        }
        tintStarted = true;
        g.TintColor = currentTint;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}
