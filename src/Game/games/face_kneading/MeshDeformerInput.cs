using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// Pressing dents a soft mesh: every frame the finger is down, a ray from the main camera through it that meets an
/// object with a <see cref="MeshDeformer"/> pushes that mesh at the hit point (lifted <see cref="forceOffset"/> off the
/// surface). A release over something with another object behind it holds <see cref="tGO"/> for 3 s; otherwise
/// <see cref="tGO"/> is kept at (1, 0, 2).
/// </summary>
public sealed class MeshDeformerInput : Component
{
    public static readonly Vector3 RestPlace = new(1f, 0f, 2f);
    public const float HoldSeconds = 3f;

    public float force = 10f;
    public float forceOffset = 0.1f;
    /// <summary>Kept at <see cref="RestPlace"/> except for 3 s after a release over two objects. Set in the scene; optional.</summary>
    public GameObject? tGO;
    /// <summary>The object found behind the pressed one at the last such release.</summary>
    public GameObject? initT;
    public int state;
    /// <summary>A finger on this handle, or holding it, pulls it and presses nothing. Set in the scene; optional.</summary>
    public GrabForce? handle;
    /// <summary>Ignore the finger while the game is paused (levels); a scene of its own leaves it off.</summary>
    public bool obeyPause = true;

    protected override void Update()
    {
        var input = Engine.Input;
        bool paused = obeyPause && Comm_GlobalModel.gameInstance.isStop;
        if (!paused && !OnHandle(input.PointerPosition))
        {
            if (input.PointerHeld && Cast(input.PointerPosition, out var hit))
            {
                if (hit.GameObject.GetComponent<MeshDeformer>() is { } soft)
                    soft.AddDeformingForce(hit.Point + hit.Normal * forceOffset, force);
            }
            if (input.PointerReleased && Cast(input.PointerPosition, out var first) && Behind(first, out var second))
            {
                state = 1;
                initT = second.GameObject;
                Invoke(nameof(PosInit), HoldSeconds);
            }
        }
        if (state == 0 && tGO != null) tGO.Transform.Position = RestPlace;
    }

    public void PosInit() => state = 0;

    /// <summary>The finger holds the handle, or rests on it (the press that grabs it): it pulls, it does not press.</summary>
    bool OnHandle(Vector2 screen)
    {
        if (handle == null) return false;
        if (handle.openA == 1) return true;
        var cam = Camera.MainOf(Engine);
        if (cam == null || handle.GetComponent<Collider2D>() is not { } grip) return false;
        var p = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, handle.actualDistance));
        return grip.OverlapPoint(new Vector2(p.X, p.Y));
    }

    bool Cast(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.MainOf(Engine);
        return cam != null && Engine.Physics.Raycast(cam.ScreenPointToRay(screen), out hit);
    }

    /// <summary>The first object behind <paramref name="first"/> along the same ray.</summary>
    bool Behind(RaycastHit first, out RaycastHit second)
    {
        second = default;
        var cam = Camera.MainOf(Engine);
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Engine.Input.PointerPosition);
        foreach (var h in Engine.Physics.RaycastAll(new Ray(first.Point, ray.Direction)))
        {
            if (h.Collider == first.Collider) continue;
            second = h;
            return true;
        }
        return false;
    }
}
