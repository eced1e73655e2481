using System.Numerics;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// A finger sweeping right from the pencil, stroke after stroke, at most 40 strokes over the frames given: the first
/// four pencils need 40, so the fifth is never used up. The starting "tap" moves a little to the right while it is
/// held, as a swipe must, since the level starts its clock with the first swipe.
/// </summary>
sealed class PencilStrokes : PlayDrive
{
    const float Step = 24f;
    Games.PencilSharpening.SPTouchManager? game;
    Vector2 from;
    int nudges;

    public override string What => "a finger sweeping right from the pencil, stroke after stroke";

    protected override Vector2 StartTap => from + new Vector2(nudges++ % 2 * Step, 0);

    protected override void Start()
    {
        Level = game = Games.PencilSharpening.SPTouchManager.gameInstane ?? throw new InvalidOperationException("the pencil level is not running");
        var end = game.EndPos ?? throw new InvalidOperationException("the pencil level has no resting place");
        from = ScreenPointOf(end.Transform.Position - new Vector3(Games.PencilSharpening.PencilScenes.PencilLength * 0.6f, 0, 0));
        nudges = 0;
    }

    protected override void Drive(int frame)
    {
        int length = Math.Max(6, Total / 40), at = frame % length;
        Device.PointerPosition = from + new Vector2(at * Step, 0);
        Device.SetButton(MouseButton.Left, at < length - 1);
    }

    protected override string Report() => F($"{game!.currNum} pencils used up, the one in the sharpener {game.target?.Transform.LocalScale.Z:0.00} long");
}
