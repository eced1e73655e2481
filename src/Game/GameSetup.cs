using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.BubblePopping;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Services.Desktop;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game;

/// <summary>Everything an engine needs to run the game: scenes, templates, sounds and the desktop services.</summary>
public static class GameSetup
{
    public const string FontResource = "Fonts/GameFont";

    /// <summary>Picture folders in the order the start needs them: splash, menu, interface, then the levels.</summary>
    public static readonly string[] PictureOrder = { "UI/Main/splash", "UI/Main", "UI/Common", "PopEveryBubble", "Icon", "Item", "Ads" };

    /// <summary>Registers the game with <paramref name="engine"/>; <paramref name="paths"/> says where events are written.</summary>
    public static void Configure(GameEngine engine, AppPaths paths)
    {
        engine.MakeCurrent();
        if (engine.Resources.FontPath == null) engine.Resources.UseFont(FontResource);
        GameSounds.Register(engine);
        DesktopServices.Install(engine, paths);
        GameScenes.RegisterAll(engine);
        DesktopShell.Install(engine);
    }
}
