using System.Numerics;

namespace Fidgetorium.Game.Games.PencilSharpening;

/// <summary>
/// A lump of shavings out of the sharpener: its curls tumble out with a little sideways push, fall onto the desk and
/// lie there; after <see cref="rest"/> seconds they shrink away and the lump is gone (back to the game that dropped
/// it, to drop again). Plain ballistics in game time.
/// </summary>
public sealed class PencilShavings : Component
{
    /// <summary>The desk's top (world y) where the curls come to rest.</summary>
    public float floorY;
    public float gravity = -9f;
    /// <summary>Seconds a lump lies on the desk before it shrinks away.</summary>
    public float rest = 6f;
    public const float ShrinkSeconds = 0.5f;
    public Random random = Random.Shared;
    /// <summary>Takes the lump back when it is gone (null: it is destroyed).</summary>
    public SPTouchManager? owner;

    Transform[] curls = Array.Empty<Transform>();
    Vector3[] velocity = Array.Empty<Vector3>(), spin = Array.Empty<Vector3>(), scales = Array.Empty<Vector3>(), places = Array.Empty<Vector3>();
    Quaternion[] turns = Array.Empty<Quaternion>();
    bool[] landed = Array.Empty<bool>();
    float age;
    bool gone;

    public int Landed => landed.Count(l => l);
    public int Curls => curls.Length;

    protected override void OnEnable()
    {
        int n = Transform.ChildCount;
        if (curls.Length != n)
        {
            curls = new Transform[n];
            velocity = new Vector3[n];
            spin = new Vector3[n];
            scales = new Vector3[n];
            places = new Vector3[n];
            turns = new Quaternion[n];
            landed = new bool[n];
            for (int i = 0; i < n; i++)
            {
                curls[i] = Transform.GetChild(i);
                scales[i] = curls[i].LocalScale;
                places[i] = curls[i].LocalPosition;
                turns[i] = curls[i].LocalRotation;
            }
        }
        age = 0f;
        gone = false;
        for (int i = 0; i < n; i++)
        {
            curls[i].SetLocalPose(places[i], turns[i], scales[i]);
            landed[i] = false;
            velocity[i] = new Vector3(R(-0.9f, 0.3f), R(-0.4f, 0.6f), R(-0.5f, 0.5f));
            spin[i] = new Vector3(R(-400, 400), R(-400, 400), R(-400, 400));
        }
    }

    float R(float a, float b) => a + (float)random.NextDouble() * (b - a);

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f || gone) return;
        age += dt;
        if (age > rest)
        {
            float k = 1f - (age - rest) / ShrinkSeconds;
            if (k <= 0f) { Gone(); return; }
            for (int i = 0; i < curls.Length; i++) curls[i].LocalScale = scales[i] * k;
            return;
        }
        for (int i = 0; i < curls.Length; i++)
        {
            if (landed[i]) continue;
            var t = curls[i];
            velocity[i].Y += gravity * dt;
            var p = t.Position + velocity[i] * dt;
            if (p.Y <= floorY)
            {
                p.Y = floorY;
                landed[i] = true;
                t.Position = p;
                continue;
            }
            t.SetPositionAndRotation(p, t.Rotation * Rotation.Euler(spin[i] * dt));
        }
    }

    void Gone()
    {
        gone = true;
        if (owner != null && owner.IsAlive) owner.ReturnLump(GameObject);
        else GameObject.Destroy(GameObject);
    }
}
