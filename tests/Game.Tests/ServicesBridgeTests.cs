/*
 * Plays the native bridge, the ads facade, the splash and the house videos without a window and
 * judges them by their effects: lines in the events file, log entries, scene objects and what a
 * raycast hits. A test usually makes its own ServicesRig, whose constructor has already run one
 * frame and, unless told otherwise, hidden the splash and waited out its fade. After that, frames
 * pass only when the test asks for them through Step, RunSeconds, a tap or a click, so a test can
 * tell what happens inside a call from what happens a frame later. Many tests end on an empty
 * fault list, because an error inside a frame shows up there.
 */
using System.Text.Json;
using Fidgetorium.Game.Kit;
using Fidgetorium.Game.Scenes.Sandbox;
using Fidgetorium.Game.Services;
using Fidgetorium.Game.Services.Desktop;

namespace Fidgetorium.Game.Tests;

/// <summary>The native bridge and the desktop native layer: usage events on disk, callbacks, splash, videos.</summary>
public class ServicesBridgeTests
{
    /// <summary>
    /// The order counts: the array is compared with the property names as they stand in the line.
    /// The first six belong to strings, the last two to booleans.
    /// </summary>
    static readonly string[] Members = { "category", "action", "param1", "param2", "param3", "type", "isPf", "isAd" };

    /// <summary>
    /// Reads the file afresh on each call. Parse throws on a line that is not complete JSON, so a
    /// broken line fails the test here. Clone frees the element from its JsonDocument.
    /// </summary>
    static JsonElement[] Lines(GameDriver d) =>
        File.ReadAllLines(d.Paths.EventsFile).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Usage_events_are_one_json_line_each_with_eight_members_in_order_six_strings_then_two_booleans()
    {
        // The level comes back as text in the action of a game event, "4" here; common and
        // impression events put their own name there instead.
        using var rig = new ServicesRig(level: 4);
        rig.Sdk.sendGameActEvent("next");
        rig.Sdk.sendCommActEvent("active_user");
        rig.Sdk.sendRealizaEvent("int_ad");

        // The raw text is needed for the line end: ReadAllLines gives the same lines whether or
        // not the last one is closed.
        var text = File.ReadAllText(rig.Driver.Paths.EventsFile);
        Assert.EndsWith("\n", text);
        var lines = Lines(rig.Driver);
        Assert.Equal(3, lines.Length);
        foreach (var e in lines)
        {
            Assert.Equal(Members, e.EnumerateObject().Select(p => p.Name).ToArray());
            Assert.All(e.EnumerateObject().Take(6), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
            Assert.Equal(JsonValueKind.True, e.GetProperty("isPf").ValueKind);
        }
        // (category, action, param1, type, isAd) of a game, a common and an impression event
        var expected = new[] { ("level", "4", "next", "act", false), ("", "active_user", "", "act", true), ("", "int_ad", "", "realiza", true) };
        // Tuples compare by value, so one equality covers the five members of all three events and
        // the order in which they were written.
        var actual = lines.Select(e => (e.GetProperty("category").GetString()!, e.GetProperty("action").GetString()!, e.GetProperty("param1").GetString()!,
            e.GetProperty("type").GetString()!, e.GetProperty("isAd").GetBoolean())).ToArray();
        Assert.Equal(expected, actual);
        Assert.All(lines, e => Assert.Equal("", e.GetProperty("param2").GetString()));
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void Start_and_success_carry_the_time_stamp_and_the_play_time_a_success_without_start_counts_from_zero()
    {
        using var rig = new ServicesRig(level: 2);
        rig.Sdk.sendGameActEvent("success"); // no "start" yet: the play time is counted from 0
        // Taken after the first "success", so that before and after enclose only the "start" and
        // the second "success".
        long before = SDKManager.GetTimeStamp();
        rig.Sdk.sendGameActEvent("start");
        rig.Sdk.sendGameActEvent("success");
        long after = SDKManager.GetTimeStamp();

        var e = Lines(rig.Driver);
        string P(int i, string m) => e[i].GetProperty(m).GetString()!;
        // param2 is the time stamp and param3 the play time, stamp minus start. With a start of 0
        // the two texts are the same.
        Assert.Equal(P(0, "param2"), P(0, "param3"));
        long start = long.Parse(P(1, "param2"));
        Assert.InRange(start, before, after);
        Assert.Equal("", P(1, "param3"));
        long success = long.Parse(P(2, "param2"));
        Assert.Equal(success - start, long.Parse(P(2, "param3")));
        // The calls follow each other directly, so the difference is 0, or 1 when the clock ticks
        // between them: a start of 1000 and a success of 1001 give "1".
        Assert.InRange(long.Parse(P(2, "param3")), 0, 1);
    }

    [Fact]
    public void The_events_file_makes_its_folder_refuses_broken_lines_and_a_failing_disk_costs_one_warning()
    {
        using var rig = new ServicesRig();
        var root = rig.Driver.Paths.DataDir;
        // Neither "a" nor "b" exists yet, so Append has to make both folders before it can write.
        var nested = new EventsFile(Path.Combine(root, "a", "b", "events.jsonl"), rig.Engine.Log);
        Assert.True(nested.Append("{\"x\":1}"));
        Assert.Equal(new[] { "{\"x\":1}" }, File.ReadAllLines(nested.Path));
        // A line break inside the text would make two lines of one event. Append answers false,
        // and the count below shows that nothing was added.
        Assert.False(nested.Append("{\"x\":\n1}"));
        Assert.Single(File.ReadAllLines(nested.Path));

        // A file already holds the name the folder would need, so the folder cannot be made and
        // each append fails on any platform.
        File.WriteAllText(Path.Combine(root, "blocker"), "a file where a folder should be");
        var broken = new EventsFile(Path.Combine(root, "blocker", "events.jsonl"), rig.Engine.Log);
        // Counted as a difference, since the rig may have logged warnings before. Two failed
        // appends add one warning: the second failure is only reported by its return value.
        int warnings = rig.Warnings.Count();
        Assert.False(broken.Append("{}"));
        Assert.False(broken.Append("{}"));
        Assert.Equal(warnings + 1, rig.Warnings.Count());
        Assert.Empty(rig.Driver.Faults);
        rig.Host.Step(); // the game goes on
    }

    /// <summary>
    /// Only a first character from 1 to 3 counts as a head; the content is all that follows, blanks
    /// included. "1" therefore gives an empty content, while a refused message such as "4abc" gives
    /// head 0 and a null content.
    /// </summary>
    [Theory]
    [InlineData("2abc", 2, "abc")]
    [InlineData("4abc", 0, null)]
    [InlineData("1", 1, "")]
    [InlineData("3 guest", 3, " guest")]
    [InlineData("0abc", 0, null)]
    [InlineData("a1", 0, null)]
    [InlineData("", 0, null)]
    [InlineData(null, 0, null)]
    public void Message_head_and_content(string? msg, int head, string? content)
    {
        Assert.Equal(head, TzFrameworkBridge.getHeadFromMsg(msg));
        Assert.Equal(content, TzFrameworkBridge.getContentFromMsg(msg));
    }

    [Fact]
    public void Guest_login_is_answered_one_frame_later_with_a_guest_id_and_enlarges_btn2()
    {
        using var rig = new ServicesRig();
        rig.Sdk.login();
        Assert.Equal(Vector3.One, rig.Btn2.Transform.LocalScale); // never inside the call
        // The answer waits in a queue that the next frame empties, so callers can rely on login
        // returning before its callback runs.
        Assert.Equal(1, rig.Native.PendingAnswers);
        rig.Host.Step();
        Assert.Equal(new Vector3(5, 5, 5), rig.Btn2.Transform.LocalScale);
        Assert.Equal(0, rig.Native.PendingAnswers);
        // Single also fails on a second match, so this proves that one login brought one answer.
        var content = rig.Log.Select(e => e.Message).Single(m => m.StartsWith("guest login head 1, content ", StringComparison.Ordinal));
        var id = content["guest login head 1, content ".Length..];
        Assert.Matches("^guest-[0-9a-f]{4}$", id);

        // The same guest next time.
        rig.Sdk.login();
        rig.Host.Step();
        // Both entries must match to the last character, so a new id for the second login would
        // leave the count at 1.
        Assert.Equal(2, rig.Log.Count(e => e.Message == "guest login head 1, content " + id));
    }

    [Fact]
    public void A_login_asked_for_inside_a_frame_is_answered_after_the_next_frame()
    {
        using var rig = new ServicesRig();
        var asker = new GameObject("asker").AddComponent<LoginOnce>();
        rig.Host.Step(); // asker's update asks
        Assert.True(asker.Asked);
        Assert.Equal(Vector3.One, rig.Btn2.Transform.LocalScale);
        rig.Host.Step();
        Assert.Equal(new Vector3(5, 5, 5), rig.Btn2.Transform.LocalScale);
    }

    /// <summary>
    /// Asks from inside Update, where the test body cannot be: that one runs between frames.
    /// </summary>
    sealed class LoginOnce : Component
    {
        public bool Asked;
        protected override void Update()
        {
            // Without this guard each later frame would ask again, and the test could not tell
            // which request was answered.
            if (Asked) return;
            Asked = true;
            SDKManager.instance.login();
        }
    }

    [Fact]
    public void Callbacks_and_native_names_outside_the_contract_are_refused_or_ignored_with_the_right_log_level()
    {
        using var rig = new ServicesRig();
        // An unknown callback name gives false and one fault. That fault stays in the list, which
        // is why the test ends on Single and not on Empty.
        Assert.False(TzFrameworkBridge.SendMessage("onSomethingElse", "1x"));
        var error = Assert.Single(rig.Driver.Faults);
        Assert.Contains("onSomethingElse", error.Message);

        // An empty success message changes nothing.
        Assert.True(TzFrameworkBridge.SendMessage("onGuestLoginSuccess", ""));
        Assert.Equal(Vector3.One, rig.Btn2.Transform.LocalScale);

        // Baseline for the four bridge calls below, which should leave one plain log entry each
        // and no warning in their place.
        int infos = rig.Log.Count(e => e.Type == LogType.Log);
        rig.Bridge.setTip("hello");
        rig.Bridge.loading(0.5);
        rig.Bridge.showTextInfo(true);
        rig.Bridge.loadStorePageWithAppID("1", "com.example");
        Assert.Equal(infos + 4, rig.Log.Count(e => e.Type == LogType.Log));
        // An unknown native name is milder than an unknown callback: it leaves a warning and adds
        // no fault.
        rig.Native.CallStatic("Tz_noSuchMethod");
        Assert.Contains(rig.Warnings, w => w.Contains("Tz_noSuchMethod"));
        // A text stands where Place takes a number, so no window may come of the call.
        rig.Native.CallStatic("Tz_addWindowVideo", "left", 0f, 1f);
        Assert.Null(rig.Native.Window);
        Assert.Single(rig.Driver.Faults); // still only the refused callback
    }

    [Fact]
    public void The_splash_takes_presses_until_hideSplash_then_fades_out()
    {
        using var rig = new ServicesRig(hideSplash: false);
        var centre = new Vector2(rig.Engine.Screen.Width / 2f, rig.Engine.Screen.Height / 2f);
        var splash = GameObject.Find("Splash")!;
        Assert.Equal(SplashScreen.CanvasOrder, splash.GetComponent<Canvas>()!.SortingOrder);
        // The topmost hit under the centre belongs to the splash's own tree, which is what keeps
        // presses from whatever lies below.
        Assert.Same(splash, rig.Engine.UI.Raycast(centre)?.Transform.Root.GameObject);
        rig.Host.RunSeconds(1f);
        Assert.NotNull(GameObject.Find("Splash")); // stays until the game hides it

        rig.Sdk.hideSplash();
        // No frame has run since hideSplash, so the raycast must be let through by the call itself
        // and not by the fade.
        Assert.Null(rig.Engine.UI.Raycast(centre)); // presses pass at once
        rig.Host.RunSeconds(SplashScreen.FadeSeconds * 0.5f);
        var alpha = splash.GetComponent<CanvasGroup>()!.Alpha;
        // Half of the fade has passed, so alpha should be near 0.5; the wide range allows for
        // frame steps and the shape of the curve.
        Assert.InRange(alpha, 0.2f, 0.8f);
        rig.Host.RunSeconds(SplashScreen.FadeSeconds * 0.5f + 0.05f);
        Assert.Null(GameObject.Find("Splash"));
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_developer_scene_opened_directly_has_no_splash_over_it()
    {
        // Uses the bare driver because the rig's constructor would already have hidden the splash.
        using var d = new GameDriver();
        Assert.NotNull(GameObject.Find("Splash"));
        d.Engine.Scenes.LoadImmediately(SandboxScene.Name);
        d.Host.Step();
        Assert.Null(GameObject.Find("Splash"));
    }

    [Fact]
    public void The_full_screen_video_shows_skip_after_two_seconds_and_ends_by_itself()
    {
        using var rig = new ServicesRig();
        rig.Engine.Time.TimeScale = 0f; // the game stands still; the video runs in real time
        TzFrameworkBridge.instance.playFullScreenVideo();
        var video = rig.Native.Video!;
        Assert.Equal(HouseOverlay.CanvasOrder, video.GetComponent<Canvas>()!.SortingOrder);
        TzFrameworkBridge.instance.playFullScreenVideo(); // one at a time
        Assert.Single(rig.Engine.Objects.Roots, go => go.Name == "HouseVideo");

        // The three runs add up: 0.2 s before the skip time, then 0.2 s after it, then on to 0.2 s
        // past VideoSeconds. The margins keep the checks clear of single frame steps.
        rig.Host.RunSeconds(HouseOverlay.SkipAfterSeconds - 0.2f);
        Assert.False(video.CloseButton!.GameObject.ActiveInHierarchy);
        rig.Host.RunSeconds(0.4f);
        Assert.True(video.CloseButton.GameObject.ActiveInHierarchy);
        rig.Host.RunSeconds(HouseOverlay.VideoSeconds - HouseOverlay.SkipAfterSeconds);
        Assert.True(video.IsClosed && video.Finished);
        // The native layer lets go of the video as it closes, while the object itself may live a
        // little longer; hence the extra 0.3 s before IsAlive is checked.
        Assert.Null(rig.Native.Video);
        rig.Host.RunSeconds(0.3f);
        Assert.False(video.IsAlive);

        // Skipped with its button.
        TzFrameworkBridge.instance.playFullScreenVideo();
        var second = rig.Native.Video!;
        rig.Host.RunSeconds(HouseOverlay.SkipAfterSeconds + 0.4f);
        rig.Driver.Click("Skip");
        Assert.True(second.IsClosed);
        // Finished separates a video watched to its end from one that was skipped; IsClosed is
        // true for both.
        Assert.False(second.Finished);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void Overlays_keep_presses_from_the_level_the_windowed_one_only_over_its_frame()
    {
        using var rig = new ServicesRig();
        rig.Engine.Scenes.LoadImmediately(SandboxScene.Name);
        var ball = GameObject.Find("Ball")!;
        var pusher = GameObject.Find("World")!.GetComponent<BallPusher>()!;
        rig.Host.RunSeconds(1.5f);

        TzFrameworkBridge.instance.playFullScreenVideo();
        rig.Host.Step();
        rig.Host.TapOn(ball);
        Assert.Equal(0, pusher.Pushes);
        Assert.True(rig.Engine.Gestures.Enabled); // given back when the finger lifts
        // Runs past the video's end, so that the same tap now reaches the ball and shows that only
        // the overlay had held it back.
        rig.Host.RunSeconds(HouseOverlay.VideoSeconds + 0.5f);
        rig.Host.TapOn(ball);
        Assert.Equal(1, pusher.Pushes);

        // A windowed video over the ball: a press on its frame is its own, a press beside it is the level's.
        var p = rig.Host.ScreenPointOf(ball);
        // Screen pixels become canvas units, which Place expects: at a scale of 2, a ball at 600
        // pixels is at 300, and the frame is placed at 240. Starting 60 units lower makes the
        // frame cover the ball, as Contains confirms.
        float canvasY = p.Y / rig.Engine.Screen.CanvasScale;
        SDKManager.instance.showVideo(1);
        rig.Native.Window!.Place(0, canvasY - 60, 0.7f);
        rig.Host.Step();
        Assert.True(rig.Native.Window.Frame!.Contains(p));
        rig.Host.Tap(p);
        Assert.Equal(1, pusher.Pushes);
        SDKManager.instance.closeVideo();
        rig.Host.Step();
        Assert.Null(rig.Native.Window);
        rig.Host.RunSeconds(1.5f);
        rig.Host.TapOn(ball);
        Assert.Equal(2, pusher.Pushes);
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// Type 0 sits 80 canvas units above the bottom edge, type 1 right on it.
    /// </summary>
    [Theory]
    [InlineData(0, 80f)]
    [InlineData(1, 0f)]
    public void The_windowed_video_sits_at_its_place_and_its_cross_removes_it(int type, float y)
    {
        using var rig = new ServicesRig();
        SDKManager.instance.showVideo(type);
        rig.Host.Step();
        var window = rig.Native.Window!;
        var rect = window.Frame!.GetScreenRect();
        float unit = rig.Engine.Screen.CanvasScale;
        // Canvas units times the scale give pixels, so 80 units at a scale of 2 would be 160. The
        // last argument is a tolerance of one pixel.
        Assert.Equal(y * unit, rect.YMin, 1f);
        Assert.Equal(WindowPromo.FrameSize.X * 0.7f * unit, rect.Width, 1f);
        Assert.Equal(rig.Engine.Screen.Width / 2f, rect.Center.X, 1f);

        rig.Host.RunSeconds(WindowPromo.LoopSeconds * 1.5f); // it loops until removed
        Assert.True(window.IsAlive);
        rig.Host.Tap(window.CloseButton!.RectTransform.GetScreenRect().Center);
        // The reference is gone with the tap; the object is only checked for after the next frame.
        Assert.Null(rig.Native.Window);
        rig.Host.Step();
        Assert.False(window.IsAlive);
    }

    [Fact]
    public void Closing_the_ads_panel_hides_it_and_brings_up_the_windowed_video_at_the_bottom()
    {
        using var rig = new ServicesRig();
        var canvas = new GameObject("PanelCanvas").AddComponent<Canvas>();
        var panel = Ui.Widget<Image>("AdsPanel", canvas.Transform, Ui.Centre, Vector2.Zero, new Vector2(400, 300));
        var close = Ui.Widget<Image>("PanelClose", panel.Transform, Ui.TopRight, new Vector2(-40, -40), new Vector2(60, 60)).GameObject.AddComponent<Button>();
        var ads = panel.GameObject.AddComponent<AdsPanel>();
        ads.closeButton = close;
        rig.Host.Step();
        rig.Driver.Click("PanelClose");
        Assert.False(panel.GameObject.ActiveSelf);
        // The bottom edge at 0 is the place of a type 1 video in the test above.
        Assert.Equal(0f, rig.Native.Window!.Frame!.GetScreenRect().YMin, 1f);
    }
}
