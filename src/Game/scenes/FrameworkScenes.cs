using Fidgetorium.Engine;

namespace Fidgetorium.Game.Scenes;

/// <summary>The framework's scenes ("Comm_Main", "Comm_Select", "Comm_MatchEnd") and shared templates.</summary>
public static class FrameworkScenes
{
    public static void Register(GameEngine engine)
    {
    }
}
