using System.Text.Json;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// Reads the configuration tables in "Jsons/": one JSON object whose list <c>Datas</c> holds the rows, keys
/// spelled exactly as the record's fields, every value a string. A missing, empty or malformed file stops the game
/// with a <see cref="GameDataException"/> that names it.
/// </summary>
public static class ConfigFile
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The text of "Jsons/" + <paramref name="name"/>, or null when it is empty.</summary>
    public static string? JsonRead(string name)
    {
        var text = GameEngine.Current.Resources.LoadText("Jsons/" + name);
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>Reads and parses a table; every fault is a <see cref="GameDataException"/> naming the file.</summary>
    public static TRoot Load<TRoot>(string name) where TRoot : class
    {
        string file = $"Jsons/{name}";
        if (!GameEngine.Current.Resources.HasFile(file, ".json", ".txt"))
            throw new GameDataException($"configuration file {file} is missing");
        var text = JsonRead(name);
        if (string.IsNullOrWhiteSpace(text))
            throw new GameDataException($"configuration file {file} is empty");
        TRoot? root;
        try { root = JsonSerializer.Deserialize<TRoot>(text, Options); }
        catch (JsonException ex)
        {
            string where = ex.Path is { Length: > 0 } p ? $" at {DescribePath(p)}" : "";
            throw new GameDataException($"configuration file {file} is not valid{where}: {FirstSentence(ex.Message)}", ex);
        }
        if (root == null) throw new GameDataException($"configuration file {file} holds no table");
        return root;
    }

    /// <summary>"$.Datas[2].id" → "row 3, key id" (rows counted from 1, as a person reads the file).</summary>
    static string DescribePath(string path)
    {
        int open = path.IndexOf("Datas[", StringComparison.Ordinal);
        if (open < 0) return path;
        int start = open + 6, close = path.IndexOf(']', start);
        if (close < 0 || !int.TryParse(path.AsSpan(start, close - start), out int index)) return path;
        string rest = path[(close + 1)..].TrimStart('.');
        return rest.Length > 0 ? $"row {index + 1}, key {rest}" : $"row {index + 1}";
    }

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
