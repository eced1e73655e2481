using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// Conversions between screen points, world points and interface rectangles. Canvases are screen-space
/// overlays, so the camera argument is only used for points of the 3D world (<see cref="WorldToScreenPoint"/>);
/// for rectangles it is accepted and ignored.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Screen point → the rectangle's local space (pivot at the origin); false when it cannot be projected.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local) =>
        rect.ScreenToLocal(screenPoint, out local);

    /// <summary>Screen point → a world point on the rectangle's plane (screen pixels under a canvas).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        if (!rect.ScreenToLocal(screenPoint, out var local)) { world = default; return false; }
        world = rect.Transform.TransformPoint(new Vector3(local, 0));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        rect.Contains(screenPoint);

    /// <summary>
    /// A world point → screen pixels: through the camera for scene objects, or as is (x, y) with no camera,
    /// which is right for interface objects whose world space is the screen.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
