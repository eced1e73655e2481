using System.Numerics;

namespace Fidgetorium.Game.Games.DiceRolling;

/// <summary>One die ("saizi" + 1 to 3): remembers its place in the tray and reads the face that points up.</summary>
public sealed class RollDice_Dice : Component
{
    public Vector3 defaultPosition;
    public Quaternion defaultQuaternion = Quaternion.Identity;

    Rigidbody? body;
    Rigidbody Body => body ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"the die {GameObject.Name} has no rigid body");

    protected override void OnEnable()
    {
        defaultPosition = Transform.Position;
        defaultQuaternion = Transform.Rotation;
    }

    /// <summary>Back in the tray at its place, under physics.</summary>
    public void setNormal()
    {
        GameObject.Tag = "Untagged";
        Body.UseGravity = true;
        Body.IsKinematic = false;
        Transform.SetPositionAndRotation(defaultPosition, defaultQuaternion);
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Out of play, beside the tray.</summary>
    public void setFar()
    {
        GameObject.Tag = "Untagged";
        Body.UseGravity = false;
        Body.IsKinematic = true;
        Transform.Position = new Vector3(-5f, defaultPosition.Y, defaultPosition.Z);
    }

    /// <summary>The face value pointing up, or 0 while the die leans.</summary>
    public int GetDiceCount() => DiceRules.FaceUp(Transform.Rotation);
}

/// <summary>Marks the tray; it has no behaviour of its own.</summary>
public sealed class RollDice_Block : Component
{
}
