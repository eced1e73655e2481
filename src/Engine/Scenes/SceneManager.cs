namespace Fidgetorium.Engine.Scenes;

/// <summary>Progress of a background scene load; the switch happens at the end of the frame after the request.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string scene) { SceneName = scene; }
    public string SceneName { get; }
    /// <summary>Frame ends still to pass before the switch.</summary>
    internal int FramesToWait = 1;
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
}

/// <summary>
/// Named scene builders and the scene switch. A load request is applied at the end of the frame: every
/// object not marked to survive loads is destroyed, then the builder creates the new objects (which get
/// their creation callbacks as they are made, and their start before the next frame's updates).
/// </summary>
public sealed class SceneManager
{
    readonly GameEngine engine;
    readonly Dictionary<string, Action<GameEngine>> builders = new(StringComparer.Ordinal);
    string? pending;
    SceneLoadOperation? pendingOp;

    internal SceneManager(GameEngine engine) { this.engine = engine; }

    /// <summary>Name of the scene built last ("" before the first load).</summary>
    public string ActiveScene { get; private set; } = "";
    public int LoadCount { get; private set; }
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<GameEngine> builder) => builders[name] = builder;
    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a switch to <paramref name="name"/> at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!Check(name)) return;
        pending = name;
        pendingOp = null;
    }

    /// <summary>Loads in the background: the switch happens at the end of the next frame.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Check(name)) return null;
        var op = new SceneLoadOperation(name);
        pending = name;
        pendingOp = op;
        return op;
    }

    /// <summary>Builds a scene at once, outside the frame (start-up and tests).</summary>
    public void LoadImmediately(string name)
    {
        if (!Check(name)) return;
        Switch(name);
    }

    bool Check(string name)
    {
        if (builders.ContainsKey(name)) return true;
        engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene registry.");
        return false;
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        if (pendingOp != null && pendingOp.FramesToWait-- > 0) return;
        var name = pending;
        var op = pendingOp;
        pending = null;
        pendingOp = null;
        Switch(name);
        op?.Complete();
    }

    void Switch(string name)
    {
        engine.Objects.DestroySceneObjects();
        ActiveScene = name;
        LoadCount++;
        try { engine.Objects.BuildScene(() => builders[name](engine)); }
        catch (Exception ex) { engine.Log.Exception(ex); }
        SceneLoaded?.Invoke(name);
    }

    internal int RootIndex(GameObject obj) => engine.Objects.RootIndex(obj);
}
