namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> as a quad of its world size in the object's xy plane, after the opaque 3D
/// pass, sorted by <see cref="SortingOrder"/> (higher on top), then far to near.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The world box around the quad.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Sprite == null) return new Bounds(Transform.Position, default);
            var size = Sprite.WorldSize;
            var centre = new System.Numerics.Vector3((0.5f - Sprite.Pivot.X) * size.X, (0.5f - Sprite.Pivot.Y) * size.Y, 0);
            return new Bounds(centre, new System.Numerics.Vector3(size.X, size.Y, 0)).Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
