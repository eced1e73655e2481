using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>
/// A wooden block ("block_" + n, tagged "PopTarget") with its nail as child 0 and, as child 1, the marker of where
/// the nail stands when flush. The block leans by <see cref="rotationAngle"/> per tilt level of its nail's count,
/// so a board with nails still high leans back, and one driven too deep tips forward.
/// </summary>
public sealed class HammerNails_Dimian : Component
{
    public const string Prefix = "block_", BlockTag = "PopTarget";

    public Quaternion defaultQuaternion = Quaternion.Identity;
    public Vector3 defaultAuler;
    public int rotationAngle = 7;

    HammerNails_Dingzi? nail;
    public HammerNails_Dingzi Nail => nail ??= Transform.GetChild(0).GameObject.GetComponent<HammerNails_Dingzi>()
        ?? throw new InvalidOperationException($"the block {GameObject.Name} has no nail as its first child");

    protected override void OnEnable()
    {
        defaultQuaternion = Transform.Rotation;
        defaultAuler = Transform.EulerAngles;
    }

    public void setNear(int type)
    {
        Transform.Rotation = defaultQuaternion;
        Nail.setNear();
        Nail.totalColor = type;
        setType(type);
    }

    public void setFar()
    {
        Transform.Rotation = defaultQuaternion;
        Nail.setFar();
    }

    /// <summary>Gives the nail its count and leans the block to the count's tilt level (−7° at 0, 0 at 1, up to 21°).</summary>
    public void setType(int _type)
    {
        Nail.Num = _type;
        float d = (Game_StaticFun.transformType(_type) - 1) * rotationAngle;
        var p = Nail.Transform.LocalPosition;
        var a = defaultAuler;
        if (MathF.Abs(p.X) >= MathF.Abs(p.Y))
            Transform.EulerAngles = new Vector3(p.X > 0 ? a.X - d : a.X + d, 90, -90);
        else
            Transform.EulerAngles = new Vector3(p.Y > 0 ? a.X + d : a.X - d, a.Y, a.Z);
    }
}
