/*
 * Opens the menu settings panel and the pause panel in turn and checks that each follows the
 * stored sound and vibration state. Cases pairs the two views with two ways of changing the state,
 * which gives four runs. Each opener drives the game to its panel and returns a reader; the theory
 * calls that same reader after every change, so the panel is never reopened and has to refresh
 * itself.
 */
using Fidgetorium.Game.Scenes.Framework;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tests;

/// <summary>Every view of the sound and vibration preferences shows the stored state while it is open, whoever changed it.</summary>
public class ShellSettingsViewTests
{
    /// <summary>Opens one view; answers what it shows now, as "sound on, vibration on".</summary>
    public sealed record View(string Name, Func<GameDriver, Func<string>> Open)
    {
        /// <summary>
        /// A record's generated text would also print the delegate; the bare name keeps the test
        /// case readable.
        /// </summary>
        public override string ToString() => Name;
    }

    static string Words(bool sound, bool vibration) => $"sound {(sound ? "on" : "off")}, vibration {(vibration ? "on" : "off")}";

    public static TheoryData<View, string> Cases()
    {
        var views = new View[]
        {
            new("menu settings panel", d =>
            {
                d.Click("Button_settings");
                var panel = GameObject.Find("SettingsPanel")!.GetComponent<SettingsPanel>()!;
                // Any text other than "On" is read as off, so a wrong caption fails wherever on is
                // expected.
                return () => Words(panel.soundState!.Value == "On", panel.vibrationState!.Value == "On");
            }),
            new("pause panel", d =>
            {
                d.Click("Button_play");
                d.Host.RunSeconds(0.2f);
                d.Host.TapKey(Key.Escape);
                Assert.True(DesktopShell.instance!.IsPaused);
                var res = d.Engine.Resources;
                var sound = GameObject.Find(PausePanelView.SoundName)!.Transform.Find("icon")!.GameObject.GetComponent<Image>()!;
                var vibration = GameObject.Find(PausePanelView.VibrationName)!.Transform.Find("icon")!.GameObject.GetComponent<Image>()!;
                // The state is read from the icons: a sprite other than the "on" one counts as
                // off.
                return () => Words(sound.Sprite == res.LoadSprite("UI/Common/icon_sound_on"), vibration.Sprite == res.LoadSprite("UI/Common/icon_vibrate_on"));
            }),
        };
        var data = new TheoryData<View, string>();
        foreach (var v in views)
            foreach (var change in new[] { "M key", "other writer" })
                data.Add(v, change);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void An_open_view_follows_every_change(View view, string change)
    {
        using var d = Fw.Menu(Fw.Stage(1, 2));
        var shows = view.Open(d);
        Assert.Equal(Words(true, true), shows());

        for (int round = 0; round < 2; round++)
        {
            if (change == "M key") d.Host.TapKey(Key.M);
            else { ShellSettings.SoundOn = !ShellSettings.SoundOn; ShellSettings.VibrationOn = !ShellSettings.VibrationOn; }
            // The views get one frame to pick up the change before they are read.
            d.Host.Step();
            // M switches sound alone, so vibration stays on in both rounds. The other writer flips
            // both: off and off in round 0, on and on in round 1.
            bool vibrationOn = change == "M key" || round == 1;
            Assert.Equal(Words(ShellSettings.SoundOn, ShellSettings.VibrationOn), shows());
            // The fixed expectation catches a change that never reached the store, which the
            // comparison with the store above would let through.
            Assert.Equal(Words(round == 1, vibrationOn), shows());
        }
    }
}
