using System.Numerics;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>
/// Turns the board's pinwheel at <see cref="speed"/> degrees a second from the first press
/// on, while its angle is off zero. Presses over the top strip do nothing.
/// </summary>
public sealed class BoadContr : Component
{
    /// <summary>The board to turn. Set in the scene.</summary>
    public GameObject? board;
    /// <summary>The board's angle in degrees. Set in the scene.</summary>
    public float initRotate;
    /// <summary>Degrees a second. Set in the scene.</summary>
    public float speed;
    /// <summary>1 once the first press came.</summary>
    public int state;

    protected override void Update()
    {
        var input = Engine.Input;
        if (BalloonContor.InTopStrip(Engine, input.PointerPosition.Y)) return;
        if (input.PointerPressed) state = 1;
        if (state != 1 || board == null) return;
        var t = board.Transform;
        var euler = t.LocalEulerAngles;
        float z = euler.Z % 360f;
        if (z < 0) z += 360f;
        if (z <= 0) return;
        initRotate += Engine.Time.DeltaTime * speed;
        if (initRotate >= 360f) initRotate -= 360f;
        t.LocalRotation = Rotation.Euler(euler.X, euler.Y, initRotate);
    }
}
