using Fidgetorium.Game.Games.MatchingPairs;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// Taps a card every 0.4 s of real time, never two of one fruit in a row: the first copy of a fruit, then the second
/// copy of the next one, and so on round the round's fruits. Every second tap opens a mismatch and the tap after it turns
/// that back at once, so cards are always turning and no pair is ever found.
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
            int fruit = tap / 2 % pairs, copy = tap % 2;
            var card = g.fruits[2 * ((fruit + copy) % pairs) + copy];
            Device.PointerPosition = ScreenPointOf(card.Transform.Position);
            taps++;
        }
        Device.SetButton(MouseButton.Left, down);
    }

    protected override string Report() => F($"{taps} taps; {game!.clickPokers} taken by the cards, {game.pokerFinishNum} pairs found");
}
