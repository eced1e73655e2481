using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>Scene-wide lighting of one engine: ambient colour, and the light used when a scene has none.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of <paramref name="engine"/>, created on first use.</summary>
    public static RenderSettings Of(GameEngine engine) => engine.Services.Get(() => new RenderSettings());

    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);
    /// <summary>Fog is not drawn; kept so the game can switch it off.</summary>
    public bool Fog { get; set; }

    /// <summary>Used when no enabled <see cref="Light"/> is in the scene.</summary>
    public Vector3 FallbackLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
    public Color FallbackLightColor { get; set; } = new(0.75f, 0.72f, 0.66f);
}
