using System.Numerics;
using Fidgetorium.Game.Tools;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The frame benchmark's player of the face level: a swipe on the cheek starts the clock, then throw after throw the
/// nose is pulled a slingshot's length away from the cloud on show and let go, the kiss flies, and the reset comes.
/// It hits until one hit short of the goal and aims into the empty sky from then on, so the level never ends.
/// </summary>
public sealed class FaceFling : PlayDrive
{
    /// <summary>Frames of one throw: press, pull over <see cref="PullFrames"/>, hold, let go, then wait for the reset.</summary>
    const int PullFrames = 12, HoldFrames = 14, Cycle = 150;
    KneadFace? game;
    GrabForce? grab;
    Vector2 from, to;
    int throws;

    public override string What => "throw after throw at the clouds, one hit short of the goal";

    protected override Vector2 StartTap => ScreenPointOf(new Vector3(-1.6f, 0.8f, 0));
    protected override Vector2 StartSlide => new(12f, 0f);

    protected override void Start()
    {
        Level = game = KneadFace.I ?? throw new InvalidOperationException("the face level is not running");
        grab = GrabForce.I ?? throw new InvalidOperationException("the face level has no nose");
        throws = 0;
    }

    protected override void Drive(int frame)
    {
        int at = frame % Cycle;
        if (at == 0)
        {
            var cloud = Shown();
            var aim = cloud != null && game!.currNum < game.goalNum - 1 ? cloud.Transform.Position : new Vector3(-3f, -6.5f, 0);
            var dir = Vector2.Normalize(new Vector2(aim.X, aim.Y));
            from = ScreenPointOf(grab!.Transform.Position);
            to = ScreenPointOf(new Vector3(-dir * 2.4f * MathF.Sign(-grab.speed), 0));
            throws++;
        }
        if (at > PullFrames + HoldFrames)
        {
            Device.SetButton(MouseButton.Left, false);
            return;
        }
        Device.PointerPosition = Vector2.Lerp(from, to, Math.Min(1f, at / (float)PullFrames));
        Device.SetButton(MouseButton.Left, true);
    }

    static GameObject? Shown()
    {
        foreach (var cloud in GameObject.FindGameObjectsWithTag(KneadFace.EnemyTag))
            if (cloud.GetComponent<SpriteRenderer>() is { Enabled: true }) return cloud;
        return null;
    }

    protected override string Report() => F($"{throws} throws, {game!.currNum} of {game.goalNum} clouds hit");
}
