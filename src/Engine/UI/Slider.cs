/*
 * Turns pointer presses and drags, or values set in code, into one number kept within a range, and
 * shows it by moving the anchors of two optional rectangles. Pointer input runs through
 * FollowPointer, which converts a screen position to a 0..1 fraction and assigns NormalizedValue.
 * That, like the other value and range setters, ends in Set, which limits the number, stores it,
 * refreshes the anchors and then notifies listeners.
 */
using System.Numerics;

namespace Fidgetorium.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (its anchors
/// span the filled part) and a handle (anchored at the value). Pressing or dragging sets the value from the
/// pointer's place along the handle's parent (else the fill's parent, else the slider itself).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    float minValue, maxValue = 1f, value;

    /// <summary>
    /// Assigning either rectangle or the direction moves no anchors by itself; after Start, call
    /// UpdateVisuals or set a value to show the change.
    /// </summary>
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Passing the stored value through Set again pulls it into the new range, and listeners hear
    /// of it only if it moved.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => minValue == maxValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        // Here `value` is the assigned fraction, which hides the field of that name read by the
        // getter.
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the number is unchanged, since a new range shifts its fraction: 5 in
        // 0..10 sits at 0.5, but at 0.25 once the maximum is 20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill's and the handle's anchors to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect != null && FillRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null && HandleRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected internal override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsActiveAndEnabled && IsInteractable()) FollowPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        // Checked on each move, so a slider disabled in mid-drag stops following.
        if (IsActiveAndEnabled && IsInteractable()) FollowPointer(e.Position);
    }

    RectTransform TrackRect
    {
        get
        {
            var p = HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>() ?? RectTransform;
        }
    }

    void FollowPointer(Vector2 screen)
    {
        var track = TrackRect;
        if (!track.ScreenToLocal(screen, out var local)) return;
        var r = track.Rect;
        // Measured from the track's low edge: XMin -50, width 200 and local X 0 give 0.25. An
        // empty track gives 0 instead of dividing by zero.
        float n = Horizontal
            ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0f)
            : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0f);
        // Dragging past an end holds the value at that end.
        n = Mathf.Clamp01(n);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
