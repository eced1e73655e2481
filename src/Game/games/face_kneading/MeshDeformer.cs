using System.Numerics;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// A soft mesh: <see cref="AddDeformingForce"/> pushes the vertices near a point away from it (falling off with the
/// squared distance), and every frame each displaced vertex is pulled back to its rest place by
/// <see cref="springForce"/> and slowed by <see cref="damping"/>. The object's mesh is edited in place and marked
/// dynamic, so the window only re-sends its vertices. A mesh whose vertices are all back at rest is left alone.
/// The object is held in place: local z 2 and no rotation.
/// </summary>
public sealed class MeshDeformer : Component
{
    /// <summary>The local z the object is held at.</summary>
    public const float HeldZ = 2f;
    /// <summary>Below this speed and offset (world units) a vertex counts as at rest.</summary>
    public const float RestSpeed = 1e-3f, RestOffset = 1e-4f;

    /// <summary>Pull of every displaced vertex back to its rest position. Set in the scene.</summary>
    public float springForce = 20f;
    /// <summary>Share of a vertex's velocity lost per second. Set in the scene.</summary>
    public float damping = 5f;
    public Mesh? deformingMesh;
    public Vector3[] originalVertices = Array.Empty<Vector3>();
    public Vector3[] displacedVertices = Array.Empty<Vector3>();
    public Vector3[] vertexVelocities = Array.Empty<Vector3>();
    public float uniformScale = 1f;
    /// <summary>False once every vertex is back at rest (no work until the next push).</summary>
    public bool Moving { get; private set; }

    protected override void Start() => TakeMesh();

    void TakeMesh()
    {
        if (deformingMesh != null) return;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Mesh == null) return;
        deformingMesh = renderer.Mesh;
        deformingMesh.Dynamic = true;
        originalVertices = deformingMesh.Vertices;
        displacedVertices = (Vector3[])originalVertices.Clone();
        vertexVelocities = new Vector3[originalVertices.Length];
        // The mesh draws the displaced copy from now on; the rest shape stays in originalVertices.
        deformingMesh.Vertices = displacedVertices;
        uniformScale = Transform.LocalScale.X;
    }

    /// <summary>Pushes the vertices away from the world point <paramref name="point"/> with strength <paramref name="force"/> (for this frame).</summary>
    public void AddDeformingForce(Vector3 point, float force)
    {
        TakeMesh();
        if (deformingMesh == null) return;
        point = Transform.InverseTransformPoint(point);
        float dt = Engine.Time.DeltaTime;
        float scale = uniformScale;
        for (int i = 0; i < displacedVertices.Length; i++)
        {
            var d = (displacedVertices[i] - point) * scale;
            float lengthSq = d.LengthSquared();
            if (lengthSq < 1e-12f) continue;
            float attenuated = force / (1f + lengthSq);
            vertexVelocities[i] += d / MathF.Sqrt(lengthSq) * (attenuated * dt);
        }
        Moving = true;
    }

    protected override void Update()
    {
        uniformScale = Transform.LocalScale.X;
        if (deformingMesh != null && Moving) Spring(Engine.Time.DeltaTime);
        var p = Transform.LocalPosition;
        if (p.Z != HeldZ) Transform.LocalPosition = new Vector3(p.X, p.Y, HeldZ);
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
    }

    void Spring(float dt)
    {
        if (dt <= 0f) return;
        float scale = uniformScale == 0f ? 1f : uniformScale;
        float keep = MathF.Max(0f, 1f - damping * dt);
        float move = dt / scale;
        bool any = false;
        for (int i = 0; i < displacedVertices.Length; i++)
        {
            var displacement = (displacedVertices[i] - originalVertices[i]) * scale;
            var velocity = (vertexVelocities[i] - displacement * (springForce * dt)) * keep;
            if (velocity.LengthSquared() < RestSpeed * RestSpeed && displacement.LengthSquared() < RestOffset * RestOffset)
            {
                vertexVelocities[i] = Vector3.Zero;
                displacedVertices[i] = originalVertices[i];
                continue;
            }
            any = true;
            vertexVelocities[i] = velocity;
            displacedVertices[i] += velocity * move;
        }
        deformingMesh!.MarkVerticesChanged();
        Moving = any;
    }

    /// <summary>The largest distance of a vertex from its rest place, in world units.</summary>
    public float MaxDisplacement()
    {
        float max = 0f;
        for (int i = 0; i < displacedVertices.Length; i++)
            max = MathF.Max(max, Vector3.Distance(displacedVertices[i], originalVertices[i]) * uniformScale);
        return max;
    }
}
