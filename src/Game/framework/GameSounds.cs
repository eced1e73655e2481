
namespace Fidgetorium.Game.Framework;

/// <summary>The game's sounds, synthesised on first use and registered under their resource paths.</summary>
public static class GameSounds
{
    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        r.RegisterSound(GameEnd.VictoryClip, SoundRecipes.VictoryJingle);
        r.RegisterSound(GameEnd.FailClip, SoundRecipes.FailJingle);
        r.RegisterSound("MUSIC/UI/Click", SoundRecipes.Click);
        r.RegisterSound(LossMoment.StingClip, LossMoment.Sting);
        for (int k = 1; k <= 6; k++)
        {
            float pitch = 0.85f + 0.07f * k;
            r.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble" + k, () => SoundRecipes.Pop(pitch));
        }
        r.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble_Red", SoundRecipes.Knock);
    }
}
