
namespace Fidgetorium.Game.Framework;

/// <summary>Hides the persistent menu interface while the level list is shown.</summary>
public sealed class SecectItemManager : Component
{
    public const string MenuParent = "GameMain";

    protected override void OnEnable()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(Comm_Main_Game.MainUiTag))
            if (go.Transform.Parent?.GameObject.Name == MenuParent) go.SetActive(false);
    }
}
