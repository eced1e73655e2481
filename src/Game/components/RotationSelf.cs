using System.Numerics;

namespace Fidgetorium.Game.Components;

/// <summary>Turns its object on the spot about one local axis, <see cref="speed"/> degrees a frame.</summary>
public sealed class RotationSelf : Component
{
    /// <summary>Degrees added every frame.</summary>
    public float speed;
    /// <summary>The axis: 1 = x, 2 = y, 3 = z; any other value leaves the object alone.</summary>
    public int type;

    Vector3 baseAngles;
    float angle;

    protected override void OnEnable() => baseAngles = Transform.LocalEulerAngles;

    protected override void Update()
    {
        if (Pause.IsOn) return;
        angle += speed;
        var e = baseAngles;
        switch (type)
        {
            case 1: e.X = angle; break;
            case 2: e.Y = angle; break;
            case 3: e.Z = angle; break;
            default: return;
        }
        Transform.LocalEulerAngles = e;
    }
}
