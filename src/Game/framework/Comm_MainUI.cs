
namespace Fidgetorium.Game.Framework;

/// <summary>The menu adapts to progress: the level-list button shows once the first level is won.</summary>
public sealed class Comm_MainUI : Component
{
    public GameObject? Button_list;

    protected override void Awake() => Button_list ??= GameObject.Find("Button_list");

    protected override void OnEnable()
    {
        Button_list ??= GameObject.Find("Button_list");
        Button_list?.SetActive(GameUserInfo.instance.maxLevel > 1);
    }
}
