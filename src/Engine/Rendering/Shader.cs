using System.Collections.Concurrent;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// A named shading model. The renderer has one lit and one unlit path; a name containing "Unlit"
/// (or "UI", "Sprite") makes new materials unlit, and "Transparent" or "Fade" makes them blend.
/// </summary>
public sealed class Shader
{
    static readonly ConcurrentDictionary<string, Shader> byName = new(StringComparer.Ordinal);

    Shader(string name)
    {
        Name = name;
        IsUnlit = name.Contains("Unlit", StringComparison.OrdinalIgnoreCase) || name.StartsWith("UI", StringComparison.OrdinalIgnoreCase)
                  || name.StartsWith("Sprite", StringComparison.OrdinalIgnoreCase);
        IsTransparent = name.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || name.Contains("Fade", StringComparison.OrdinalIgnoreCase);
    }

    public string Name { get; }
    public bool IsUnlit { get; }
    public bool IsTransparent { get; }

    /// <summary>The default lit shader.</summary>
    public static Shader Standard => Find("Standard");

    /// <summary>The shader object for a name; the same object every time.</summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return byName.GetOrAdd(name, n => new Shader(n));
    }

    public override string ToString() => $"Shader({Name})";
}
