/*
 * Reports a click as "back", then reloads the current level behind the kept menu, or loads the
 * menu scene if no live menu exists.
 */
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Framework;

/// <summary>A button that goes back to the main menu over the current level.</summary>
public sealed class Btn_BackToMain : Component
{
    public const string MainScene = "Comm_Main";

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(showMain);

    public void showMain()
    {
        SDKManager.instance.sendGameActEvent("back");
        var model = Comm_GlobalModel.gameInstance;
        if (model.mainUI == null || !model.mainUI.IsAlive)
        {
            Engine.Scenes.LoadScene(MainScene);
            return;
        }
        // Set before the load because BaseScene.Start reads it to show the menu and stop the
        // level.
        model.isMain = true;
        Engine.Scenes.LoadScene(model.GetNextLevel(GameUserInfo.instance.level).sence);
    }
}
