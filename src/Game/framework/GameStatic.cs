
namespace Fidgetorium.Game.Framework;

/// <summary>The process-wide round-end flag shared by the glass-wiping game and the interface manager.</summary>
public sealed class GameStatic : Component
{
    sealed class State { public int CurGameEnd; }

    /// <summary>1 once the current round of the glass-wiping game has ended, else 0.</summary>
    public static int Cur_Game_End
    {
        get => Live.Single(static () => new State()).CurGameEnd;
        set => Live.Single(static () => new State()).CurGameEnd = value;
    }
}
