/*
 * Registers the main menu, level list and result scenes by name with their builders, then the
 * shared templates, as one step of GameScenes.RegisterAll.
 */
using Fidgetorium.Game.Scenes.Framework;

namespace Fidgetorium.Game.Scenes;

/// <summary>The framework's scenes ("Comm_Main", "Comm_Select", "Comm_MatchEnd") and shared templates.</summary>
public static class FrameworkScenes
{
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(LevelListScene.Name, LevelListScene.Build);
        engine.Scenes.Register(ResultScene.Name, ResultScene.Build);
        FrameworkTemplates.Register(engine);
    }
}
