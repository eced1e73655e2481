namespace Fidgetorium.Engine.UI;

/// <summary>Where text sits in its rectangle: upper, middle or lower × left, centre or right.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
