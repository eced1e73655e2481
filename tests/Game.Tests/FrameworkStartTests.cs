/*
 * Covers what happens between launch and play: the objects and events of a start, the search for
 * an open level, the pause flags, the progress store, and the refusal of broken data. The tests of
 * working starts use Fw.Menu or Fw.Playing, which start the driver at once. The broken-data tests
 * instead pass an unstarted driver to AssertRefused, which saves the settings file's bytes, starts
 * the game and compares them afterwards. The tables of cases feed the theories, one run for each
 * row.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Tests;

/// <summary>The start of the game, the stage search, the progress store and broken data.</summary>
public class FrameworkStartTests
{
    [Fact]
    public void A_first_start_loads_everything_and_freezes_the_current_level_behind_the_menu()
    {
        using var d = Fw.Menu(Fw.Stage(1, 2, 3));
        var roots = d.Engine.Objects.Roots.Select(r => r.Name).ToList();
        // Roots are listed in order, so comparing indexes checks that the persistent objects come
        // before the bridge, the SDK manager and the menu.
        Assert.True(roots.IndexOf("Comm_NotDestroy") < roots.IndexOf(TzFrameworkBridge.ObjectName));
        Assert.True(roots.IndexOf(TzFrameworkBridge.ObjectName) < roots.IndexOf("SDKManager"));
        Assert.True(roots.IndexOf("SDKManager") < roots.IndexOf("GameMain"));

        // Only the two launch events may exist yet; the start events are sent when Play is
        // pressed.
        Assert.Equal(new[] { "createnickname", "active_user" }, Fw.Events(d));
        var calls = d.Engine.Services.Find<NativeRecorder>()!.Calls.Select(c => c.Method).ToList();
        Assert.Contains("hideSplash", calls);

        var model = d.Model;
        var level = TestLevel.Current!;
        Assert.Equal(TestLevel.Name, d.ActiveScene);
        Assert.True(model.isMain);
        Assert.True(model.isStop);
        // Time stands still behind the menu: the level has built its map but no match has begun.
        Assert.Equal(0f, d.Engine.Time.TimeScale);
        Assert.False(model.gameUI!.ActiveSelf);
        Assert.True(model.mainUI!.ActiveInHierarchy);
        Assert.Equal(Comm_Main_Game.MainUiTag, model.mainUI.Tag);
        Assert.Equal("GameMain", model.mainUI.Transform.Parent!.GameObject.Name);
        Assert.Equal(1, level.MapsBuilt);
        Assert.Equal(0, level.MatchesStarted);
        Assert.False(level.isStart);
        // The test level is built with WorldTag, so this tag shows that the framework has taken it
        // over as the current world.
        Assert.Equal(BaseScene.CurrentWorldTag, level.GameObject.Tag);
        Assert.Null(GameObject.Find("Button_list")); // nothing won yet: no level list
        Assert.Equal("Level 1", GameObject.Find("tf_level")!.GetComponent<Text>()!.Value);
        Assert.Empty(d.Faults);
    }

    [Fact]
    public void Play_starts_the_frozen_level_and_reports_a_first_start_or_a_later_start()
    {
        // The block disposes the first game before the second one starts.
        using (var d = Fw.Playing(Fw.Stage(1, 2)))
        {
            Assert.False(d.Model.mainUI!.ActiveSelf);
            Assert.Equal(1, Comm_Main_Game.gameInstance!.CurrentState);
            Assert.Equal(1, TestLevel.Current!.MatchesStarted);
            Assert.True(d.Model.gameUI!.ActiveSelf);
            Assert.Equal(1f, d.Engine.Time.TimeScale);
            Assert.Equal("Level 1", GameObject.Find("tf_stage")!.GetComponent<Text>()!.Value);
            Assert.Equal(new[] { "createnickname", "active_user", "game_first_start", "start" }, Fw.Events(d));
        }
        // Stored progress marks the installation as known: createnickname is gone and game_start
        // replaces game_first_start.
        using (var d = Fw.Playing(Fw.Stage(1, 2), Fw.Progress(2, 2)))
            Assert.Equal(new[] { "active_user", "game_start", "start" }, Fw.Events(d));
    }

    /// <summary>
    /// The stored level is 1 before each search. Asking for 3 among 1, 2, 4 moves on to 4 and
    /// stores it; asking for 2 finds it directly, so 1 remains. Asking for 7 among 3, 1, 2 runs out
    /// and falls back to 2, the last row, not to the highest id 3.
    /// </summary>
    public static TheoryData<int[], int, int, int> Searches => new()
    {
        // open ids, asked level, row found, stored level after GetNextLevel
        { new[] { 1, 2, 4 }, 3, 4, 4 },
        { new[] { 1, 2, 4 }, 2, 2, 1 }, // found at once: nothing stored
        { Enumerable.Range(1, 30).ToArray(), 99, 30, 30 },
        { new[] { 3, 1, 2 }, 7, 2, 2 }, // the last open row in file order is the last level
    };

    [Theory, MemberData(nameof(Searches))]
    public void The_stage_search_skips_closed_levels_forwards_and_falls_back_to_the_last_level(int[] open, int asked, int found, int stored)
    {
        using var d = Fw.Menu(Fw.Stage(open), Fw.Progress(1, 1));
        var model = d.Model;
        // GetNextLevel111 does the same search without storing, so it has to be checked first,
        // while the stored level is still 1.
        Assert.Equal(found, model.GetNextLevel111(asked).Id);
        Assert.Equal(1, d.User.level);
        Assert.Equal(found, model.GetNextLevel(asked).Id);
        Assert.Equal(stored, d.User.level);
        Assert.Equal(open[^1], model.maxLevel);
    }

    [Fact]
    public void Closed_rows_are_left_out_of_the_table_whatever_their_other_fields_hold()
    {
        // The second row would fail on its id and the third would clash with level 1, if closed
        // rows were read. Both "0" and an empty open field count as closed.
        var stage = Fw.Table(Fw.Row("1", "1"), Fw.Row("0", "x", "?", "?"), Fw.Row("", "1"), Fw.Row("1", "2"));
        using var d = Fw.Menu(stage);
        Assert.Equal(new[] { 1, 2 }, d.Model.stageDic.Keys);
        Assert.Empty(d.Faults);
    }

    [Fact]
    public void The_pause_flag_sets_game_time_and_the_temporary_one_leaves_it_alone()
    {
        using var d = Fw.Menu(Fw.Stage(1));
        var model = d.Model;
        // A value that neither flag would set: pausing gives 0 and resuming gives 1, so an
        // unchanged 0.5 proves that time was not touched.
        d.Engine.Time.TimeScale = 0.5f;
        model.isTemporaryStop = true;
        Assert.Equal(0.5f, d.Engine.Time.TimeScale);
        Assert.True(model.isStop);
        model.isStop = false;
        Assert.Equal(1f, d.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_progress_store_reads_defaults_for_absent_or_non_positive_values_and_guides_are_never_remembered()
    {
        using var d = Fw.Menu(Fw.Stage(1, 2));
        var user = d.User;
        Assert.Equal((1, 1, 0, "0"), (user.level, user.maxLevel, user.totalRound, user.isGuideGou));
        Assert.False(user.isNewPlayer); // the start read it once already
        Assert.Equal("notnew", d.Settings.GetString(Fw.Key("CODE_NEW")));
        Assert.Equal("Player", d.Settings.GetString(Fw.Key("PLAYNAME")));

        // The correction happens on reading: the store keeps the raw "0" while the property
        // returns 1.
        user.level = 0;
        Assert.Equal(1, user.level);
        Assert.Equal("0", d.Settings.GetString(Fw.Key("LEVEL")));
        user.maxLevel = -3;
        Assert.Equal(1, user.maxLevel);
        user.isGuideGou = "1";
        Assert.Equal("1", user.isGuideGou);
        user.isGuideGou = null!;
        Assert.Equal("0", user.isGuideGou);
        // The level number is written under its own key, yet getIsGuide still answers false, so a
        // guide shows again.
        user.setIsGuide(7);
        Assert.Equal("7", d.Settings.GetString("STAGE_7"));
        Assert.False(user.getIsGuide(7));
        var draw = Game_StaticFun.GetRandomSequence(6, 3);
        // Counting distinct numbers within 1 to 6 checks range and repetition together: a repeated
        // or outside number would leave fewer than 3.
        Assert.Equal(3, draw.Distinct().Count(n => n is >= 1 and <= 6));
    }

    /// <summary>
    /// Row numbers in the messages count from 1. A stage may appear only once per round, so the
    /// second of two equal bubble rows is the one named. Numbers must be plain decimal, which is
    /// why "0x10" is refused, and a pair count of 10 fails on range, not on format.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        // file, its text, what the message must name
        { "stage", "", "Jsons/stage is empty" },
        { "stage", "{\"Datas\":[{\"open\":\"1\",", "Jsons/stage is not valid" },
        { "stage", Fw.Table(Fw.Row("1", "1"), Fw.Row("1", "two")), "Jsons/stage, row 2: id \"two\"" },
        { "stage", Fw.Table(Fw.Row("1", "1", stage: "s")), "Jsons/stage, row 1: stage \"s\"" },
        { "stage", Fw.Table(Fw.Row("1", "1", gameType: "")), "Jsons/stage, row 1: gameType" },
        { "stage", Fw.Table(Fw.Row("1", "1"), Fw.Row("1", "1")), "row 2: level id 1 is already open in row 1" },
        { "stage", Fw.Table(Fw.Row("0", "1")), "Jsons/stage has no open level" },
        { "stage", "{\"Datas\":null}", "Jsons/stage has no list of rows" },
        { "popeverybubble", Fw.Table(BubbleRow, BubbleRow), "Jsons/popeverybubble, row 2: stage 1 round 1" },
        { "popeverybubble", "{\"Datas\":null}", "Jsons/popeverybubble has no list of rows" },
        { "popeverybubble", Fw.Table(BubbleRow.Replace("\"60\"", "\"abc\"")), "Jsons/popeverybubble, row 1: totalTime \"abc\"" },
        { "wipeglass", Fw.Table("{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"60\",\"background\":\"street\"}"), "Jsons/wipeglass, row 1: windowsNums is missing" },
        { "rolldice", Fw.Table("{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"60\",\"playType\":\"2\",\"m\":\"1\",\"n\":\"0x10\"}"), "Jsons/rolldice, row 1: n \"0x10\"" },
        { "findsame", Fw.Table("{\"stage\":\"4\",\"round\":\"2\",\"totalRound\":\"2\",\"totalTime\":\"60\",\"pairNum\":\"10\"}"), "Jsons/findsame, row 1: pairNum \"10\" is not a number of pairs from 1 to 9 (stage 4, round 2)" },
        { "findsame", Fw.Table("{\"stage\":\"4\",\"round\":\"1\",\"totalRound\":\"2\",\"totalTime\":\"60\",\"pairNum\":\"six\"}"), "Jsons/findsame, row 1: pairNum \"six\" is not a whole number (stage 4, round 1)" },
    };

    /// <summary>
    /// One valid row. Its only "60" is the total time, so replacing that text breaks exactly one
    /// field.
    /// </summary>
    const string BubbleRow = "{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"60\",\"redNum\":\"3\"}";

    [Theory, MemberData(nameof(BrokenTables))]
    public void Broken_data_shows_an_error_naming_the_file_loads_no_level_and_leaves_the_settings_file_alone(string file, string text, string named)
    {
        var tables = new Dictionary<string, string> { [file] = text };
        // For another file the stage table is valid, so the refusal can only come from the file
        // under test. For the stage case the text goes in as the stage argument, which Fw.Driver
        // writes over any stage entry in tables.
        string stage = file == "stage" ? text : Fw.Stage(1, 2);
        using var d = Fw.Driver(stage, Fw.Progress(2, 2), tables: file == "stage" ? null : tables);
        AssertRefused(d, named);
    }

    [Fact]
    public void A_missing_stage_file_is_named_in_the_message_window()
    {
        var root = Directory.CreateTempSubdirectory("fidgetorium-res-").FullName;
        try
        {
            // Copies the shipped resources except the stage table, so that nothing else can be
            // reported as missing.
            var shipped = Path.Combine(AppContext.BaseDirectory, "resources");
            foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(shipped, file);
                // The relative path has backslashes on Windows, so they are unified before the
                // comparison.
                if (rel.Replace('\\', '/') == "Jsons/stage.json") continue;
                var target = Path.Combine(root, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // Built directly because Fw.Driver supplies a stage table in any case; the test level
            // must then be registered here.
            using var d = new GameDriver(Fw.Progress(2, 2), null, null, root);
            d.Engine.Scenes.Register(TestLevel.Name, TestLevel.Build);
            AssertRefused(d, "Jsons/stage is missing");
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_stored_level_that_is_not_decimal_is_reported_and_the_settings_file_is_not_rewritten()
    {
        var settings = Fw.Progress(1, 1);
        // Starts with a digit but is not a whole number; it must be reported under its key, not
        // cut down to 3.
        settings[Fw.Key("LEVEL")] = "3a";
        using var d = Fw.Driver(Fw.Stage(1, 2), settings);
        AssertRefused(d, Fw.Key("LEVEL"));
    }

    /// <summary>
    /// Expects a driver that has not been started and whose settings file already exists. The bytes
    /// are read before Start, since a snapshot taken later would miss anything the start had
    /// written.
    /// </summary>
    static void AssertRefused(GameDriver d, string named)
    {
        var file = ((FileSettingsStore)d.Settings).FilePath;
        var before = File.ReadAllBytes(file);
        d.Start();
        var window = Fw.Window();
        Assert.NotNull(window);
        Assert.True(window!.IsShowing);
        Assert.Contains(named, window.text!.Value);
        Assert.StartsWith("LogType: ", window.headText!.Value);
        Assert.NotEqual(TestLevel.Name, d.ActiveScene);
        Assert.Null(TestLevel.Current);
        // Compares bytes, not values, so even rewriting the same settings in another layout would
        // fail.
        Assert.Equal(before, File.ReadAllBytes(file));
    }
}
