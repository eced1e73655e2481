
namespace Fidgetorium.Game.Framework;

/// <summary>The sounds the framework and several games share, synthesised on first use and registered under their resource paths.</summary>
public static class GameSounds
{
    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        r.RegisterSound(GameEnd.VictoryClip, SoundRecipes.VictoryJingle);
        r.RegisterSound(GameEnd.FailClip, SoundRecipes.FailJingle);
        r.RegisterSound("MUSIC/UI/Click", SoundRecipes.Click);
        for (int k = 1; k <= 6; k++)
        {
            float pitch = 0.85f + 0.07f * k;
            r.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble" + k, () => SoundRecipes.Pop(pitch));
        }
        r.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble_Red", SoundRecipes.RedPop);
    }
}
