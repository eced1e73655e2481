
namespace Fidgetorium.Game.Framework;

/// <summary>
/// Build settings of the game, each with a fixed default that a line in the settings file can override:
/// the key prefix of the saved progress and the advertising application key.
/// </summary>
public static class GameSettings
{
    public const string GameTokenKey = "config.game_token";
    public const string AdAppKeyKey = "config.ad_app_key";

    /// <summary>Three lower-case letters and four digits.</summary>
    public const string DefaultGameToken = "fdg2412";
    /// <summary>Eight lower-case hexadecimal digits.</summary>
    public const string DefaultAdAppKey = "1f6e0c3b";

    public static string GameToken => Read(GameTokenKey, DefaultGameToken);
    public static string AdAppKey => Read(AdAppKeyKey, DefaultAdAppKey);

    static string Read(string key, string fallback)
    {
        var s = GameEngine.Current.Settings.GetString(key, "");
        return s.Length > 0 ? s : fallback;
    }
}
