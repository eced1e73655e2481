/*
 * Plays whole paths through the game: from the menu to the level list and into a level, and from a
 * finished level on to another, to the same one or back to the menu. Each test takes a GameDriver
 * from the Fw helpers or from List, acts by clicks, taps or direct calls, steps the host so the
 * game can react, and then reads scene objects, stored progress or the recorded usage events.
 * Tiles works only once List has opened the list scene, because it reads the grid through
 * ItemManager.I.
 */
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Tests;

/// <summary>The level list, the result screen and the way back to the menu, played with the pointer.</summary>
public class FrameworkFlowTests
{
    /// <summary>
    /// Opens the list scene over open levels 1 to levels and hands the running driver to the
    /// caller, who disposes it. The two extra frames after the scene becomes active let the list
    /// finish its start before a test reads it.
    /// </summary>
    static GameDriver List(int levels, int current, int unlocked)
    {
        var d = Fw.Menu(Fw.Stage(Enumerable.Range(1, levels).ToArray()), Fw.Progress(current, unlocked));
        d.Click("Button_list");
        Assert.True(d.RunUntil(() => d.ActiveScene == "Comm_Select", 1f));
        d.Host.Step(2);
        return d;
    }

    /// <summary>
    /// Flattens the rows into one list in reading order, so with the tables of List index i is
    /// level i + 1.
    /// </summary>
    static List<GameObject> Tiles() => ItemManager.I!.Parent!.Transform.Children
        .SelectMany(r => r.Children).Select(t => t.GameObject).ToList();

    [Fact]
    public void Five_levels_make_three_rows_the_last_with_one_tile_and_the_locks_follow_progress()
    {
        using var d = List(5, 2, 3);
        Assert.False(d.Model.mainUI!.ActiveSelf);
        var rows = ItemManager.I!.Parent!.Transform.Children;
        Assert.Equal(new[] { 2, 2, 1 }, rows.Select(r => r.ChildCount));
        var tiles = Tiles();
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 3", "Level 4", "Level 5" },
            tiles.Select(t => t.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value));
        // Child 1 of a tile is its lock. With 3 levels unlocked it is off for indexes 0 to 2 and
        // on for 3 and 4.
        Assert.Equal(new[] { false, false, false, true, true }, tiles.Select(t => t.Transform.GetChild(1).GameObject.ActiveSelf));
        // Positions are local to the row, so the two columns lie 230 apart whichever row is read.
        Assert.Equal(new[] { -100f, 130f }, rows[0].Children.Select(t => t.LocalPosition.X));
        Assert.NotNull(tiles[1].Transform.Find("Current")); // the current level stands out
        Assert.Null(tiles[0].Transform.Find("Current"));
        Assert.Empty(d.Faults);
    }

    [Fact]
    public void Two_taps_on_the_list_button_within_a_second_open_the_list_once()
    {
        using var d = Fw.Menu(Fw.Stage(1, 2, 3), Fw.Progress(1, 2));
        // Starting the menu has loaded scenes already, so only the difference from this count
        // belongs to the taps.
        int loads = d.Engine.Scenes.LoadCount;
        var menu = Comm_Main_Game.gameInstance!;
        // Both calls run without a frame between them, so no game time passes and the second falls
        // inside the one-second lock.
        menu.clickSelectList();
        menu.clickSelectList();
        d.Host.Step(2);
        Assert.Equal(loads + 1, d.Engine.Scenes.LoadCount);
        Assert.Equal("Comm_Select", d.ActiveScene);
    }

    /// <summary>
    /// The distance is in screen pixels: 3 still counts as a tap, 10 is a drag. The limit lies
    /// somewhere between the two.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(10f, false)]
    public void A_press_that_moves_scrolls_the_grid_instead_of_starting_the_level(float move, bool starts)
    {
        using var d = List(5, 1, 5);
        var grid = ItemManager.I!.tf!;
        var at = Tiles()[0].GetComponent<RectTransform>()!.GetScreenRect().Center;
        d.Host.Press(at);
        // The press gets frames of its own before the pointer moves; otherwise press, move and
        // release would fall into one frame and there would be no drag to tell from a tap.
        d.Host.Step(2);
        d.Host.MoveTo(at + new Vector2(0, move));
        d.Host.Step(2);
        d.Host.Release();
        d.Host.Step(3);
        // LocalPosition is in canvas units, so it is multiplied by the canvas scale to compare
        // with the pointer's pixels: a move of 10 must shift the grid by 10 on screen, and a tap
        // must not shift it.
        Assert.Equal(starts ? 0f : move, grid.LocalPosition.Y * d.Engine.Screen.CanvasScale, 0.01f);
        Assert.Equal(starts, d.ActiveScene == TestLevel.Name);
        if (starts) Assert.False(d.Model.isMain);
    }

    [Fact]
    public void An_open_settings_panel_draws_above_everything_of_the_menu_its_own_button_and_the_key_bar_too()
    {
        using var d = Fw.Menu(Fw.Stage(1, 2), Fw.Progress(1, 2));
        d.Click("Button_settings");
        d.Host.Step(2);
        Assert.True(GameObject.Find("SettingsPanel")!.ActiveInHierarchy);
        // The draw list is in paint order: a later command covers an earlier one. Text that
        // belongs under the panel must therefore not occur after the panel's first row.
        var list = new CanvasDrawList();
        d.Engine.UI.BuildDrawList(list);
        var texts = list.Commands.Where(c => c.Kind == CanvasCommandKind.Text).Select(c => c.Text!).ToList();
        int panelStart = texts.IndexOf("Sound"); // the panel's first row, after its dim layer and its header
        // IndexOf gives -1 when the row is missing, so this also proves that the panel was drawn,
        // and that other text came before it.
        Assert.True(panelStart > 0);
        var after = texts.Skip(panelStart).ToList();
        Assert.DoesNotContain(after, t => t.StartsWith("F11", StringComparison.Ordinal)); // the key bar
        Assert.DoesNotContain("Settings", after); // the menu's Settings button
        Assert.DoesNotContain("Levels", after);
        Assert.DoesNotContain("Play", after);
    }

    [Fact]
    public void A_locked_tile_does_nothing_and_an_open_one_stores_its_level_and_starts_it()
    {
        // Level 2 is the highest unlocked, so index 3 (Level 4) is locked and index 1 (Level 2) is
        // open.
        using var d = List(5, 1, 2);
        var tiles = Tiles();
        // Taken before the tap, because the shake moves the tile and the test later checks that it
        // returns exactly here.
        var rest = tiles[3].Transform.LocalPosition;
        d.Host.Tap(tiles[3].GetComponent<RectTransform>()!.GetScreenRect().Center);
        d.Host.Step(3);
        Assert.Equal("Comm_Select", d.ActiveScene);
        Assert.Equal(1, d.User.level);
        // It says no: a small shake, and a hint of what unlocks it.
        Assert.True(MathF.Abs(tiles[3].GetComponent<TileShake>()!.Offset) > 1f, "the locked tile shakes");
        var hint = GameObject.Find("LockedHint")!;
        Assert.True(hint.ActiveSelf);
        Assert.Equal("Win Level 3 to unlock Level 4", hint.GetComponent<ListHint>()!.text!.Value);
        // Long enough for both the shake and the hint to run out.
        d.Host.RunSeconds(2.5f);
        Assert.Equal(rest, tiles[3].Transform.LocalPosition); // back in its place
        Assert.False(hint.ActiveSelf);

        d.Host.Tap(tiles[1].GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.True(d.RunUntil(() => TestLevel.Current is { isStart: true }, 2f));
        Assert.Equal(2, d.User.level);
        Assert.Equal("Level 2", GameObject.Find("tf_stage")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Winning_unlocks_the_next_level_once_reporting_validuser_the_first_time()
    {
        // Without stored progress the game begins on level 1 with only that level unlocked, so the
        // first win must raise maxLevel from 1 to 2.
        using var d = Fw.Playing(Fw.Stage(1, 2, 3));
        Fw.Finish(d, win: true);
        Assert.Equal(2, d.User.maxLevel);
        Assert.True(GameObject.Find("WinPanel")!.ActiveInHierarchy);
        Assert.Null(GameObject.Find("LossPanel"));
        Assert.True(GameObject.Find("xia")!.ActiveInHierarchy);
        Assert.Equal(Vector3.One, GameObject.Find("GameEnd")!.Transform.LocalScale);
        Assert.Equal(1f, d.Engine.Time.TimeScale);
        Assert.Single(Fw.Events(d), "validuser");
        Assert.Contains("success", Fw.Events(d));

        d.Click("Button_home"); // back to the menu over level 1, then win level 1 again
        // The scene change takes several frames; the wait ends only when the menu is up and a
        // level is loaded behind it.
        Assert.True(d.RunUntil(() => d.Model.isMain && TestLevel.Current != null && d.Model.mainUI!.ActiveInHierarchy, 2f));
        Assert.Contains("back", Fw.Events(d));
        Assert.NotNull(GameObject.Find("Button_list"));
        d.Click("Button_play");
        d.Host.RunSeconds(0.2f);
        Fw.Finish(d, win: true);
        Assert.Equal(2, d.User.maxLevel);
        // The event list covers the whole run, so one entry here means that the second win of
        // level 1 added none.
        Assert.Single(Fw.Events(d), "validuser");
    }

    [Fact]
    public void Next_after_the_last_level_starts_over_at_level_1()
    {
        // Level 3 is the last row and already the highest unlocked, so the win has nothing further
        // to open and maxLevel stays 3.
        using var d = Fw.Playing(Fw.Stage(1, 2, 3), Fw.Progress(3, 3));
        Fw.Finish(d, win: true);
        Assert.Equal(3, d.User.maxLevel);
        d.Click("Button_next");
        Assert.True(d.RunUntil(() => TestLevel.Current is { isStart: true }, 2f));
        Assert.Equal(1, d.User.level);
        Assert.Contains("next", Fw.Events(d));
    }

    [Fact]
    public void Skip_after_a_loss_moves_on_without_unlocking_and_retry_plays_the_level_again()
    {
        // Level 3 is missing from the table, so a skip from level 2 has to search past it.
        using var d = Fw.Playing(Fw.Stage(1, 2, 4, 5), Fw.Progress(2, 2));
        Fw.Finish(d, win: false);
        Assert.True(GameObject.Find("LossPanel")!.ActiveInHierarchy);
        Assert.Null(GameObject.Find("xia"));
        d.Click("Button_retry");
        Assert.True(d.RunUntil(() => TestLevel.Current is { isStart: true }, 2f));
        Assert.Equal(2, d.User.level);

        Fw.Finish(d, win: false);
        d.Click("Button_skip");
        Assert.True(d.RunUntil(() => TestLevel.Current is { isStart: true }, 2f));
        Assert.Equal(4, d.User.level); // level 3 is closed: the search moved on
        Assert.Equal(2, d.User.maxLevel);
        var events = Fw.Events(d);
        // Two losses were played, one before the retry and one before the skip, and each reports
        // its own fail.
        Assert.Equal(2, events.Count(e => e == "fail"));
        Assert.Contains("retry", events);
        Assert.Contains("skip", events);
    }
}
