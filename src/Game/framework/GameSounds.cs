
namespace Fidgetorium.Game.Framework;

/// <summary>
/// The sounds the framework and several games share, synthesised on first use and registered under their resource
/// paths; and the interface's click, played softly by every button the pointer clicks.
/// </summary>
public static class GameSounds
{
    public const string ClickClip = "MUSIC/UI/Click";
    /// <summary>A button's click sits this far under the game's events (−6 dB): heard, never in the way.</summary>
    public const float ClickVolume = 0.5f;

    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        engine.UI.ButtonClicked += _ => engine.Audio.PlayOneShot(engine.Resources.LoadSound(ClickClip), ClickVolume);
        r.RegisterSound(GameEnd.VictoryClip, SoundRecipes.VictoryJingle);
        r.RegisterSound(GameEnd.FailClip, SoundRecipes.FailJingle);
        r.RegisterSound(ClickClip, SoundRecipes.Click);
        r.RegisterSound(LossMoment.StingClip, LossMoment.Sting);
        for (int k = 1; k <= 6; k++)
        {
            float pitch = 0.85f + 0.07f * k;
            r.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble" + k, () => SoundRecipes.Pop(pitch));
        }
        r.RegisterSound("MUSIC/PopEveryBubble/PopEveryBubble_Red", SoundRecipes.RedPop);
    }
}
