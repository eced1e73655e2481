using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Shell;

/// <summary>
/// What the desktop adds around the phone game, alive for the whole run: Esc pauses a running level with the
/// pause panel (and resumes it), M mutes and unmutes with a toast, F11 toggles full screen, losing the window focus pauses too and tells
/// the advertising layer, and "--level N" starts a level straight from the menu.
/// The pause stops game time, the touch gestures and every sound playing (they go on when it ends; losing the
/// focus holds the sound even where no level runs): the game's own pause flag
/// (<see cref="Comm_GlobalModel.isStop"/>) is left alone, and Resume gives back exactly the time scale and the
/// gesture switch there were.
/// </summary>
public sealed class DesktopShell : Component
{
    public const string ObjectName = "DesktopShell";
    public const float ToastSeconds = 1.4f, ToastFadeSeconds = 0.3f, PopSeconds = 0.18f;

    static readonly HashSet<string> FrameworkScenes = new(StringComparer.Ordinal) { "Comm_Main", "Comm_Select", "Comm_MatchEnd" };

    PausePanelView? view;
    Btn_BackToMain? backToMain;
    /// <summary>Holds the sound while the window is in the background.</summary>
    readonly object focusHold = new();
    float savedTimeScale = 1f;
    bool savedGestures = true;
    float toastLeft, popAge = PopSeconds;
    bool playFromMenu, waitingForLevel;
    Action? levelStarted;

    public static DesktopShell? instance => Live.Get<DesktopShell>();

    /// <summary>Makes the shell for <paramref name="engine"/> (once; a second call returns the same shell) and applies the stored preferences.</summary>
    public static DesktopShell Install(GameEngine engine)
    {
        engine.MakeCurrent();
        if (instance is { } existing) return existing;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var shell = go.AddComponent<DesktopShell>();
        ShellSettings.Apply(engine);
        return shell;
    }

    /// <summary>The pause panel is up.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The words of the toast while it shows, else null.</summary>
    public string? ToastMessage => view != null && view.Toast.ActiveSelf ? view.ToastText.Value : null;

    public PausePanelView View => view!;

    /// <summary>What F11 does: the window's full-screen toggle (nothing without a window).</summary>
    public Action? ToggleFullscreen { get; set; }

    /// <summary>
    /// A level is being played: the game is loaded, the menu is not over it, the scene is one of the stage table's
    /// levels (not the menu, the level list or the result screen) and the game has not paused itself.
    /// </summary>
    public bool LevelRunning
    {
        get
        {
            var model = Comm_GlobalModel.Loaded;
            if (model == null || model.isMain || model.isStop) return false;
            return IsLevelScene(model, Engine.Scenes.ActiveScene);
        }
    }

    static bool IsLevelScene(Comm_GlobalModel model, string scene)
    {
        if (scene.Length == 0 || FrameworkScenes.Contains(scene)) return false;
        foreach (var row in model.stageDic.Values)
            if (row.sence == scene) return true;
        return false;
    }

    protected override void Awake()
    {
        Live.Set(this);
        view = new PausePanelView(Engine, Transform);
        view.Resume.OnClick.AddListener(Resume);
        view.Retry.OnClick.AddListener(Retry);
        view.Menu.OnClick.AddListener(BackToMenu);
        view.Sound.OnClick.AddListener(ToggleSound);
        view.Vibration.OnClick.AddListener(ToggleVibration);
        backToMain = GameObject.AddComponent<Btn_BackToMain>();
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        ShellSettings.Changed += ShowSettings;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        ShellSettings.Changed -= ShowSettings;
        Engine.Audio.Resume(this);
        Engine.Audio.Resume(focusHold);
    }

    /// <summary>The pause panel's toggles follow every change of the preferences, whoever made it.</summary>
    void ShowSettings() => view?.ShowToggles(ShellSettings.SoundOn, ShellSettings.VibrationOn);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            if (IsPaused) Resume();
            else if (LevelRunning) Pause();
        }
        if (input.GetKeyDown(Key.M)) ToggleSound();
        if (input.GetKeyDown(Key.F11)) ToggleFullscreen?.Invoke();
        if (playFromMenu && Comm_Main_Game.gameInstance is { } menu && Comm_GlobalModel.Loaded is { isMain: true })
        {
            playFromMenu = false;
            waitingForLevel = true;
            menu.clickMatch();
        }
        Animate(Engine.Time.UnscaledDeltaTime);
    }

    /// <summary>Stops the level and shows the pause panel (only while a level runs).</summary>
    public void Pause()
    {
        if (IsPaused || !LevelRunning || view == null) return;
        savedTimeScale = Engine.Time.TimeScale;
        savedGestures = Engine.Gestures.Enabled;
        Engine.Time.TimeScale = 0f;
        Engine.Gestures.Enabled = false;
        Engine.Audio.Pause(this);
        IsPaused = true;
        view.ShowToggles(ShellSettings.SoundOn, ShellSettings.VibrationOn);
        view.Panel.SetActive(true);
        popAge = 0f;
        Animate(0f);
    }

    /// <summary>Hides the panel and gives back the time scale and gesture switch from before the pause.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        view?.Panel.SetActive(false);
        Engine.Time.TimeScale = savedTimeScale;
        Engine.Gestures.Enabled = savedGestures;
        Engine.Audio.Resume(this);
    }

    /// <summary>Plays the stored level again from its start.</summary>
    public void Retry()
    {
        Resume();
        var model = Comm_GlobalModel.gameInstance;
        Engine.Scenes.LoadScene(model.GetStageByLevel(GameUserInfo.instance.level).sence);
    }

    /// <summary>Leaves the level for the main menu, as the level's own back button does.</summary>
    public void BackToMenu()
    {
        Resume();
        backToMain?.showMain();
    }

    public void ToggleSound()
    {
        bool on = !ShellSettings.SoundOn;
        ShellSettings.SoundOn = on;
        ShowToast(on ? "Sound on" : "Sound off");
    }

    public void ToggleVibration()
    {
        bool on = !ShellSettings.VibrationOn;
        ShellSettings.VibrationOn = on;
        ShowToast(on ? "Vibration on" : "Vibration off");
    }

    /// <summary>The window gained or lost the keyboard focus: the advertising layer hears of it, and a running level pauses.</summary>
    public void OnWindowFocus(bool focused)
    {
        SDKManager.instance.OnApplicationPause(!focused);
        if (focused) Engine.Audio.Resume(focusHold);
        else
        {
            Engine.Audio.Pause(focusHold);
            Pause();
        }
    }

    /// <summary>
    /// Plays the stored current level as soon as the menu is up (the first frame the menu exists), as its play
    /// button would; <paramref name="started"/> runs when that level's scene has been built.
    /// </summary>
    public void PlayLevelFromMenu(Action? started = null)
    {
        playFromMenu = true;
        levelStarted = started;
    }

    public void ShowToast(string message)
    {
        if (view == null) return;
        view.ToastText.Value = message;
        view.Toast.SetActive(true);
        toastLeft = ToastSeconds;
        view.ToastGroup.Alpha = 1f;
    }

    void OnSceneLoaded(string scene)
    {
        // The panel belongs to the level it paused; whatever replaced that level runs on.
        if (IsPaused) Resume();
        if (waitingForLevel && Comm_GlobalModel.Loaded is { isMain: false } model && IsLevelScene(model, scene))
        {
            waitingForLevel = false;
            var started = levelStarted;
            levelStarted = null;
            started?.Invoke();
        }
    }

    /// <summary>The card pops in; the toast fades out. Both run in real time, the game's clock being stopped.</summary>
    void Animate(float dt)
    {
        if (view == null) return;
        if (IsPaused && popAge < PopSeconds)
        {
            popAge = MathF.Min(PopSeconds, popAge + dt);
            float t = popAge / PopSeconds;
            float s = 0.86f + 0.14f * Easing.Evaluate(Ease.OutBack, t);
            view.Card.LocalScale = new Vector3(s, s, 1f);
        }
        if (toastLeft > 0f)
        {
            toastLeft -= dt;
            view.ToastGroup.Alpha = Math.Clamp(toastLeft / ToastFadeSeconds, 0f, 1f);
            if (toastLeft <= 0f) view.Toast.SetActive(false);
        }
    }
}
