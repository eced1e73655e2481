namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with the object's transform. <see cref="SharedMaterial"/> may be shared by many
/// renderers; reading <see cref="Material"/> first makes this renderer its own copy, so colour changes
/// through it touch this renderer only.
/// </summary>
public sealed class MeshRenderer : Component, ICopyHook
{
    Material? shared;
    bool ownsMaterial;

    public Mesh? Mesh { get; set; }

    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material (copied from the shared one on first read).</summary>
    public Material? Material
    {
        get
        {
            if (!ownsMaterial && shared != null) { shared = new Material(shared); ownsMaterial = true; }
            return shared;
        }
        set { shared = value; ownsMaterial = value != null; }
    }

    /// <summary>
    /// Does not move relative to its nearest <see cref="StaticBatch"/> once its round is built: it is drawn merged
    /// with the other static renderers there that share its material. Without a batch above it the flag does nothing.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Kept for the game's settings; shadows are not drawn.</summary>
    public bool CastShadows { get; set; }
    public bool ReceiveShadows { get; set; }

    /// <summary>The world box around the mesh (empty at the object's position without a mesh).</summary>
    public Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    void ICopyHook.AfterCopy(IReadOnlyDictionary<object, object> map) => ownsMaterial = false;
}
