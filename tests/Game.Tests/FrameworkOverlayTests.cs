/*
 * Checks two overlays: the message window fed by the engine's log and by MessageBox, and the white
 * flash over the game interface. Most tests start the menu through Fw, raise a message, step two
 * frames so the window can pick it up, and read the window through Fw.Window. MessageBox holds
 * static state that the window displays, so a newer message can already be stored there while the
 * window still shows the older one. The damaged-file test builds its host and store by hand,
 * because the error has to occur before any scene exists.
 */
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Tests;

/// <summary>The message window that shows every logged error, and the white flash between rounds.</summary>
public class FrameworkOverlayTests
{
    /// <summary>
    /// Looks the button up by its path, hidden or not; callers rely on that to read ActiveSelf as
    /// false.
    /// </summary>
    static Button Shown(UiMessage w, string name) => w.messageBox!.Transform.Find("Buttons/" + name)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void Plain_lines_and_warnings_open_nothing_and_an_error_opens_one_window_that_keeps_its_texts_until_ok()
    {
        using var d = Fw.Menu(Fw.Stage(1, 2));
        d.Engine.Log.Info("just saying");
        d.Engine.Log.Warning("careful");
        d.Host.Step(2);
        // The window is made on demand: until the first error there is none to find.
        Assert.Null(Fw.Window());

        d.Engine.Log.Error("first fault");
        d.Host.Step(2);
        var w = Fw.Window()!;
        Assert.True(w.IsShowing);
        Assert.True(w.panel!.ActiveSelf);
        Assert.Equal("LogType: Error", w.headText!.Value);
        Assert.Equal("logString:first fault", w.text!.Value);
        Assert.StartsWith("stackTrace: ", w.stackTrace!.Value);
        Assert.Equal(new[] { true, true, false }, new[] { "ok", "cancel", "retry" }.Select(n => Shown(w, n).GameObject.ActiveSelf));

        // An error during an open window replaces the text stored in MessageBox, but neither the
        // displayed text nor the number of windows changes.
        d.Engine.Log.Error("second fault");
        d.Host.Step(2);
        Assert.Equal("logString:second fault", MessageBox.text);
        Assert.Equal("logString:first fault", w.text.Value);
        Assert.Single(Comm_NotDestroy.instance!.goTransform!.Children);

        d.Click("ok");
        Assert.False(w.IsShowing);
        Assert.False(MessageBox.state);
        d.Engine.Log.Error("third fault");
        d.Host.Step(2);
        Assert.True(w.IsShowing);
        Assert.Equal("logString:third fault", w.text.Value);
        // Closing only hides the window; the next error reuses the same component.
        Assert.Same(w, Fw.Window());
    }

    /// <summary>
    /// A settings file damaged before the start is found before the message window exists; the window still shows it
    /// (with the file and its kept copy), and the game writes nothing until the player has closed that window.
    /// </summary>
    [Theory]
    [InlineData("ok")]
    [InlineData("cancel")]
    public void A_damaged_settings_file_is_shown_at_the_start_and_nothing_is_written_until_the_window_is_closed(string button)
    {
        var dir = Directory.CreateTempSubdirectory("fidgetorium-damaged-").FullName;
        try
        {
            var main = Path.Combine(dir, "settings.json");
            // The closing brace is missing, so the text cannot be parsed as JSON.
            const string damage = "{\"fdg2412LEVEL\": 3";
            File.WriteAllText(main, damage);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder.
            using var host = new HeadlessHost();
            var engine = host.Engine;
            // As the program starts: the store opens (and reports) before any scene, so before the window listens.
            engine.Settings = FileSettingsStore.InFolder(dir, msg => engine.Log.Error(msg));
            GameSetup.Configure(engine, new AppPaths(dir, dir, dir, true));
            engine.Scenes.LoadImmediately("Comm_Main");
            host.RunSeconds(1f);

            var w = Fw.Window();
            Assert.True(w is { IsShowing: true }, "the damage never reached the message window");
            // Exactly one copy must exist, and it must hold the damaged text unchanged, so that
            // nothing the player had is lost.
            var copy = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
            Assert.Contains(main, w.text!.Value);
            Assert.Contains(Path.GetFileName(copy) + " beside it", w.text.Value);
            Assert.Equal(damage, File.ReadAllText(copy));

            // The game has started meanwhile (first-start flags, the sound key): nothing of it is on disk yet.
            host.TapKey(Key.M);
            // The new value is readable from the store's memory while the file still holds the
            // damaged text: reads and writes to disk are separate here.
            Assert.Equal("0", engine.Settings.GetString("shell.sound"));
            Assert.Equal(damage, File.ReadAllText(main));
            Assert.False(File.Exists(main + ".bak"));

            // Taps the button's place on the screen instead of calling its handler, so the window
            // must really receive the pointer. Both buttons have to release the held-back writes.
            host.Tap(w.messageBox!.Transform.Find("Buttons/" + button)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
            host.Step(2);
            Assert.False(w.IsShowing);
            // A second store reads only what is on disk. Finding both values proves that changes
            // made before the window was closed were kept and then written.
            var reopened = FileSettingsStore.InFolder(dir);
            Assert.Empty(reopened.Errors);
            Assert.Equal("0", reopened.GetString("shell.sound"));
            Assert.Equal("notnew", reopened.GetString(Fw.Key("CODE_NEW")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_box_is_centred_on_the_screen()
    {
        using var d = Fw.Menu(Fw.Stage(1));
        d.Engine.Log.Error("fault");
        d.Host.Step(2);
        var rect = Fw.Window()!.messageBox!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(d.Engine.Screen.Width / 2f, rect.Center.X, 1f);
        Assert.Equal(d.Engine.Screen.Height / 2f, rect.Center.Y, 1f);
    }

    /// <summary>
    /// The columns are the dialog, whether cancel shows, whether retry shows, and the labels of ok
    /// and cancel. Labels are checked on hidden buttons too: Ok hides cancel, yet its label still
    /// reads Cancel.
    /// </summary>
    public static TheoryData<DialogResult, bool, bool, string, string> Dialogs => new()
    {
        { DialogResult.Ok, false, false, "OK", "Cancel" },
        { DialogResult.RetryCancel, true, true, "OK", "Cancel" },
        { DialogResult.YesNo, true, false, "是", "否" },
        { DialogResult.YesNoCancel, true, true, "是", "否" },
    };

    [Theory, MemberData(nameof(Dialogs))]
    public void Each_dialog_shows_its_buttons_and_labels_and_runs_the_pressed_action_once(DialogResult dialog, bool cancel, bool retry, string okLabel, string cancelLabel)
    {
        using var d = Fw.Menu(Fw.Stage(1));
        // Logging an error brings the window into being; closing it again leaves it free for the
        // message under test.
        d.Engine.Log.Error("open the window");
        d.Host.Step(2);
        d.Click("ok");
        int pressed = 0;
        MessageBox.clickOk = () => pressed++;
        MessageBox.Show("Saved.", "Note", dialog, false);
        d.Host.Step(2);
        var w = Fw.Window()!;
        Assert.False(w.panel!.ActiveSelf);
        Assert.Equal(new[] { true, cancel, retry }, new[] { "ok", "cancel", "retry" }.Select(n => Shown(w, n).GameObject.ActiveSelf));
        Assert.Equal(okLabel, Shown(w, "ok").Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(cancelLabel, Shown(w, "cancel").Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        d.Click("ok");
        // Calls the handler a second time after the click. The action must have been used up by
        // the first, so the count stays at 1.
        MessageBox.onClickOk();
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void A_note_with_only_a_type_has_the_header_信息_and_only_ok()
    {
        using var d = Fw.Menu(Fw.Stage(1));
        d.Engine.Log.Error("open the window");
        d.Host.Step(2);
        d.Click("ok");
        // This overload takes no title and no dialog, so the header and the buttons come from
        // defaults.
        MessageBox.Show("Hello", true);
        d.Host.Step(2);
        var w = Fw.Window()!;
        Assert.Equal("信息", w.headText!.Value);
        Assert.Equal("Hello", w.text!.Value);
        Assert.Equal(new[] { true, false, false }, new[] { "ok", "cancel", "retry" }.Select(n => Shown(w, n).GameObject.ActiveSelf));
    }

    [Fact]
    public void The_flash_peaks_on_the_8th_frame_fades_under_a_tenth_on_the_18th_and_holds_touches_back_meanwhile()
    {
        using var d = Fw.Playing(Fw.Stage(1, 2));
        int touches = 0;
        // Subscribed before the flash starts, so a touch that slipped through at any point of it
        // would be counted.
        d.Engine.Gestures.TouchStart += _ => touches++;
        d.Model.showBlackSplash();
        var overlay = d.Model.blackSplash!;
        var flash = overlay.GetComponent<Comm_BlackSplash>()!;
        Assert.Same(d.Model.gameUI!.Transform, overlay.Transform.Parent);
        Assert.Equal(640f, overlay.GetComponent<RectTransform>()!.SizeDelta.X);
        Assert.True(flash.image!.RaycastTarget); // it owns every press while it shows
        Assert.False(d.Engine.Gestures.Enabled);

        d.Host.Step(1); // the start waits a frame
        var alphas = new List<float>();
        // Stops when the overlay hides itself; the limit of 40 keeps a flash that never ends from
        // hanging the test. The alpha is read after each step, so the frame that hides the overlay
        // is recorded too.
        for (int i = 0; i < 40 && overlay.ActiveSelf; i++)
        {
            // Index 10 is the 11th frame, with full white at the 8th, so the press and its release
            // both fall into the fade.
            if (i == 10) d.Host.Press(new Vector2(100, 100)); // a touch in the middle of the flash
            if (i == 12) d.Host.Release();
            d.Host.Step(1);
            alphas.Add(flash._alpha);
        }
        Assert.Equal(1f, alphas[7]);
        Assert.True(alphas[6] < 1f);
        Assert.Equal(26, alphas.Count); // 8 rising, 18 fading
        // Index 25 is the 18th fading frame and the first below 0.1; index 24 is still at or above
        // it. That crossing ends the flash, giving 8 + 18 = 26 frames.
        Assert.True(alphas[7 + 18] < 0.1f && alphas[7 + 17] >= 0.1f);
        Assert.False(overlay.ActiveSelf);
        Assert.True(d.Engine.Gestures.Enabled);
        Assert.Equal(0, touches);

        // The same touch after the flash must count, which also shows that the zero before was not
        // due to a dead handler.
        d.Host.Tap(new Vector2(100, 100));
        d.Host.Step(1);
        Assert.Equal(1, touches);
    }
}
