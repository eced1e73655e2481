
namespace Fidgetorium.Game.Framework;

/// <summary>A button that loads the scene named like its own object; <see cref="si"/> is the level it stands for.</summary>
public sealed class SceneName : Component
{
    public Comm_StageItem? si;

    public void OnClick() => Engine.Scenes.LoadScene(GameObject.Name);
}
