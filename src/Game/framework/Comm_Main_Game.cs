using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The entry point: loads all configuration, keeps the menu interface for the whole run, loads the current level
/// as a frozen backdrop behind the menu, reports "active_user" and hides the splash screen.
/// </summary>
public sealed class Comm_Main_Game : Component
{
    public const string SceneName = "Comm_Main", SelectScene = "Comm_Select", MainUiTag = "MAIN_UI";

    public int CurrentState;
    public long startTime = -100;

    public static Comm_Main_Game? gameInstance => Live.Get<Comm_Main_Game>();

    protected override void Awake()
    {
        Live.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);
        CurrentState = 0;
        var loaded = Comm_GlobalModel.Loaded;
        if (loaded?.gameUI != null && loaded.gameUI.IsAlive) GameObject.DestroyImmediate(loaded.gameUI);
        var model = Comm_GlobalModel.gameInstance;
        model.mainUI = GameObject.FindWithTag(MainUiTag);
        var row = model.GetNextLevel(GameUserInfo.instance.level);
        model.isMain = true;
        Engine.Scenes.LoadScene(row.sence);
        SDKManager.instance.sendCommActEvent("active_user");
        SDKManager.instance.hideSplash();
    }

    /// <summary>Plays the current level.</summary>
    public void clickMatch()
    {
        var model = Comm_GlobalModel.gameInstance;
        var user = GameUserInfo.instance;
        var row = model.GetNextLevel(user.level);
        model.isMain = false;
        Engine.Scenes.LoadSceneAsync(row.sence);
        model.mainUI?.SetActive(false);
        CurrentState = 1;
        SDKManager.instance.sendCommActEvent(user.maxLevel > 1 ? "game_start" : "game_first_start");
    }

    /// <summary>
    /// Opens a scene of extras (the popcorn) from the menu: the frozen level goes and game time runs for it. The extra
    /// scene comes back with <see cref="CloseExtras"/>; it touches nothing of the game's progress.
    /// </summary>
    public void OpenExtras(string scene)
    {
        var model = Comm_GlobalModel.gameInstance;
        if (model.game3D != null && model.game3D.IsAlive) GameObject.Destroy(model.game3D);
        model.game3D = null;
        model.mainUI?.SetActive(false);
        model.isStop = false;
        Engine.Scenes.LoadScene(scene);
    }

    /// <summary>Back from an extra scene to the menu over the current level.</summary>
    public void CloseExtras()
    {
        var model = Comm_GlobalModel.gameInstance;
        model.isMain = true;
        Engine.Scenes.LoadScene(model.GetNextLevel(GameUserInfo.instance.level).sence);
    }

    /// <summary>Opens the level list.</summary>
    public void clickSelectList() => SelectItem();

    public void SelectItem()
    {
        long now = SDKManager.GetTimeStamp();
        if (now - startTime <= 1) return;
        Engine.Scenes.LoadScene(SelectScene);
        startTime = now;
    }
}
