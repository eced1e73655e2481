namespace Fidgetorium.Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of the children to this rectangle's screen bounds. The mask's own
/// graphic is drawn unless <see cref="ShowMaskGraphic"/> is false.
/// </summary>
public sealed class Mask : UIBehaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
}
