using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fidgetorium.Engine.Settings;

/// <summary>
/// A settings store kept in one small JSON file (an object of string → string). Every change is
/// written at once and atomically: a temp file in the same folder, flushed to disk, renamed over the
/// old one. The content before each write is kept as a last-good copy (<c>settings.json.bak</c>).
/// A damaged file is never silently replaced: it is moved aside (<c>settings.json.damaged-&lt;time&gt;</c>),
/// reported, and the store recovers from the last-good copy. Failures to write are reported and the
/// value is kept in memory, so the game goes on.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    readonly SortedDictionary<string, string> values = new(StringComparer.Ordinal);
    readonly List<string> errors = new();
    readonly Action<string>? reportError;
    string? currentContent; // what the main file holds now (known good)

    /// <summary>Opens (or starts) the store at <paramref name="filePath"/>, recovering from damage as described above.</summary>
    public FileSettingsStore(string filePath, Action<string>? reportError = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.reportError = reportError;
        Directory.CreateDirectory(Folder);
        Load();
    }

    /// <summary>The store at <c>settings.json</c> in <paramref name="folder"/>.</summary>
    public static FileSettingsStore InFolder(string folder, Action<string>? reportError = null) =>
        new(Path.Combine(folder, DefaultFileName), reportError);

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    string Folder => Path.GetDirectoryName(FilePath)!;

    /// <summary>Every problem met so far (damaged files, failed writes), oldest first.</summary>
    public IReadOnlyList<string> Errors { get { lock (gate) return errors.ToArray(); } }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value && currentContent != null) return;
            values[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
    }

    public IReadOnlyCollection<string> Keys { get { lock (gate) return values.Keys.ToArray(); } }

    // ---------------------------------------------------------------- loading

    void Load()
    {
        RemoveLeftoverTempFiles();
        if (File.Exists(FilePath))
        {
            string text = File.ReadAllText(FilePath);
            if (TryParse(text, out var parsed, out var why))
            {
                Fill(parsed);
                currentContent = text;
                return;
            }
            var aside = MoveAside(FilePath);
            Report($"settings file {FilePath} is damaged ({why}); kept it as {aside}");
        }
        RecoverFromBackup();
    }

    void RecoverFromBackup()
    {
        if (!File.Exists(BackupPath)) return; // a first run: an empty store
        string text = File.ReadAllText(BackupPath);
        if (!TryParse(text, out var parsed, out var why))
        {
            var aside = MoveAside(BackupPath);
            Report($"last-good settings copy {BackupPath} is damaged too ({why}); kept it as {aside}; starting empty");
            return;
        }
        Fill(parsed);
        // Put the recovered content back in place; the copy stays as it is.
        try
        {
            WriteAtomically(FilePath, text);
            currentContent = text;
        }
        catch (Exception ex) { Report($"could not restore {FilePath} from its last-good copy: {ex.Message}"); }
    }

    void Fill(Dictionary<string, string> parsed)
    {
        foreach (var (k, v) in parsed) values[k] = v;
    }

    /// <summary>True when <paramref name="text"/> is a JSON object whose values are all strings.</summary>
    static bool TryParse(string text, out Dictionary<string, string> parsed, out string why)
    {
        parsed = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { why = $"value of '{p.Name}' is not a string"; return false; }
                parsed[p.Name] = p.Value.GetString()!;
            }
            why = "";
            return true;
        }
        catch (JsonException ex)
        {
            why = $"not valid JSON: {ex.Message}";
            return false;
        }
    }

    string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string aside = $"{FilePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
        File.Move(path, aside);
        return aside;
    }

    void RemoveLeftoverTempFiles()
    {
        foreach (var tmp in Directory.EnumerateFiles(Folder, Path.GetFileName(FilePath) + ".tmp-*"))
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---------------------------------------------------------------- saving

    void Save()
    {
        string text = Serialize();
        try
        {
            // The content being replaced becomes the last-good copy, then the new content goes in place.
            if (currentContent != null) WriteAtomically(BackupPath, currentContent);
            WriteAtomically(FilePath, text);
            currentContent = text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"could not write settings to {FilePath}: {ex.Message}");
        }
    }

    string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    /// <summary>Writes a temp file beside <paramref name="target"/>, flushes it to disk, then renames it over the target.</summary>
    void WriteAtomically(string target, string text)
    {
        // Temps for both files share one pattern, so a crash leftover is found and removed on the next load.
        string tmp = $"{FilePath}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch { /* best effort */ }
            throw;
        }
    }

    void Report(string message)
    {
        errors.Add(message);
        try { reportError?.Invoke(message); } catch { /* a broken reporter must not break the store */ }
    }
}
