using System.Numerics;
using Fidgetorium.Game.Kit;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Scenes.Framework;

/// <summary>The menu's settings: sound and vibration on or off (kept by <see cref="ShellSettings"/>) and a close button.</summary>
public sealed class SettingsPanel : Component
{
    public Image? soundIcon, vibrationIcon;
    public Text? soundState, vibrationState;
    Sprite? soundOn, soundOff, vibrationOn, vibrationOff;

    /// <summary>Builds the (hidden) panel under <paramref name="parent"/>.</summary>
    public static SettingsPanel Build(GameEngine engine, Transform parent)
    {
        var root = Ui.Stretch("SettingsPanel", parent);
        root.GameObject.SetActive(false);
        var panel = root.GameObject.AddComponent<SettingsPanel>();
        var dim = Ui.Dim(root.Transform, 0.6f);
        dim.GameObject.AddComponent<Button>().OnClick.AddListener(panel.Close);

        var box = Ui.Rect("Box", root.Transform, Ui.Centre, new Vector2(0, 20), new Vector2(480, 430));
        var bg = Ui.Picture(box, Ui.Panel(engine), raycast: true);
        bg.Type = ImageType.Sliced;
        var header = Ui.Rect("Header", box.Transform, Ui.Top, new Vector2(0, 6), new Vector2(330, 98));
        Ui.Picture(header, Ui.HeaderRibbon(engine));
        Ui.Label(Ui.Rect("Text", header.Transform, Ui.Centre, new Vector2(0, 6), new Vector2(300, 60)), "Settings", 44, Color.White, Palette.Outline);

        panel.soundOn = Glyph(engine, "icon_sound_on");
        panel.soundOff = Glyph(engine, "icon_sound_off");
        panel.vibrationOn = Glyph(engine, "icon_vibrate_on");
        panel.vibrationOff = Glyph(engine, "icon_vibrate_off");
        (panel.soundIcon, panel.soundState) = Row(engine, box.Transform, "Sound", 50, panel.ToggleSound);
        (panel.vibrationIcon, panel.vibrationState) = Row(engine, box.Transform, "Vibration", -90, panel.ToggleVibration);

        Ui.RoundButton(engine, "Button_close", box.Transform, new Vector2(1, 1), new Vector2(-18, -18), "orange", "icon_close", null, panel.Close, 76);
        return panel;
    }

    static Sprite? Glyph(GameEngine engine, string name) => Ui.Sprite(engine, "UI/Common/" + name, () => Ui.Disc(Color.White));

    static (Image icon, Text state) Row(GameEngine engine, Transform box, string name, float y, Action toggle)
    {
        var button = Ui.RoundButton(engine, "Toggle_" + name, box, Ui.Centre, new Vector2(-135, y), "blue", "icon_gear", null, toggle, 100);
        var icon = button.Transform.Find("Glyph")!.GameObject.GetComponent<Image>()!;
        Ui.Label(Ui.Rect("Name_" + name, box, Ui.Centre, new Vector2(75, y + 20), new Vector2(260, 46), new Vector2(0.5f, 0.5f)), name, 36, Palette.Outline, align: TextAnchor.MiddleLeft);
        var state = Ui.Label(Ui.Rect("State_" + name, box, Ui.Centre, new Vector2(75, y - 22), new Vector2(260, 40)), "On", 28, Palette.Plum, align: TextAnchor.MiddleLeft);
        return (icon, state);
    }

    protected override void OnEnable() => Refresh();

    public void Open() => GameObject.SetActive(true);
    public void Close() => GameObject.SetActive(false);

    public void ToggleSound()
    {
        ShellSettings.SoundOn = !ShellSettings.SoundOn;
        Refresh();
    }

    public void ToggleVibration()
    {
        ShellSettings.VibrationOn = !ShellSettings.VibrationOn;
        if (ShellSettings.VibrationOn) Engine.Input.Vibrate();
        Refresh();
    }

    void Refresh()
    {
        bool sound = ShellSettings.SoundOn, vibration = ShellSettings.VibrationOn;
        if (soundIcon != null) soundIcon.Sprite = sound ? soundOn : soundOff;
        if (vibrationIcon != null) vibrationIcon.Sprite = vibration ? vibrationOn : vibrationOff;
        if (soundState != null) soundState.Value = sound ? "On" : "Off";
        if (vibrationState != null) vibrationState.Value = vibration ? "On" : "Off";
    }
}
