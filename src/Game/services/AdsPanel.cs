
namespace Fidgetorium.Game.Services;

/// <summary>A panel with a close button; closing it hides the panel and brings up the windowed video.</summary>
public sealed class AdsPanel : Component
{
    /// <summary>The panel's close button; set in the scene (wired to <see cref="ButtonClose"/> when the panel starts).</summary>
    public Button? closeButton;

    protected override void Start() => closeButton?.OnClick.AddListener(ButtonClose);

    public void ButtonClose()
    {
        GameObject.SetActive(false);
        SDKManager.instance.showVideo(1);
    }
}
