namespace Fidgetorium.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A directional light: it shines along its object's forward (+z).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}
