namespace Fidgetorium.Engine.Core;

/// <summary>
/// One running engine: the scene graph, clocks, scheduler, input, physics, tweens, UI, resources, audio,
/// settings and log, plus the game's process-wide state (<see cref="Services"/>). Several engines can run
/// side by side (one per test); <see cref="Current"/> is the engine whose frame runs on this thread.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] static GameEngine? current;

    /// <summary>The engine running on this thread (the last one made current or stepped here).</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("no engine is running on this thread");
    public static bool HasCurrent => current != null;

    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        Time = new GameTime();
        Log = new Log(this);
        Objects = new ObjectRegistry(this);
        Action<Exception, object?> logFailure = (ex, owner) => Log.Exception(ex, owner);
        Scheduler = new Scheduler(Time, logFailure);
        Coroutines = new Coroutines(Time, logFailure);
        Scenes = new SceneManager(this);
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Services = new ServiceRegistry();
        Input = new InputSystem(this);
        Gestures = new GestureService(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld3D(this);
        Physics2D = new PhysicsWorld2D(this);
        UI = new EventSystem(this);
        Resources = new ResourceManager(this);
        Audio = new AudioSystem(this);
        Settings = Options.Settings ?? new MemorySettingsStore();
    }

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public ObjectRegistry Objects { get; }
    public Scheduler Scheduler { get; }
    public Coroutines Coroutines { get; }
    public SceneManager Scenes { get; }
    public Screen Screen { get; }
    /// <summary>The game's process-wide objects (models, stores, facades), created on first use.</summary>
    public ServiceRegistry Services { get; }
    public InputSystem Input { get; }
    public GestureService Gestures { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld3D Physics { get; }
    public PhysicsWorld2D Physics2D { get; }
    public EventSystem UI { get; }
    public ResourceManager Resources { get; }
    public AudioSystem Audio { get; }
    public ISettingsStore Settings { get; set; }

    /// <summary>Set by the host; false in headless runs.</summary>
    public bool HasWindow { get; internal set; }

    /// <summary>Raised after the end of every frame (before the host renders).</summary>
    public event Action? FrameEnded;

    /// <summary>Makes this engine the current one on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real time: input, fixed steps, starts and updates,
    /// routines, delayed calls, tweens, late updates, then destroys and a requested scene switch.
    /// </summary>
    public void Step(double realDeltaSeconds)
    {
        current = this;
        Time.BeginFrame(realDeltaSeconds);

        // 1. devices, virtual accelerometer, interface pointer events, gestures
        Input.BeginFrame(Time.UnscaledDeltaTime);
        UI.Process();
        Gestures.Process();

        // 2. as many fixed steps as the frame's game time calls for (none in a short frame, two in a long one)
        float fixedDt = (float)Time.FixedDeltaTime;
        while (Time.BeginFixedStep())
        {
            Objects.RunFixedUpdate();
            Physics.Step(fixedDt);
            Physics2D.Step(fixedDt);
        }

        // 3. starts, then per-frame updates, then waiting routines
        Objects.RunStarts();
        Objects.RunUpdate();
        Coroutines.Update();

        // 4. delayed and repeating calls; 5. tweens
        Scheduler.Update();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 6. after all other updates
        Objects.RunLateUpdate();
        Input.EndFrame();

        // 7. end of frame
        Objects.FlushDestroys();
        Scenes.ApplyPending();
        Audio.Update();
        FrameEnded?.Invoke();
    }

    public void Dispose()
    {
        Audio.Dispose();
        Services.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>What an engine is made with.</summary>
public sealed class EngineOptions
{
    /// <summary>Game screen in pixels (portrait).</summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Where resources (pictures, tables, fonts) are read from; defaults to "resources" beside the program.</summary>
    public string ResourceRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "resources");
    public ISettingsStore? Settings { get; init; }
}

/// <summary>The game's portrait viewport in pixels; the origin is bottom-left, y up.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) { Width = width; Height = height; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Interface canvas width in units; its height follows the screen's aspect.</summary>
    public const float CanvasWidth = 640f;
    public float CanvasHeight => CanvasWidth / Width * Height;
    /// <summary>Screen pixels per canvas unit.</summary>
    public float CanvasScale => Width / CanvasWidth;
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
    }
}

/// <summary>Process-wide objects of the game, keyed by type, created on first use and disposed with the engine.</summary>
public sealed class ServiceRegistry : IDisposable
{
    readonly Dictionary<Type, object> services = new();

    public T Get<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void Set<T>(T value) where T : class => services[typeof(T)] = value;
    public bool Remove<T>() => services.Remove(typeof(T));

    public void Dispose()
    {
        foreach (var s in services.Values) (s as IDisposable)?.Dispose();
        services.Clear();
    }
}
