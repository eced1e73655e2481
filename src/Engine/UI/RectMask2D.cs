namespace Fidgetorium.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the children to this rectangle's screen bounds.</summary>
public sealed class RectMask2D : UIBehaviour
{
}
