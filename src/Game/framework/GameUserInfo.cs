using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// What the game remembers between runs, kept as text in the settings store and read anew on every access:
/// the current level, the highest unlocked level, the first-start flag, the player's name and one-time guides.
/// A stored number that is not decimal is a damaged store: the access fails and the value is left as it is.
/// </summary>
public sealed class GameUserInfo
{
    /// <summary>Prefix of every key (three letters, four digits); a setting in <see cref="GameSettings"/>.</summary>
    public static string GAME_TOKEN => GameSettings.GameToken;

    public readonly string CODE_NEW;
    public readonly string CODE_PLAYNAME;
    public readonly string CODE_TOTALROUND;
    public readonly string CODE_LEVEL;
    public readonly string CODE_MAX_LEVEL;
    public readonly string CODE_ISGUIDE_MORE;
    string _playerName = "Player";

    public static GameUserInfo instance => Live.Single(static () => new GameUserInfo());

    GameUserInfo()
    {
        string token = GAME_TOKEN;
        CODE_NEW = token + "CODE_NEW";
        CODE_PLAYNAME = token + "PLAYNAME";
        CODE_TOTALROUND = token + "TOTALROUND";
        CODE_LEVEL = token + "LEVEL";
        CODE_MAX_LEVEL = token + "MAX_LEVEL";
        CODE_ISGUIDE_MORE = token + "CODE_ISGUIDE_MORE";
    }

    static ISettingsStore Store => GameEngine.Current.Settings;

    /// <summary>First start: remember the default name and report "createnickname"; later: load the name.</summary>
    public void init()
    {
        if (isNewPlayer)
        {
            Store.SetString(CODE_PLAYNAME, _playerName);
            SDKManager.instance.sendCommActEvent("createnickname");
        }
        else
        {
            _playerName = Store.GetString(CODE_PLAYNAME, _playerName);
        }
    }

    public int level { get => ReadInt(CODE_LEVEL, 1); set => WriteInt(CODE_LEVEL, value); }
    public int maxLevel { get => ReadInt(CODE_MAX_LEVEL, 1); set => WriteInt(CODE_MAX_LEVEL, value); }
    public int totalRound { get => ReadInt(CODE_TOTALROUND, 0); set => WriteInt(CODE_TOTALROUND, value); }

    /// <summary>True on the first read in the life of an installation (which marks it as not new).</summary>
    public bool isNewPlayer
    {
        get
        {
            if (Store.GetString(CODE_NEW, "").Length > 0) return false;
            Store.SetString(CODE_NEW, "notnew");
            return true;
        }
        set => Store.SetString(CODE_NEW, "notnew");
    }

    public string playerName
    {
        get => _playerName;
        set { _playerName = value; Store.SetString(CODE_PLAYNAME, value); }
    }

    /// <summary>"1" once the hammer guide was shown, else "0".</summary>
    public string isGuideGou
    {
        get
        {
            var s = Store.GetString(CODE_ISGUIDE_MORE, "");
            if (s.Length == 0) return "0";
            int v = ParseStored(CODE_ISGUIDE_MORE, s);
            return v > 0 ? ConfigNumber.Format(v) : "0";
        }
        set => Store.SetString(CODE_ISGUIDE_MORE, value ?? "");
    }

    /// <summary>The most stars <paramref name="level"/> has earned (0 before its first win).</summary>
    public int bestStars(int level)
    {
        var s = Store.GetString(LevelStars.Key(level), "");
        return s.Length == 0 ? 0 : Math.Clamp(ParseStored(LevelStars.Key(level), s), 0, LevelStars.Most);
    }

    /// <summary>Keeps <paramref name="stars"/> as the level's best when they beat it; true when they did.</summary>
    public bool recordStars(int level, int stars)
    {
        if (stars <= bestStars(level)) return false;
        Store.SetString(LevelStars.Key(level), ConfigNumber.Format(Math.Min(stars, LevelStars.Most)));
        return true;
    }

    /// <summary>Records that the guide of <paramref name="stage"/> was dismissed.</summary>
    public void setIsGuide(int stage) => Store.SetString("STAGE_" + ConfigNumber.Format(stage), ConfigNumber.Format(stage));

    /// <summary>Every level shows its guide every time it starts.</summary>
    public bool getIsGuide(int stage) => false;

    static int ReadInt(string key, int fallback)
    {
        var s = Store.GetString(key, "");
        if (s.Length == 0) return fallback;
        int v = ParseStored(key, s);
        return v > 0 ? v : fallback;
    }

    static int ParseStored(string key, string s) =>
        ConfigNumber.TryParse(s, out int v) ? v
            : throw new GameDataException($"the saved value of {key} is not a decimal number: \"{s}\" (settings file left as it is)");

    static void WriteInt(string key, int value) => Store.SetString(key, ConfigNumber.Format(value));
}
