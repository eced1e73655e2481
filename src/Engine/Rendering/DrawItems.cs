using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>One mesh to draw: its world matrix (row vectors) and its depth along the camera's forward.</summary>
public struct MeshDraw
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public float Depth;
    internal int Order;
    /// <summary>Opaque draws are ordered by this first: 0 for meshes of their own, 1 for parts of a static batch.</summary>
    internal int Group;
}

/// <summary>One sprite quad in world space: corners bottom-left, bottom-right, top-right, top-left with their uvs (v up).</summary>
public struct SpriteDraw
{
    public SpriteRenderer Renderer;
    public Texture2D Texture;
    public Vector3 P0, P1, P2, P3;
    public Vector2 UV0, UV1, UV2, UV3;
    public Color Color;
    public int SortingOrder;
    public float Depth;
    internal int Order;
}
