using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fidgetorium.Engine.Settings;

/// <summary>
/// A settings store kept in one small JSON file (an object of string → string). Every change is
/// written at once and atomically: a temp file in the same folder, flushed to disk, renamed over the
/// old one. The content before each write is kept as a last-good copy (<c>settings.json.bak</c>).
/// A damaged file is never silently replaced: a copy is kept beside it (<c>settings.json.damaged-&lt;time&gt;</c>),
/// the store recovers what it can from the last-good copy, and one report tells the whole story (which file,
/// why, where its copy is, what the store started from). Until <see cref="ReleaseWrites"/> says that the report
/// was seen, nothing is written: changes live in memory, the damaged file and the last-good copy stay as they
/// are, and a run that ends before then finds, reports and holds the same damage again at its next start
/// (keeping no second copy of the same bytes). Failures to write are reported and the value is kept in memory,
/// so the game goes on. With <see cref="WriteBehind"/> the same writes run on a background thread as soon as a
/// value changes, so a frame never waits for the disk; <see cref="Flush"/> (or disposing) waits for them.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.json";

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    readonly SortedDictionary<string, string> values = new(StringComparer.Ordinal);
    readonly List<string> errors = new();
    readonly Action<string>? reportError;
    string? currentContent; // what the main file holds now (known good)
    bool held;               // damage found at opening and not yet seen: write nothing
    string? pending;         // write-behind: the newest content not yet handed to the writer
    bool writing;            // write-behind: the writer is busy
    readonly List<string> lateReports = new(); // write-behind failures, reported on the next call from the game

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

    /// <summary>
    /// Changes are written by a background thread, started at once, in order, each write the newest content (a
    /// burst of changes costs one write). The game's frame never waits for a flush to disk; a failure is reported
    /// on the game's next call into the store. Call <see cref="Flush"/> before the process ends.
    /// </summary>
    public bool WriteBehind { get; set; }

    /// <summary>Waits until every change so far is on disk (with <see cref="WriteBehind"/>) and reports failed writes.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (writing) Monitor.Wait(gate);
        }
        DeliverLateReports();
    }

    public void Dispose() => Flush();

    /// <summary>Every problem met so far (damaged files, failed writes), oldest first.</summary>
    public IReadOnlyList<string> Errors { get { lock (gate) return errors.ToArray(); } }

    /// <summary>True from finding damage at opening until <see cref="ReleaseWrites"/>: changes are kept in memory only.</summary>
    public bool WritesHeld { get { lock (gate) return held; } }

    /// <summary>The damage was seen: writes what the store holds now, and every later change at once.</summary>
    public void ReleaseWrites()
    {
        lock (gate)
        {
            if (!held) return;
            held = false;
            Save();
        }
    }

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
        DeliverLateReports();
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
        DeliverLateReports();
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
            held = true;
            var aside = Path.GetFileName(KeepCopy(FilePath));
            Report($"settings file {FilePath} is damaged ({why}); kept it as {aside} beside it; {FromBackup()}; nothing is saved until this is seen");
            return;
        }
        if (!File.Exists(BackupPath)) return; // a first run: an empty store
        // The main file is gone (a crash between two renames): the last-good copy takes its place.
        if (!TryRead(BackupPath, out var copy, out var damage))
        {
            held = true;
            Report($"settings file {FilePath} is missing and its last-good copy {damage}; starting empty; nothing is saved until this is seen");
            return;
        }
        Fill(copy.Values);
        try
        {
            WriteAtomically(FilePath, copy.Text);
            currentContent = copy.Text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"could not restore {FilePath} from its last-good copy: {ex.Message}");
        }
    }

    /// <summary>Fills the store from the last-good copy if it can; answers what happened, for the report.</summary>
    string FromBackup()
    {
        if (!File.Exists(BackupPath)) return "no last-good copy, starting empty";
        if (!TryRead(BackupPath, out var copy, out var damage)) return $"the last-good copy {damage} too; starting empty";
        Fill(copy.Values);
        return $"started from the last-good copy {Path.GetFileName(BackupPath)}";
    }

    bool TryRead(string path, out (string Text, Dictionary<string, string> Values) read, out string damage)
    {
        string text = File.ReadAllText(path);
        if (TryParse(text, out var parsed, out var why))
        {
            read = (text, parsed);
            damage = "";
            return true;
        }
        read = default;
        damage = $"{Path.GetFileName(path)} is damaged ({why}), kept as {Path.GetFileName(KeepCopy(path))}";
        return false;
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
            why = ex.LineNumber is long line
                ? $"not valid JSON at line {line + 1}, byte {ex.BytePositionInLine + 1}"
                : "not valid JSON";
            return false;
        }
    }

    /// <summary>
    /// Copies a damaged file to <c>settings.json.damaged-&lt;time&gt;</c> and answers the copy's path; when an earlier
    /// run already kept a copy of the same bytes, that copy is the answer.
    /// </summary>
    string KeepCopy(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var name = Path.GetFileName(FilePath) + ".damaged-";
        foreach (var earlier in Directory.EnumerateFiles(Folder, name + "*").Order(StringComparer.Ordinal))
        {
            try { if (File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes)) return earlier; }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.damaged-{stamp}-{n}";
        File.Copy(path, aside);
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

    /// <summary>Writes what the store holds (called under the gate): now, or by the writer thread.</summary>
    void Save()
    {
        if (held) return; // kept in memory until the damage has been seen
        string text = Serialize();
        if (!WriteBehind)
        {
            Write(text);
            return;
        }
        pending = text;
        if (writing) return; // the busy writer takes the newest content next
        writing = true;
        Task.Run(WriteLoop);
    }

    void WriteLoop()
    {
        while (true)
        {
            string text;
            lock (gate)
            {
                if (pending == null)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                text = pending;
                pending = null;
            }
            Write(text);
        }
    }

    /// <summary>The content being replaced becomes the last-good copy, then the new content goes in place.</summary>
    void Write(string text)
    {
        string? before;
        lock (gate) before = currentContent;
        try
        {
            if (before != null) WriteAtomically(BackupPath, before);
            WriteAtomically(FilePath, text);
            lock (gate) currentContent = text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string message = $"could not write settings to {FilePath}: {ex.Message}";
            lock (gate)
            {
                if (WriteBehind) lateReports.Add(message); // the reporter belongs to the game's thread
                else Report(message);
            }
        }
    }

    void DeliverLateReports()
    {
        string[] late;
        lock (gate)
        {
            if (lateReports.Count == 0) return;
            late = lateReports.ToArray();
            lateReports.Clear();
            foreach (var m in late) errors.Add(m);
        }
        foreach (var m in late)
        {
            try { reportError?.Invoke(m); } catch { /* a broken reporter must not break the store */ }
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
