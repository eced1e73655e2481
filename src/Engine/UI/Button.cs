using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// A pressable widget: <see cref="OnClick"/> fires on down and up over it (a drag that takes the pointer
/// away cancels it). With <see cref="PressScale"/> below 1 it shrinks while held and springs back on release.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    Vector3 restScale = Vector3.One;
    float scale = 1f, scaleVelocity;
    bool scaling;

    public UIEvent OnClick { get; } = new();

    /// <summary>Scale while pressed (1 = no press animation).</summary>
    public float PressScale { get; set; } = 1f;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
        Engine.UI.RaiseButtonClicked(this);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (PressScale == 1f || !IsInteractable()) return;
        if (!scaling) restScale = Transform.LocalScale;
        scaling = true;
    }

    protected internal override void Update()
    {
        base.Update();
        if (!scaling) return;
        // A stiff spring toward the target scale: quick squash, small overshoot on release.
        float dt = MathF.Min(Engine.Time.UnscaledDeltaTime, 1f / 30f);
        float target = IsPointerDown ? PressScale : 1f;
        const float stiffness = 600f, damping = 22f;
        scaleVelocity += ((target - scale) * stiffness - scaleVelocity * damping) * dt;
        scale += scaleVelocity * dt;
        if (!IsPointerDown && MathF.Abs(scale - 1f) < 0.001f && MathF.Abs(scaleVelocity) < 0.01f)
        {
            scale = 1f; scaleVelocity = 0f; scaling = false;
        }
        Transform.LocalScale = restScale * scale;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (scaling) { Transform.LocalScale = restScale; scale = 1f; scaleVelocity = 0f; scaling = false; }
    }
}
