using System.Diagnostics;

namespace Fidgetorium.Engine.Logging;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>One message of the log stream.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace, double RealTime);

/// <summary>
/// The engine's log stream: info, warning, error, assertion and exception messages go to every
/// subscriber (in order of subscription) and to the attached sinks. A subscriber that throws is removed
/// from that message's delivery and reported once on stderr, so logging can never loop.
/// <para>
/// Faults (errors, failed assertions, exceptions) logged while nobody <see cref="Listen"/>s are kept (up to
/// <see cref="UnheardLimit"/>) and handed to the next listener as it starts listening: a fault met while the game is
/// still starting, before whatever shows faults exists, still reaches it. Plain subscribers of
/// <see cref="MessageReceived"/> (tests, tools) neither count as listeners nor take the kept faults.
/// </para>
/// </summary>
public sealed class Log
{
    /// <summary>Faults kept for a listener at most; later ones reach the sinks only until someone listens.</summary>
    public const int UnheardLimit = 32;

    readonly GameEngine engine;
    readonly List<Action<LogEntry>> subscribers = new();
    readonly List<Action<LogEntry>> listeners = new();
    readonly List<LogEntry> unheard = new();
    readonly List<ILogSink> sinks = new();
    bool delivering;

    internal Log(GameEngine engine) { this.engine = engine; }

    /// <summary>Every message, as it is logged.</summary>
    public event Action<LogEntry> MessageReceived
    {
        add { lock (subscribers) subscribers.Add(value); }
        remove { lock (subscribers) subscribers.Remove(value); }
    }

    /// <summary>
    /// Subscribes <paramref name="handler"/> to every message, as <see cref="MessageReceived"/> does, and first hands it
    /// the faults that were logged while nobody listened, oldest first.
    /// </summary>
    public void Listen(Action<LogEntry> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        LogEntry[] backlog;
        lock (subscribers)
        {
            subscribers.Add(handler);
            listeners.Add(handler);
            backlog = unheard.ToArray();
            unheard.Clear();
        }
        if (backlog.Length == 0) return;
        bool outer = delivering;
        delivering = true; // what the handler logs meanwhile goes to the sinks only, as during any delivery
        try
        {
            foreach (var entry in backlog)
            {
                try { handler(entry); }
                catch (Exception ex) { Console.Error.WriteLine($"log listener failed: {ex}"); }
            }
        }
        finally { delivering = outer; }
    }

    /// <summary>Ends a <see cref="Listen"/>; with no listener left, faults are kept again.</summary>
    public void StopListening(Action<LogEntry> handler)
    {
        lock (subscribers)
        {
            subscribers.Remove(handler);
            listeners.Remove(handler);
        }
    }

    /// <summary>The faults kept for the next listener.</summary>
    public int UnheardCount { get { lock (subscribers) return unheard.Count; } }

    public void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (sinks) sinks.Remove(sink); }

    public int ErrorCount { get; private set; }

    public void Info(string message, object? context = null) => Write(LogType.Log, message, context, null);
    public void Warning(string message, object? context = null) => Write(LogType.Warning, message, context, null);
    public void Error(string message, object? context = null) => Write(LogType.Error, message, context, null);

    /// <summary>Logs an assertion failure when <paramref name="condition"/> is false.</summary>
    public void Assert(bool condition, string message = "Assertion failed", object? context = null)
    {
        if (!condition) Write(LogType.Assert, message, context, null);
    }

    public void Exception(Exception ex, object? context = null) =>
        Write(LogType.Exception, $"{ex.GetType().Name}: {ex.Message}", context, ex.StackTrace ?? "");

    void Write(LogType type, string message, object? context, string? stack)
    {
        if (type is LogType.Error or LogType.Assert or LogType.Exception) ErrorCount++;
        if (context is Component or GameObject) message = $"{message} [{context}]";
        stack ??= type is LogType.Error or LogType.Assert ? CallerStack() : "";
        var entry = new LogEntry(type, message, stack, engine.Time.RealTime);
        lock (sinks) foreach (var s in sinks) { try { s.Write(entry); } catch { /* a broken sink must not stop the game */ } }
        Action<LogEntry>[] subs;
        lock (subscribers)
        {
            subs = subscribers.ToArray();
            bool fault = type is LogType.Error or LogType.Assert or LogType.Exception;
            if (fault && listeners.Count == 0 && unheard.Count < UnheardLimit) unheard.Add(entry);
        }
        if (delivering)
        {
            // A subscriber logged while handling a message: deliver to sinks only, never recurse.
            return;
        }
        delivering = true;
        try
        {
            foreach (var s in subs)
            {
                try { s(entry); }
                catch (Exception ex) { Console.Error.WriteLine($"log subscriber failed: {ex}"); }
            }
        }
        finally { delivering = false; }
    }

    static string CallerStack()
    {
        var st = new StackTrace(3, false);
        return st.ToString().TrimEnd();
    }
}

/// <summary>A destination for log lines (a file, stderr).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes every line to stderr.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(in LogEntry e) => Console.Error.WriteLine(LogFormat.Line(e));
}

/// <summary>Appends every line to a file, flushed per line so a crash keeps the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry e) { lock (writer) writer.WriteLine(LogFormat.Line(e)); }
    public void Dispose() { lock (writer) writer.Dispose(); }
}

public static class LogFormat
{
    public static string Line(in LogEntry e)
    {
        var head = $"[{DateTime.Now:HH:mm:ss.fff}] {e.Type,-9} {e.Message}";
        return string.IsNullOrEmpty(e.StackTrace) || e.Type is LogType.Log or LogType.Warning ? head : head + "\n" + e.StackTrace;
    }
}
