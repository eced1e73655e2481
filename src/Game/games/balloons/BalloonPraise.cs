using System.Numerics;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>The praise after a match: its word ("Nice!", "Great!", "Perfect!" for the 1st, 2nd and 3rd) pops in.</summary>
public sealed class BalloonPraise : Component
{
    public static readonly string[] Words = { "Nice!", "Great!", "Perfect!" };
    public Text? word;
    float clock;

    protected override void OnEnable()
    {
        clock = 0f;
        if (word != null && BalloonContor.gameInstane is { } game)
            word.Value = Words[Math.Clamp(game.currNum, 0, Words.Length - 1)];
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        clock += Engine.Time.DeltaTime;
        Transform.LocalScale = new Vector3(Kit.Ui.PopIn(clock, 0.32f));
    }
}
