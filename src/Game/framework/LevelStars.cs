namespace Fidgetorium.Game.Framework;

/// <summary>
/// The stars of a won level, the same rule for every game: the share of the level's clock still left at the win.
/// Three stars with at least half of it left, two with at least a quarter, one otherwise; a loss earns none. A
/// level without a clock of its own (a time limit of 0 or less) earns three. Each level keeps its best in the
/// settings store, under the game token + "STARS_" + the level number; a worse result never lowers it.
/// </summary>
public static class LevelStars
{
    public const int Most = 3;
    /// <summary>Shares of the clock left that earn three and two stars.</summary>
    public const float ThreeStars = 0.5f, TwoStars = 0.25f;

    /// <summary>The stars of a win with <paramref name="timeLeft"/> of <paramref name="totalTime"/> seconds left.</summary>
    public static int ForTimeLeft(int timeLeft, int totalTime)
    {
        if (totalTime <= 0) return Most;
        float share = Math.Clamp((float)timeLeft / totalTime, 0f, 1f);
        return share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
    }

    /// <summary>The settings key of a level's best stars.</summary>
    public static string Key(int level) => GameUserInfo.GAME_TOKEN + "STARS_" + ConfigNumber.Format(level);
}
