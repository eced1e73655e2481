using System.Numerics;
using Fidgetorium.Game.Games.Golf;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// Putts whenever the ball is ready: a press on the ball, a slide that turns the aim well off the hole (in turn to the
/// left and to the right, onto the side rails), a hold of half a second and the release. The ball rolls and knocks
/// nearly all the time and seldom finds the cup.
/// </summary>
sealed class GolfPutts : PlayDrive
{
    const int Slide = 8, Hold = 30;
    GolfScript? game;
    int putts, at = -1;
    Vector2 from;

    public override string What => "putting off the rails, left and right in turn, whenever the ball is ready";

    protected override void Start()
    {
        Level = game = GolfScript.gameInstane ?? throw new InvalidOperationException("the golf level is not running");
        putts = 0;
        at = -1;
    }

    protected override void Drive(int frame)
    {
        if (at < 0)
        {
            if (game!.click != 1 || game.ball == null) return;
            at = 0;
            from = ScreenPointOf(game.ball.Position);
        }
        // 70° off straight ahead: 280 interface units of slide.
        float side = putts % 2 == 0 ? 1f : -1f;
        float pixels = side * 280f * Engine.Screen.CanvasScale;
        Device.PointerPosition = from + new Vector2(pixels * Math.Min(at, Slide) / Slide, 0f);
        bool down = at < Hold;
        Device.SetButton(MouseButton.Left, down);
        if (!down)
        {
            putts++;
            at = -1;
            return;
        }
        at++;
    }

    protected override string Report() => F($"{game!.strikes} putts, {game.sunk} sunk, {game.ball?.GameObject.GetComponent<Rebound>()?.knocks ?? 0} knocks");
}
