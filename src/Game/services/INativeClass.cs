using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Services;

/// <summary>A class of the native layer, reached by static calls by method name (arguments boxed as their own types).</summary>
public interface INativeClass
{
    void CallStatic(string methodName, params object?[] args);
}

/// <summary>The native layer's classes by their full dotted name. The desktop layer registers itself at start.</summary>
public sealed class NativeClasses
{
    readonly Dictionary<string, INativeClass> classes = new(StringComparer.Ordinal);

    public static NativeClasses Of(GameEngine engine) => engine.Services.Get(static () => new NativeClasses());
    public static NativeClasses Current => Of(GameEngine.Current);

    public void Register(string fullName, INativeClass native) => classes[fullName] = native;

    /// <summary>The class named <paramref name="fullName"/>, or null when the native layer has none.</summary>
    public INativeClass? Find(string fullName) => classes.TryGetValue(fullName, out var c) ? c : null;
}
