using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// How a surface is shaded: colour × texture × vertex colour, lit by one directional light plus ambient
/// unless <see cref="Unlit"/>, plus <see cref="Emission"/>. Transparent materials blend by alpha, are drawn
/// back to front after the opaque ones and do not write depth. Named properties mirror shader properties:
/// "_Color" is <see cref="Color"/>, "_MainTex" is <see cref="MainTexture"/>, "_EmissionColor" is <see cref="Emission"/>.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    Shader shader;

    public Material(Shader? shader = null, string name = "material")
    {
        this.shader = shader ?? Shader.Standard;
        Name = name;
        Unlit = this.shader.IsUnlit;
        Transparent = this.shader.IsTransparent;
    }

    /// <summary>A copy of <paramref name="source"/> with its own property values.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        Emission = source.Emission;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Setting a shader also takes its unlit and transparent flags.</summary>
    public Shader Shader
    {
        get => shader;
        set { shader = value ?? Shader.Standard; Unlit = shader.IsUnlit; Transparent = shader.IsTransparent; }
    }

    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }
    public Color Emission { get; set; } = Color.Black;
    public bool Transparent { get; set; }
    public bool Unlit { get; set; }
    /// <summary>Draw both sides (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty: Color = value; break;
            case EmissionProperty: Emission = value; break;
            default: colors[name] = value; break;
        }
    }

    public Color GetColor(string name) => name switch
    {
        ColorProperty => Color,
        EmissionProperty => Emission,
        _ => colors.TryGetValue(name, out var c) ? c : Color.Clear,
    };

    public void SetTexture(string name, Texture2D? value)
    {
        if (name == MainTextureProperty) MainTexture = value;
        else textures[name] = value;
    }

    public Texture2D? GetTexture(string name) =>
        name == MainTextureProperty ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>True for the built-in properties and for any name that has been set.</summary>
    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty or EmissionProperty ||
        colors.ContainsKey(name) || textures.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name);

    public override string ToString() => $"Material({Name}, {shader.Name})";
}
