using Fidgetorium.Engine;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>The bubble-popping level scene and its templates.</summary>
public static class BubbleScenes
{
    public static void Register(GameEngine engine)
    {
    }
}
