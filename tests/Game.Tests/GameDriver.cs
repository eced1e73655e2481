using System.Text.Json;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// Starts the real game headless in a temporary settings folder and plays it with pointer input, like a player.
/// Errors, assertions and exceptions of the log are collected; the usage events are read back from events.jsonl.
/// </summary>
public sealed class GameDriver : IDisposable
{
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public AppPaths Paths { get; }
    public List<LogEntry> Faults { get; } = new();
    readonly string folder;

    /// <param name="settings">Values stored before the start (an existing installation).</param>
    /// <param name="tables">Configuration tables that replace the shipped ones ("stage" → JSON text).</param>
    public GameDriver(IDictionary<string, string>? settings = null, IDictionary<string, string>? tables = null, string? folder = null)
        : this(settings, tables, folder, null) { }

    /// <param name="resourceRoot">Another resource folder (null: the shipped resources), for files that must be missing.</param>
    public GameDriver(IDictionary<string, string>? settings, IDictionary<string, string>? tables, string? folder, string? resourceRoot)
        : this(settings, tables, folder, resourceRoot, 0) { }

    /// <param name="screenHeight">The game screen's height in pixels (0: the engine's default), for layouts and strips that scale with it.</param>
    public GameDriver(IDictionary<string, string>? settings, IDictionary<string, string>? tables, string? folder, string? resourceRoot, int screenHeight)
    {
        this.folder = folder ?? Directory.CreateTempSubdirectory("fidgetorium-test-").FullName;
        Paths = GamePaths.InFolder(this.folder);
        var store = FileSettingsStore.InFolder(Paths.ConfigDir);
        if (settings != null) foreach (var (k, v) in settings) store.SetString(k, v);
        var options = resourceRoot == null ? new EngineOptions { Settings = store } : new EngineOptions { Settings = store, ResourceRoot = resourceRoot };
        if (screenHeight > 0) options = new EngineOptions { Settings = store, ResourceRoot = options.ResourceRoot, ScreenWidth = screenHeight * 9 / 16, ScreenHeight = screenHeight };
        Host = new HeadlessHost(options);
        Engine.Log.MessageReceived += e => { if (e.Type is LogType.Error or LogType.Assert or LogType.Exception) Faults.Add(e); };
        GameSetup.Configure(Engine, Paths);
        if (tables != null) foreach (var (name, text) in tables) Engine.Resources.RegisterText("Jsons/" + name, text);
    }

    /// <summary>Starts at "Comm_Main", as the application does, and runs until the menu is up.</summary>
    public GameDriver Start(float seconds = 0.5f)
    {
        Engine.Scenes.LoadImmediately("Comm_Main");
        Host.RunSeconds(seconds);
        return this;
    }

    public ISettingsStore Settings => Engine.Settings;
    public GameUserInfo User => GameUserInfo.instance;
    public Comm_GlobalModel Model => Comm_GlobalModel.gameInstance;

    /// <summary>The usage events written so far, as (category, action, param1) plus the raw JSON line.</summary>
    public List<(string Category, string Action, string Param1, string Json)> Events()
    {
        var list = new List<(string, string, string, string)>();
        if (!File.Exists(Paths.EventsFile)) return list;
        foreach (var line in File.ReadAllLines(Paths.EventsFile))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            list.Add((r.GetProperty("category").GetString()!, r.GetProperty("action").GetString()!, r.GetProperty("param1").GetString()!, line));
        }
        return list;
    }

    /// <summary>The names of the events: the action for common events, param1 for level events.</summary>
    public List<string> EventNames() => Events().Select(e => e.Category == "level" ? e.Param1 : e.Action).ToList();

    /// <summary>Taps the interface button whose object has this name (active objects only).</summary>
    public void Click(string buttonName)
    {
        var go = GameObject.Find(buttonName) ?? throw new InvalidOperationException($"no active object named {buttonName}");
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{buttonName} is not an interface object");
        Host.Tap(rt.GetScreenRect().Center);
        Host.Step(2);
    }

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, seconds);

    public string ActiveScene => Engine.Scenes.ActiveScene;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
