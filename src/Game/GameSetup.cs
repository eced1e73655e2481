using Fidgetorium.Engine;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.BubblePopping;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Services.Desktop;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game;

/// <summary>Everything an engine needs to run the game: scenes, templates, sounds and the desktop services.</summary>
public static class GameSetup
{
    /// <summary>Registers the game with <paramref name="engine"/>; <paramref name="paths"/> says where events are written.</summary>
    public static void Configure(GameEngine engine, AppPaths paths)
    {
        engine.MakeCurrent();
        engine.Resources.UseFont("Fonts/GameFont");
        GameSounds.Register(engine);
        DesktopServices.Install(engine, paths);
        GameScenes.RegisterAll(engine);
        DesktopShell.Install(engine);
    }
}
