using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Tests;

/// <summary>What the tiny test level does at its start; one per engine.</summary>
public sealed class TestLevelSetup
{
    public int TotalTime = 30, Goals = 3;
    public bool Icons, Words, Guide, GuideStartsMatch, WaitBeforeEnd;
    public float EndWait = 1f;
    public string? Tip;
}

/// <summary>
/// A level that the tests win or lose on a call: its world root (tagged "GAME_3D") holds the controller, a camera
/// and a light; its interface is the shared level HUD.
/// </summary>
public sealed class TestLevel : BaseScene
{
    public new const string Name = "FrameworkTestLevel";

    public int MapsBuilt, MatchesStarted;

    public static TestLevel? Current => Live.Get<TestLevel>();
    public static TestLevelSetup Setup(GameEngine engine) => engine.Services.Get(static () => new TestLevelSetup());

    protected override void Awake() => Live.Set(this);

    protected override void onStartBegin()
    {
        var s = Setup(Engine);
        totalTime = s.TotalTime;
        goalNum = s.Goals;
        showNumIcon = s.Icons;
        showNumWord = s.Words;
        guidImgShowAndStart = s.GuideStartsMatch;
        if (s.WaitBeforeEnd) { invokeShowEnd = true; showEndTime = s.EndWait; }
    }

    protected override void init3DMap() => MapsBuilt++;
    protected override void onStartGameStart() => MatchesStarted++;

    public void Reach(int goals) { currNum = goals; setGoalNum(); }
    public void Win() => checkResult();
    public void Lose() => updateResult(true);

    public static void Build(GameEngine engine)
    {
        var s = Setup(engine);
        var world = new GameObject("World") { Tag = WorldTag };
        var cam = new GameObject("Main Camera", world.Transform) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -8);
        new GameObject("Sun", world.Transform).AddComponent<Light>();
        world.AddComponent<TestLevel>();
        var hud = LevelHud.Build(engine, new LevelHudOptions { Tip = s.Tip });
        if (s.Guide)
        {
            var guide = new GameObject("Guide", hud.Transform) { Tag = GuideTag };
            guide.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
            guide.AddComponent<Image>();
        }
    }
}

/// <summary>Records every call into the native layer (passing it on to the layer it stands in front of).</summary>
public sealed class NativeRecorder : INativeClass
{
    public const string ClassName = "com.fidgetorium.framework.TzNativeBridge";
    readonly INativeClass? inner;
    public readonly List<(string Method, object?[] Args)> Calls = new();

    public NativeRecorder(INativeClass? inner) { this.inner = inner; }

    public void CallStatic(string methodName, params object?[] args)
    {
        Calls.Add((methodName, args));
        inner?.CallStatic(methodName, args);
    }

    /// <summary>The usage events sent so far: the action of common events, param1 of level events.</summary>
    public List<string> Events() => Calls.Where(c => c.Method == "Tz_logCustomEvent").Select(c =>
    {
        using var doc = System.Text.Json.JsonDocument.Parse((string)c.Args[1]!);
        var r = doc.RootElement;
        return r.GetProperty("category").GetString() == "level" ? r.GetProperty("param1").GetString()! : r.GetProperty("action").GetString()!;
    }).ToList();
}

/// <summary>Stage tables, stored progress and a driver with the test level for the framework's tests.</summary>
public static class Fw
{
    public static string Key(string suffix) => GameSettings.DefaultGameToken + suffix;

    /// <summary>A stage table; every row's scene is the test level, its stage the level number.</summary>
    public static string Stage(params int[] openIds) => Table(openIds.Select(id => Row("1", id.ToString())).ToArray());

    public static string Row(string open, string id, string gameType = "12", string stage = "1", string sence = TestLevel.Name) =>
        $"{{\"open\":\"{open}\",\"id\":\"{id}\",\"gameType\":\"{gameType}\",\"sence\":\"{sence}\",\"stage\":\"{stage}\",\"icon\":\"\"}}";

    public static string Table(params string[] rows) => "{\"Datas\":[" + string.Join(",", rows) + "]}";

    /// <summary>An installation that has started before, on <paramref name="level"/> with <paramref name="maxLevel"/> unlocked.</summary>
    public static Dictionary<string, string> Progress(int level, int maxLevel) => new()
    {
        [Key("CODE_NEW")] = "notnew",
        [Key("LEVEL")] = level.ToString(),
        [Key("MAX_LEVEL")] = maxLevel.ToString(),
    };

    /// <summary>A driver with the test level registered and <paramref name="stage"/> as the stage table (not started).</summary>
    public static GameDriver Driver(string stage, Dictionary<string, string>? settings = null, Action<TestLevelSetup>? setup = null,
        Dictionary<string, string>? tables = null, string? resources = null)
    {
        var all = new Dictionary<string, string>(tables ?? new()) { ["stage"] = stage };
        var d = new GameDriver(settings, all, null, resources);
        d.Engine.Scenes.Register(TestLevel.Name, TestLevel.Build);
        var natives = NativeClasses.Of(d.Engine);
        natives.Register(NativeRecorder.ClassName, d.Engine.Services.Get(() => new NativeRecorder(natives.Find(NativeRecorder.ClassName))));
        setup?.Invoke(TestLevel.Setup(d.Engine));
        return d;
    }

    /// <summary>Started at the menu over the frozen test level.</summary>
    public static GameDriver Menu(string stage, Dictionary<string, string>? settings = null, Action<TestLevelSetup>? setup = null) =>
        Driver(stage, settings, setup).Start();

    /// <summary>Started and playing the current level (Play pressed).</summary>
    public static GameDriver Playing(string stage, Dictionary<string, string>? settings = null, Action<TestLevelSetup>? setup = null)
    {
        var d = Menu(stage, settings, setup);
        d.Click("Button_play");
        d.Host.RunSeconds(0.2f);
        Assert.False(d.Model.isMain);
        return d;
    }

    /// <summary>Ends the running test level and waits for the result screen.</summary>
    public static void Finish(GameDriver d, bool win)
    {
        var level = TestLevel.Current!;
        if (win) level.Win(); else level.Lose();
        Assert.True(d.RunUntil(() => GameEnd.I != null && d.ActiveScene == "Comm_MatchEnd", 3f));
        d.Host.RunSeconds(0.9f); // the card has popped in
    }

    public static List<string> Events(GameDriver d) => d.Engine.Services.Find<NativeRecorder>()!.Events();

    public static UiMessage? Window() => Comm_NotDestroy.instance?.go?.GetComponent<UiMessage>();
}

/// <summary>The scene base's rules, played through the test level.</summary>
public class FrameworkLevelTests
{
    [Fact]
    public void Goal_icons_sit_66_apart_and_are_marked_as_goals_are_reached_without_being_made_twice()
    {
        using var d = Fw.Playing(Fw.Stage(1, 2), Fw.Progress(1, 1), s => { s.Icons = true; s.Goals = 3; });
        var level = TestLevel.Current!;
        var icons = GameObject.Find("goal_icon")!.Transform;
        Assert.Equal(new[] { -66f, 0f, 66f }, icons.Children.Select(c => c.LocalPosition.X));
        Assert.Equal(new[] { "icon1", "icon2", "icon3" }, icons.Children.Select(c => c.GameObject.Name));
        Assert.False(GameObject.Find("tf_goalNum")?.ActiveInHierarchy ?? false);

        level.Reach(1);
        Assert.Equal(new[] { true, false, false }, icons.Children.Select(c => c.GetChild(0).GameObject.ActiveSelf));
        level.Reach(2);
        Assert.Equal(new[] { true, true, false }, icons.Children.Select(c => c.GetChild(0).GameObject.ActiveSelf));
        Assert.Equal(3, icons.ChildCount);
        Assert.Empty(d.Faults);
    }

    [Fact]
    public void The_clock_shows_0_on_the_30th_tick_and_the_31st_tick_ends_the_match_as_a_loss()
    {
        using var d = Fw.Playing(Fw.Stage(1, 2), Fw.Progress(1, 1), s => s.TotalTime = 30);
        var time = GameObject.Find("tf_limitTime")!.GetComponent<Text>()!;
        var slider = GameObject.Find("slider_limitTime")!.GetComponent<Slider>()!;
        Assert.Equal("30s", time.Value);
        Assert.Equal(1f, slider.Value);
        Assert.True(d.RunUntil(() => time.Value == "29s", 2f)); // the first tick
        double first = d.Engine.Time.Time;
        Assert.True(d.RunUntil(() => time.Value == "0s", 40f)); // the 30th tick
        Assert.InRange(d.Engine.Time.Time - first, 28.95f, 29.05f);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(TestLevel.Name, d.ActiveScene);
        Assert.False(TestLevel.Current!.isTimeout);
        Assert.True(d.RunUntil(() => TestLevel.Current!.isTimeout, 2f)); // the 31st tick
        Assert.InRange(d.Engine.Time.Time - first, 29.95f, 30.05f);
        Assert.True(d.RunUntil(() => d.ActiveScene == "Comm_MatchEnd", 1f));
        Assert.False(d.Model.matchResult);
        Assert.Contains("fail", Fw.Events(d));
    }

    [Fact]
    public void A_wait_before_the_end_loads_the_result_half_a_second_of_game_time_later_while_the_level_is_flagged_paused()
    {
        using var d = Fw.Playing(Fw.Stage(1, 2), Fw.Progress(1, 1), s => { s.WaitBeforeEnd = true; s.EndWait = 0.5f; });
        double end = d.Engine.Time.Time;
        TestLevel.Current!.Win();
        Assert.True(d.Model.isStop);
        Assert.Equal(1f, d.Engine.Time.TimeScale); // paused by the flag only: the world still animates
        Assert.True(d.RunUntil(() => d.ActiveScene == "Comm_MatchEnd", 2f));
        Assert.InRange(d.Engine.Time.Time - end, 0.49f, 0.55f);
    }

    [Fact]
    public void With_a_tip_and_a_guide_that_starts_the_match_the_clock_waits_for_the_tap_on_the_guide()
    {
        using var d = Fw.Playing(Fw.Stage(1, 2), Fw.Progress(1, 1), s => { s.Tip = "Pop them all"; s.Guide = true; s.GuideStartsMatch = true; });
        var level = TestLevel.Current!;
        d.Host.RunSeconds(5f); // the tip has floated back to its place
        Assert.False(level.isStart);
        Assert.Equal("30s", GameObject.Find("tf_limitTime")!.GetComponent<Text>()!.Value);

        var guide = GameObject.FindWithTag(BaseScene.GuideTag)!;
        d.Host.Tap(guide.GetComponent<RectTransform>()!.GetScreenRect().Center);
        d.Host.RunSeconds(2.1f);
        Assert.False(guide.ActiveSelf);
        Assert.True(level.isStart);
        Assert.Equal("28s", GameObject.Find("tf_limitTime")!.GetComponent<Text>()!.Value);
        Assert.Equal("1", d.Settings.GetString("STAGE_1"));
    }
}
