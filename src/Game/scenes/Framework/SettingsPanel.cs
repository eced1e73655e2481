/*
 * Builds the settings panel in code and keeps its widgets in step with ShellSettings. Build
 * creates the hierarchy hidden and fills the fields; Open and Close only switch the GameObject's
 * active state, and that in turn subscribes or unsubscribes Refresh. The toggles and the slider
 * write to ShellSettings and leave the widgets alone: the display follows when
 * ShellSettings.Changed runs Refresh. A further setting therefore needs a row, a handler that
 * writes it and a line in Refresh.
 */
using System.Numerics;
using Fidgetorium.Game.Kit;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Scenes.Framework;

/// <summary>
/// The menu's settings: sound and vibration on or off, the master volume (0–100 %), all kept by
/// <see cref="ShellSettings"/>, a small "Extras" entry (the popcorn scene) and a close button.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>
    /// Build fills these only after the component exists, so they are nullable and Refresh checks
    /// each one before writing to it.
    /// </summary>
    public Image? soundIcon, vibrationIcon;
    public Text? soundState, vibrationState, volumeState;
    public Slider? volume;
    Sprite? soundOn, soundOff, vibrationOn, vibrationOff;

    /// <summary>Builds the (hidden) panel under <paramref name="parent"/>.</summary>
    public static SettingsPanel Build(GameEngine engine, Transform parent)
    {
        var root = Ui.Stretch("SettingsPanel", parent);
        // Deactivated before the component is added, so that OnEnable does not run while the
        // fields are still null; the first Open then subscribes and refreshes.
        root.GameObject.SetActive(false);
        var panel = root.GameObject.AddComponent<SettingsPanel>();
        var dim = Ui.Dim(root.Transform, 0.6f);
        // The dimmed area is itself a button, so a click outside the box closes the panel.
        dim.GameObject.AddComponent<Button>().OnClick.AddListener(panel.Close);

        var box = Ui.Rect("Box", root.Transform, Ui.Centre, new Vector2(0, 0), new Vector2(480, 640));
        // The box has to catch clicks between its widgets; without the raycast they would reach
        // the dim button behind it and close the panel.
        var bg = Ui.Picture(box, Ui.Panel(engine), raycast: true);
        bg.Type = ImageType.Sliced;
        var header = Ui.Rect("Header", box.Transform, Ui.Top, new Vector2(0, 6), new Vector2(330, 98));
        Ui.Picture(header, Ui.HeaderRibbon(engine));
        Ui.Label(Ui.Rect("Text", header.Transform, Ui.Centre, new Vector2(0, 6), new Vector2(300, 60)), "Settings", 44, Color.White, Palette.Outline);

        panel.soundOn = Glyph(engine, "icon_sound_on");
        panel.soundOff = Glyph(engine, "icon_sound_off");
        panel.vibrationOn = Glyph(engine, "icon_vibrate_on");
        panel.vibrationOff = Glyph(engine, "icon_vibrate_off");
        (panel.soundIcon, panel.soundState) = Row(engine, box.Transform, "Sound", 110, panel.ToggleSound);
        (panel.vibrationIcon, panel.vibrationState) = Row(engine, box.Transform, "Vibration", -30, panel.ToggleVibration);
        (panel.volume, panel.volumeState) = VolumeRow(engine, box.Transform, -170, panel.SetVolume);

        // Closes the panel before asking for the scene. With no gameInstance the click does
        // nothing more than close.
        Ui.PillButton(engine, "Button_extras", box.Transform, Ui.Centre, new Vector2(0, -258), new Vector2(210, 64), "blue", "Extras",
            () => { panel.Close(); Fidgetorium.Game.Framework.Comm_Main_Game.gameInstance?.OpenExtras(Games.Popcorn.PopcornScene.Name); });
        Ui.RoundButton(engine, "Button_close", box.Transform, new Vector2(1, 1), new Vector2(-18, -18), "orange", "icon_close", null, panel.Close, 76);
        return panel;
    }

    static Sprite? Glyph(GameEngine engine, string name) => Ui.Sprite(engine, "UI/Common/" + name, () => Ui.Disc(Color.White));

    /// <summary>
    /// y is the row's height from the box's centre, with the name 20 above it and the state 22
    /// below: for 110 the button sits at 110, the name at 130 and the state at 88.
    /// </summary>
    static (Image icon, Text state) Row(GameEngine engine, Transform box, string name, float y, Action toggle)
    {
        var button = Ui.RoundButton(engine, "Toggle_" + name, box, Ui.Centre, new Vector2(-135, y), "blue", "icon_gear", null, toggle, 100);
        // Refresh swaps the gear for the on or off sprite through this child, so a button without
        // a "Glyph" child fails here, while the panel is built.
        var icon = button.Transform.Find("Glyph")!.GameObject.GetComponent<Image>()!;
        Ui.Label(Ui.Rect("Name_" + name, box, Ui.Centre, new Vector2(75, y + 20), new Vector2(260, 46), new Vector2(0.5f, 0.5f)), name, 36, Palette.Outline, align: TextAnchor.MiddleLeft);
        var state = Ui.Label(Ui.Rect("State_" + name, box, Ui.Centre, new Vector2(75, y - 22), new Vector2(260, 40)), "On", 28, Palette.Plum, align: TextAnchor.MiddleLeft);
        return (icon, state);
    }

    /// <summary>"Volume", its percentage, and a slider across the box (0–100 in whole steps).</summary>
    static (Slider slider, Text state) VolumeRow(GameEngine engine, Transform box, float y, Action<float> changed)
    {
        Ui.Label(Ui.Rect("Name_Volume", box, Ui.Centre, new Vector2(-95, y + 30), new Vector2(200, 46)), "Volume", 36, Palette.Outline, align: TextAnchor.MiddleLeft);
        var state = Ui.Label(Ui.Rect("State_Volume", box, Ui.Centre, new Vector2(135, y + 30), new Vector2(140, 40)), "100%", 28, Palette.Plum, align: TextAnchor.MiddleRight);
        var track = Ui.Rect("Slider_Volume", box, Ui.Centre, new Vector2(0, y - 22), new Vector2(380, 30));
        Ui.Picture(track, Ui.Sprite(engine, "UI/Common/bar_back", () => ProceduralTextures.RoundedRectSprite(48, 24, 11, new Color(0.1f, 0.05f, 0.2f, 0.35f), Palette.Outline, 2, "bar_back")), raycast: true).Type = ImageType.Sliced;
        var fill = Ui.Stretch("Fill", track.Transform);
        Ui.Picture(fill, Ui.Sprite(engine, "UI/Common/bar_fill", () => ProceduralTextures.RoundedRectSprite(48, 24, 11, Palette.Mint, Palette.Outline, 2, "bar_fill"))).Type = ImageType.Sliced;
        // Anchored at the track's right end, which matches the starting value of 100.
        var handle = Ui.Rect("Handle", track.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(46, 46));
        Ui.Picture(handle, Ui.Sprite(engine, "UI/Common/slider_knob", () => ProceduralTextures.RoundedRectSprite(48, 48, 24, Color.White, Palette.Outline, 4, "slider_knob")));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.WholeNumbers = true;
        slider.MaxValue = 100f;
        // Set silently and before the listener is attached, so that building the panel cannot
        // overwrite the stored volume with 100. Refresh puts in the real value on opening.
        slider.SetValueWithoutNotify(100f);
        slider.OnValueChanged.AddListener(changed);
        return (slider, state);
    }

    // While open, the panel follows every change, also those made elsewhere (the M key mutes from anywhere).
    protected override void OnEnable()
    {
        // Refreshes at once as well, because changes made while the panel was hidden did not reach
        // it.
        ShellSettings.Changed += Refresh;
        Refresh();
    }

    /// <summary>
    /// Must mirror OnEnable: a subscription left behind would keep the panel referenced by the
    /// static event and run Refresh twice after reopening.
    /// </summary>
    protected override void OnDisable() => ShellSettings.Changed -= Refresh;

    public void Open() => GameObject.SetActive(true);
    public void Close() => GameObject.SetActive(false);

    public void ToggleSound()
    {
        ShellSettings.SoundOn = !ShellSettings.SoundOn;
    }

    public void ToggleVibration()
    {
        ShellSettings.VibrationOn = !ShellSettings.VibrationOn;
        // Reads the setting after the flip, so the buzz comes on switching on and not on switching
        // off.
        if (ShellSettings.VibrationOn) Engine.Input.Vibrate();
    }

    /// <summary>
    /// MathF.Round takes halves to the even neighbour (62.5 gives 62), though the slider's whole
    /// steps normally leave nothing to round.
    /// </summary>
    public void SetVolume(float percent) => ShellSettings.Volume = (int)MathF.Round(percent);

    void Refresh()
    {
        int percent = ShellSettings.Volume;
        // Silent, since a notifying write would call SetVolume and set the volume again from
        // inside its own change event.
        volume?.SetValueWithoutNotify(percent);
        if (volumeState != null) volumeState.Value = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        bool sound = ShellSettings.SoundOn, vibration = ShellSettings.VibrationOn;
        if (soundIcon != null) soundIcon.Sprite = sound ? soundOn : soundOff;
        if (vibrationIcon != null) vibrationIcon.Sprite = vibration ? vibrationOn : vibrationOff;
        if (soundState != null) soundState.Value = sound ? "On" : "Off";
        if (vibrationState != null) vibrationState.Value = vibration ? "On" : "Off";
    }
}
