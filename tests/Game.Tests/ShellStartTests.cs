/*
 * Covers ProgressReset, first on a bare store and then under a running game, and
 * PlayLevelFromMenu, which is asked for a level before the driver starts. The reset tests compare
 * exact key sets and read the user object again afterwards. The level tests set the user's level,
 * queue the request, run the start and then look at the scene, the model and the stored level.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tests;

/// <summary>How a run starts: forgetting the progress, and playing a chosen level past the menu.</summary>
public class ShellStartTests
{
    [Fact]
    public void Reset_progress_removes_the_progress_keys_and_nothing_else()
    {
        const string token = "abc1234";
        var store = new MemorySettingsStore();
        // Progress means these four names behind the game token, and STAGE_ followed by a number.
        string[] progress = { token + "LEVEL", token + "MAX_LEVEL", token + "CODE_NEW", token + "PLAYNAME", "STAGE_3", "STAGE_12" };
        // The last three are near misses: another token's LEVEL, the prefix in lower case, and
        // STAGE_ that is not at the start of the key.
        string[] kept = { ShellSettings.SoundKey, ShellSettings.VibrationKey, WindowMemory.Key, GameSettings.GameTokenKey, "xyz9999LEVEL", "stage_3", "MY_STAGE_1" };
        foreach (var k in progress.Concat(kept)) store.SetString(k, "1");

        var removed = ProgressReset.Run(store, token);

        // The comparison is by position, so Run must also report the removed keys in ordinal
        // order.
        Assert.Equal(progress.Order(StringComparer.Ordinal), removed);
        Assert.Equal(kept.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void After_a_reset_the_game_starts_as_a_first_start()
    {
        // Sound is stored as off so that its survival can be told from a default of on.
        var settings = new Dictionary<string, string> { [ShellSettings.SoundKey] = "0" };
        using var game = new ShellGame(settings);
        var user = game.Driver.User;
        user.level = 2;
        user.maxLevel = 2;
        _ = user.isNewPlayer; // marks the installation as not new

        ProgressReset.Run(game.Driver.Settings, GameUserInfo.GAME_TOKEN);

        // The same user object is asked again, so its values must come from the store and not from
        // a copy taken before the reset.
        Assert.Equal(1, user.level);
        Assert.Equal(1, user.maxLevel);
        Assert.True(user.isNewPlayer);
        Assert.Equal("0", game.Driver.Settings.GetString(ShellSettings.SoundKey));
    }

    [Fact]
    public void A_chosen_level_is_played_on_the_first_frame_the_menu_exists()
    {
        using var game = new ShellGame();
        game.Driver.User.level = 2;
        int started = 0;
        string? sceneAtStart = null;
        // The request is made before any scene exists and has to wait; the callback notes how
        // often it ran and which scene was active by then.
        game.Shell.PlayLevelFromMenu(() => { started++; sceneAtStart = game.Engine.Scenes.ActiveScene; });

        game.Driver.Start(1f);

        Assert.Equal(1, started);
        Assert.Equal(ShellGame.Level2, sceneAtStart);
        Assert.Equal(ShellGame.Level2, game.Driver.ActiveScene);
        Assert.False(game.Model.isMain);
        Assert.True(game.Shell.LevelRunning);
        Assert.Equal(2, game.Driver.User.level);
        Assert.Empty(game.Driver.Faults);
    }

    [Fact]
    public void A_chosen_level_past_the_last_one_plays_the_last_level()
    {
        using var game = new ShellGame();
        // Only two levels exist here, so 9 is brought down to 2, and the stored level is corrected
        // along with the scene.
        game.Driver.User.level = 9;
        game.Shell.PlayLevelFromMenu();
        game.Driver.Start(1f);
        Assert.Equal(ShellGame.Level2, game.Driver.ActiveScene);
        Assert.Equal(2, game.Driver.User.level);
        Assert.True(game.Shell.LevelRunning);
    }
}
