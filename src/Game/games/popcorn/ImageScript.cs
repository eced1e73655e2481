namespace Fidgetorium.Game.Games.Popcorn;

/// <summary>Holds its own picture for the scene (it has no behaviour of its own).</summary>
public sealed class ImageScript : Component
{
    public Image? image;

    protected override void Awake() => image = GetComponent<Image>();
}
