namespace Fidgetorium.Game.Framework;

/// <summary>
/// The game's own data is broken: a configuration table that is missing, empty, not JSON or inconsistent, or a
/// saved value that cannot be read. The game cannot go on; the message names the file (and row or key).
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message, Exception? inner = null) : base(message, inner) { }
}
