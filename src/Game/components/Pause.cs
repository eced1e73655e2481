using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Components;

/// <summary>The global pause flag as the small scene components read it.</summary>
static class Pause
{
    /// <summary>True while the game is paused; before the model exists (a bare scene) nothing is paused.</summary>
    public static bool IsOn => Live.Existing<Comm_GlobalModel>() is { isStop: true };
}
