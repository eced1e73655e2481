using Fidgetorium.Game.Games.MatchingPairs;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// Taps a card every 0.4 s of real time: the first copy of each fruit in turn, round the round's fruits. Two taps in a
/// row are never one fruit and the second copies are never tapped, so every second tap opens a mismatch, the tap after
/// it turns that back at once, cards are always turning and no pair is ever found.
/// </summary>
sealed class CardTaps : PlayDrive
{
    FindSame_Game? game;
    double startTime;
    int taps, lastTap = -1;

    public override string What => "a tap on a card every 0.4 s, never a pair";

    protected override void Start()
    {
        Level = game = FindSame_Game.gameInstane ?? throw new InvalidOperationException("the card level is not running");
        startTime = Engine.Time.RealTime;
        taps = 0;
        lastTap = -1;
    }

    protected override void Drive(int frame)
    {
        var g = game!;
        int pairs = g.fruits.Length / 2;
        double t = Engine.Time.RealTime - startTime;
        int tap = (int)(t / 0.4);
        bool down = tap != lastTap && pairs > 1;
        if (down)
        {
            lastTap = tap;
            var card = g.fruits[2 * (tap % pairs)];
            Device.PointerPosition = ScreenPointOf(card.Transform.Position);
            taps++;
        }
        Device.SetButton(MouseButton.Left, down);
    }

    protected override string Report() => F($"{taps} taps; {game!.clickPokers} taken by the cards, {game.pokerFinishNum} pairs found");
}
