namespace Fidgetorium.Engine.Resources;

/// <summary>
/// The game's resource paths ("UI/WipeGlass/street", "prefabs/Message"): '/' separators, no extension,
/// matched without regard to case.
/// </summary>
public static class ResourcePath
{
    /// <summary>Compares paths the way the resource manager does (ignoring case).</summary>
    public static readonly StringComparer Comparer = StringComparer.OrdinalIgnoreCase;

    /// <summary>
    /// The path with '\' turned into '/', repeated separators collapsed and leading or trailing ones removed.
    /// An already clean path is returned as the same string (no allocation).
    /// </summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (IsClean(path)) return path;
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join('/', parts);
    }

    static bool IsClean(string path)
    {
        if (path.Length == 0) return true;
        if (path[0] == '/' || path[^1] == '/' || char.IsWhiteSpace(path[0]) || char.IsWhiteSpace(path[^1])) return false;
        for (int i = 0; i < path.Length; i++)
        {
            char c = path[i];
            if (c == '\\') return false;
            if (c == '/' && (path[i - 1] == '/' || char.IsWhiteSpace(path[i - 1]) || char.IsWhiteSpace(path[i + 1]))) return false;
        }
        return true;
    }

    /// <summary>The last segment ("street" for "UI/WipeGlass/street").</summary>
    public static string FileName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
