using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Services;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// The game with the desktop shell and two small test levels. The framework scenes the shell needs (menu, result
/// screen) are stood in for when the game does not have them yet; the test levels pause themselves behind the menu
/// and resume when played, as every level does at its start.
/// </summary>
sealed class ShellGame : IDisposable
{
    /// <summary>
    /// These names must match the "sence" entries in the table below, and AtMenu recognises a level
    /// by their common start "ShellTestLevel".
    /// </summary>
    public const string Level1 = "ShellTestLevel1", Level2 = "ShellTestLevel2";

    /// <summary>
    /// Takes the place of the game's "stage" table, so that the current level is one of the two
    /// test scenes.
    /// </summary>
    const string Stage = """
        { "Datas": [
          { "open": "1", "id": "1", "gameType": "12", "sence": "ShellTestLevel1", "stage": "1", "icon": "" },
          { "open": "1", "id": "2", "gameType": "12", "sence": "ShellTestLevel2", "stage": "2", "icon": "" } ] }
        """;

    public GameDriver Driver { get; }
    public DesktopShell Shell { get; }

    public ShellGame(IDictionary<string, string>? settings = null)
    {
        // The table goes in with the constructor and the scenes are registered right after,
        // because Driver.Start, called later in AtMenu, needs both to reach a level.
        Driver = new GameDriver(settings, new Dictionary<string, string> { ["stage"] = Stage });
        var engine = Driver.Engine;
        engine.Scenes.Register(Level1, BuildLevel);
        engine.Scenes.Register(Level2, BuildLevel);
        if (!engine.Scenes.Exists("Comm_Main")) engine.Scenes.Register("Comm_Main", BuildMenu);
        if (!engine.Scenes.Exists("Comm_MatchEnd")) engine.Scenes.Register("Comm_MatchEnd", BuildResult);
        Shell = DesktopShell.Install(engine);
    }

    public GameEngine Engine => Driver.Engine;
    public HeadlessHost Host => Driver.Host;
    public Comm_GlobalModel Model => Driver.Model;

    /// <summary>Starts at the menu (the current level frozen behind it).</summary>
    public ShellGame AtMenu()
    {
        Driver.Start();
        // Two things must have come true: the menu is up, and the level behind it is the active
        // scene. The pattern also fails on null, so the wait can begin before the model is loaded.
        Assert.True(Driver.RunUntil(() => Comm_GlobalModel.Loaded is { isMain: true } && Engine.Scenes.ActiveScene.StartsWith("ShellTestLevel")));
        return this;
    }

    /// <summary>Starts and plays the current level, as the menu's play button does.</summary>
    public ShellGame Playing()
    {
        AtMenu();
        Comm_Main_Game.gameInstance!.clickMatch();
        // A click only asks for the match. Frames run until the shell itself sees a running level,
        // the same condition Esc depends on.
        Assert.True(Driver.RunUntil(() => Shell.LevelRunning));
        Host.Step(2);
        return this;
    }

    /// <summary>
    /// Has just what the shell and HUD need: a tagged world, a camera, the component that sets
    /// isStop, and a HUD showing the user's level.
    /// </summary>
    static void BuildLevel(GameEngine engine)
    {
        var world = new GameObject("World") { Tag = "GAME_3D" };
        var cam = new GameObject("Main Camera", world.Transform) { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = Color.FromHex("#9ed8f0");
        world.AddComponent<StandInLevel>();
        var hud = LevelHud.Build(engine);
        hud.Transform.Find("tf_stage")!.GameObject.GetComponent<Text>()!.Value = "Level " + GameUserInfo.instance.level;
    }

    static void BuildMenu(GameEngine engine)
    {
        var ui = new GameObject("MainUI") { Tag = Comm_Main_Game.MainUiTag };
        ui.AddComponent<Canvas>().SortingOrder = 100;
        // The level is loaded after the menu and becomes the active scene; without this the menu's
        // canvas would go away with the scene change.
        GameObject.DontDestroyOnLoad(ui);
        // The start scene makes the native bridge before the menu starts (the menu hides the splash through it).
        if (Live.Get<TzFrameworkBridge>() == null) new GameObject(TzFrameworkBridge.ObjectName).AddComponent<TzFrameworkBridge>();
        new GameObject("Main").AddComponent<Comm_Main_Game>();
    }

    /// <summary>
    /// An empty canvas is enough, since only the scene's name matters to the tests. Its order of
    /// 200 puts it above the menu's 100.
    /// </summary>
    static void BuildResult(GameEngine engine) => new GameObject("GameEnd").AddComponent<Canvas>().SortingOrder = 200;

    public void Dispose() => Driver.Dispose();
}

/// <summary>A level's start as the scene base does it: frozen behind the menu, running when played.</summary>
sealed class StandInLevel : Component
{
    protected override void Awake()
    {
        var model = Comm_GlobalModel.gameInstance;
        // Behind the menu isMain is true and the level starts frozen; once played, isMain is false
        // and it runs.
        model.isStop = model.isMain;
    }
}

/// <summary>An advertising layer that only records the application-pause notices.</summary>
sealed class PauseRecordingAds : IAdProvider
{
    /// <summary>
    /// Holds the notices in the order they came, true for a pause and false for a return.
    /// </summary>
    public readonly List<bool> Pauses = new();
    public void OnApplicationPause(bool paused) => Pauses.Add(paused);
    public void Init(string appKey, params AdUnit[] units) { }
    public void ShouldTrackNetworkState(bool track) { }
    public void ValidateIntegration() { }
    public void SetAdaptersDebug(bool debug) { }
    /// <summary>
    /// Never offers a video, so nothing in the game has reason to wait for one from this layer.
    /// </summary>
    public bool IsRewardedVideoAvailable() => false;
    public void ShowRewardedVideo() { }
    /// <summary>
    /// The empty accessors satisfy the interface without keeping a handler: subscribing works, and
    /// the event is never raised.
    /// </summary>
    public event Action? RewardedVideoClosed { add { } remove { } }
    public event Action<bool>? RewardedVideoAvailabilityChanged { add { } remove { } }
    public event Action? RewardedVideoRewarded { add { } remove { } }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
    public event Action<string>? InterstitialLoadFailed { add { } remove { } }
    public event Action<string>? InterstitialShowFailed { add { } remove { } }
    public event Action? InterstitialClosed { add { } remove { } }
    public void LoadBanner(BannerSize size, BannerPosition position) { }
    public void HideBanner() { }
}

public class ShellPauseTests
{
    /// <summary>
    /// The second case is the telling one: with 0.5 and false, a resume that merely set the usual 1
    /// and true would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void Esc_pauses_a_running_level_and_Esc_again_gives_back_time_scale_and_gestures(float scale, bool gestures)
    {
        using var game = new ShellGame().Playing();
        var engine = game.Engine;
        engine.Time.TimeScale = scale;
        engine.Gestures.Enabled = gestures;

        game.Host.TapKey(Key.Escape);
        Assert.True(game.Shell.IsPaused);
        Assert.True(game.Shell.View.Panel.ActiveInHierarchy);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.False(engine.Gestures.Enabled);
        // The pause leaves the model alone, so the game does not take it for the end of a match.
        Assert.False(game.Model.isStop);
        // Half a second of frames runs while the scale is 0, and the game clock must not move at
        // all, hence the exact comparison.
        double gameTime = engine.Time.Time;
        game.Host.RunSeconds(0.5f);
        Assert.Equal(gameTime, engine.Time.Time);

        game.Host.TapKey(Key.Escape);
        Assert.False(game.Shell.IsPaused);
        Assert.False(game.Shell.View.Panel.ActiveInHierarchy);
        Assert.Equal(scale, engine.Time.TimeScale);
        Assert.Equal(gestures, engine.Gestures.Enabled);
        Assert.False(game.Model.isStop);
        Assert.Empty(game.Driver.Faults);
    }

    [Fact]
    public void Esc_does_nothing_on_the_menu()
    {
        using var game = new ShellGame().AtMenu();
        // Remembered rather than assumed, because the menu may run at a scale of its own; Esc only
        // has to leave it unchanged.
        float scale = game.Engine.Time.TimeScale;
        game.Host.TapKey(Key.Escape);
        Assert.False(game.Shell.IsPaused);
        Assert.False(game.Shell.View.Panel.ActiveInHierarchy);
        Assert.Equal(scale, game.Engine.Time.TimeScale);
        Assert.True(game.Model.isStop);
        Assert.True(game.Model.isMain);
    }

    [Fact]
    public void Esc_does_nothing_on_the_result_screen()
    {
        using var game = new ShellGame().Playing();
        // Sets by hand the state a finished match leaves behind, so no level has to be played to
        // its end.
        game.Model.matchResult = true;
        game.Model.isStop = true; // the match has ended
        game.Engine.Scenes.LoadScene("Comm_MatchEnd");
        Assert.True(game.Driver.RunUntil(() => game.Driver.ActiveScene == "Comm_MatchEnd"));
        game.Host.Step(2);
        float scale = game.Engine.Time.TimeScale;

        game.Host.TapKey(Key.Escape);
        Assert.False(game.Shell.IsPaused);
        Assert.Equal(scale, game.Engine.Time.TimeScale);
        Assert.True(game.Model.isStop);
    }

    [Theory]
    [InlineData(PausePanelView.ResumeName)]
    [InlineData(PausePanelView.RetryName)]
    [InlineData(PausePanelView.MenuName)]
    public void The_panel_buttons_resume_before_they_go_on(string button)
    {
        using var game = new ShellGame().Playing();
        // The difference in this count tells the buttons apart: Resume loads nothing, while Retry
        // loads exactly one scene.
        int loads = game.Engine.Scenes.LoadCount;
        game.Host.TapKey(Key.Escape);
        Assert.True(game.Shell.IsPaused);

        game.Driver.Click(button);
        // Three frames give a scene load asked for by the click time to take place.
        game.Host.Step(3);

        Assert.False(game.Shell.IsPaused);
        Assert.False(game.Shell.View.Panel.ActiveInHierarchy);
        Assert.True(game.Engine.Gestures.Enabled);
        // Holds for all three buttons: the menu too keeps the current level as the active scene,
        // frozen behind it.
        Assert.Equal(ShellGame.Level1, game.Driver.ActiveScene);
        switch (button)
        {
            case PausePanelView.ResumeName:
                Assert.Equal(loads, game.Engine.Scenes.LoadCount);
                Assert.Equal(1f, game.Engine.Time.TimeScale);
                Assert.True(game.Shell.LevelRunning);
                break;
            case PausePanelView.RetryName: // the same level, built anew and running
                Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
                Assert.Equal(1f, game.Engine.Time.TimeScale);
                Assert.True(game.Shell.LevelRunning);
                break;
            case PausePanelView.MenuName: // back behind the menu, frozen
                Assert.True(game.Model.isMain);
                Assert.True(game.Model.isStop);
                Assert.False(game.Shell.LevelRunning);
                break;
        }
        Assert.Empty(game.Driver.Faults);
    }

    [Fact]
    public void Losing_the_focus_pauses_a_running_level_and_tells_the_advertising_layer()
    {
        using var game = new ShellGame().AtMenu();
        var ads = new PauseRecordingAds();
        // Replaces the provider through the static property, after the start, so that only the
        // notices of this test are recorded.
        SDKManager.Ads = ads;

        game.Shell.OnWindowFocus(false); // on the menu: nothing to pause
        Assert.False(game.Shell.IsPaused);
        game.Shell.OnWindowFocus(true);

        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(game.Driver.RunUntil(() => game.Shell.LevelRunning));
        game.Shell.OnWindowFocus(false);
        Assert.True(game.Shell.IsPaused);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Shell.OnWindowFocus(true); // coming back leaves the panel up for the player
        Assert.True(game.Shell.IsPaused);

        // Two losses and two returns give four notices. The first pair comes from the menu, so the
        // advertising layer is told even when there is no level to pause.
        Assert.Equal(new[] { true, false, true, false }, ads.Pauses);
    }

    [Fact]
    public void The_pause_panel_toggles_sound_and_vibration_and_shows_their_state()
    {
        using var game = new ShellGame().Playing();
        var res = game.Engine.Resources;
        game.Host.TapKey(Key.Escape);
        var soundIcon = GameObject.Find(PausePanelView.SoundName)!.Transform.Find("icon")!.GameObject.GetComponent<Image>()!;
        var vibrationIcon = GameObject.Find(PausePanelView.VibrationName)!.Transform.Find("icon")!.GameObject.GetComponent<Image>()!;
        // Same works because loading a path again gives the same sprite object, so this tells
        // which picture the icon shows.
        Assert.Same(res.LoadSprite("UI/Common/icon_sound_on"), soundIcon.Sprite);
        Assert.Same(res.LoadSprite("UI/Common/icon_vibrate_on"), vibrationIcon.Sprite);

        game.Driver.Click(PausePanelView.SoundName);
        game.Driver.Click(PausePanelView.VibrationName);

        // The two switches must not close the panel or resume the level.
        Assert.True(game.Shell.IsPaused);
        Assert.False(ShellSettings.SoundOn);
        Assert.False(ShellSettings.VibrationOn);
        // The choice has to reach the engine as well as the settings: sound mutes the audio, and
        // vibration is turned off at the input.
        Assert.True(game.Engine.Audio.Muted);
        Assert.False(game.Engine.Input.VibrationEnabled);
        Assert.Same(res.LoadSprite("UI/Common/icon_sound_off"), soundIcon.Sprite);
        Assert.Same(res.LoadSprite("UI/Common/icon_vibrate_off"), vibrationIcon.Sprite);

        // A second click turns vibration back on while sound stays off, so the two switches do not
        // depend on each other.
        game.Driver.Click(PausePanelView.VibrationName);
        Assert.True(ShellSettings.VibrationOn);
        Assert.Same(res.LoadSprite("UI/Common/icon_vibrate_on"), vibrationIcon.Sprite);
        Assert.Empty(game.Driver.Faults);
    }

    [Fact]
    public void M_toggles_the_sound_with_a_toast_and_the_choice_is_saved()
    {
        using var game = new ShellGame().AtMenu();
        string file = Path.Combine(game.Driver.Paths.ConfigDir, FileSettingsStore.DefaultFileName);

        game.Host.TapKey(Key.M);
        Assert.True(game.Engine.Audio.Muted);
        Assert.Equal("Sound off", game.Shell.ToastMessage);
        // A new store reads the file from disk, so this proves that the choice was written at once
        // and not merely held in memory.
        Assert.Equal("0", new FileSettingsStore(file).GetString(ShellSettings.SoundKey));

        game.Host.TapKey(Key.M);
        Assert.False(game.Engine.Audio.Muted);
        Assert.Equal("Sound on", game.Shell.ToastMessage);
        Assert.Equal("1", new FileSettingsStore(file).GetString(ShellSettings.SoundKey));

        // The extra 0.2 s carries the clock safely past the end of the toast.
        game.Host.RunSeconds(DesktopShell.ToastSeconds + 0.2f);
        Assert.Null(game.Shell.ToastMessage);
    }

    [Fact]
    public void F11_asks_the_window_for_full_screen_on_the_menu_and_in_a_level()
    {
        using var game = new ShellGame().AtMenu();
        int toggles = 0;
        game.Host.TapKey(Key.F11); // no window yet: nothing to toggle, nothing breaks
        // Stands in for the window: the shell only calls this delegate, and counting the calls
        // shows one per key press.
        game.Shell.ToggleFullscreen = () => toggles++;
        game.Host.TapKey(Key.F11);
        Assert.Equal(1, toggles);
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(game.Driver.RunUntil(() => game.Shell.LevelRunning));
        game.Host.TapKey(Key.F11);
        Assert.Equal(2, toggles);
        Assert.False(game.Shell.IsPaused);
        Assert.Empty(game.Driver.Faults);
    }

    [Fact]
    public void A_saved_mute_applies_at_start()
    {
        // Nothing is pressed and no frame is asked for: the saved "0" must already mute the audio
        // by the time the shell is installed.
        using var game = new ShellGame(new Dictionary<string, string> { [ShellSettings.SoundKey] = "0" });
        Assert.True(game.Engine.Audio.Muted);
    }

    [Fact]
    public void Installing_twice_gives_the_same_shell()
    {
        using var game = new ShellGame();
        Assert.Same(game.Shell, DesktopShell.Install(game.Engine));
        // Returning the same shell is not enough; a second component left in the scene would
        // answer each key twice.
        Assert.Single(game.Engine.Objects.FindObjectsOfType<DesktopShell>());
    }
}
