using System.Text;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// The usage-event record on disk: one JSON object per line, appended to events.jsonl in the data folder. Each
/// line is written and flushed on its own, so a crash loses at most the line being written. A failing disk costs
/// one warning (not one per event) and the game goes on; the warning comes again after a write has succeeded.
/// </summary>
public sealed class EventsFile
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly string path;
    readonly Log log;
    bool failing;

    public EventsFile(string path, Log log)
    {
        this.path = path;
        this.log = log;
    }

    public string Path => path;

    /// <summary>Lines written since the start.</summary>
    public int Written { get; private set; }

    /// <summary>Appends <paramref name="json"/> as one line; false (with a warning) when it is not one line or cannot be written.</summary>
    public bool Append(string json)
    {
        if (string.IsNullOrEmpty(json) || json.AsSpan().IndexOfAny('\n', '\r') >= 0)
        {
            log.Warning("usage event refused: a record must be one non-empty line of JSON");
            return false;
        }
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                var bytes = Utf8.GetBytes(json + "\n");
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush();
            }
            failing = false;
            Written++;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!failing) log.Warning($"usage events cannot be written to {path}: {ex.Message}");
            failing = true;
            return false;
        }
    }
}
