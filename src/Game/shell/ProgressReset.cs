
namespace Fidgetorium.Game.Shell;

/// <summary>Forgets the player's progress (--reset-progress) and nothing else: preferences and window memory stay.</summary>
public static class ProgressReset
{
    public const string GuidePrefix = "STAGE_";

    /// <summary>The progress keys: every key that starts with the game token, and every guide flag "STAGE_" + n.</summary>
    public static bool IsProgressKey(string key, string gameToken) =>
        (gameToken.Length > 0 && key.StartsWith(gameToken, StringComparison.Ordinal)) || key.StartsWith(GuidePrefix, StringComparison.Ordinal);

    /// <summary>Deletes the progress keys from <paramref name="store"/>; returns the keys removed, in order.</summary>
    public static IReadOnlyList<string> Run(ISettingsStore store, string gameToken)
    {
        var doomed = store.Keys.Where(k => IsProgressKey(k, gameToken)).Order(StringComparer.Ordinal).ToList();
        foreach (var key in doomed) store.DeleteKey(key);
        return doomed;
    }
}
