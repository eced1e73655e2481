/*
 * Builds the pause card and the toast once, in the constructor, under a canvas of their own, and
 * leaves both hidden. Showing them and attaching handlers to the exposed buttons is left to the
 * holder of the view, as no handler is added here. The two toggles leave the constructor without
 * icon or words, so ShowToggles has to run before the panel is seen, and again after a preference
 * changes. The small builders at the end place pictures and words from the centre of their parent,
 * with y growing upwards.
 */
using System.Numerics;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Shell;

/// <summary>
/// The pictures and words of the desktop shell, on its own canvas (order 700): the pause panel — a dimmed
/// backdrop, a card with the "Paused" ribbon, Resume, Retry and Menu, and the sound and vibration toggles — and
/// the small toast at the bottom ("Sound off").
/// </summary>
public sealed class PausePanelView
{
    public const int CanvasOrder = 700;
    public const string PanelName = "PausePanel", ResumeName = "pause_resume", RetryName = "pause_retry", MenuName = "pause_menu",
        SoundName = "pause_sound", VibrationName = "pause_vibration", ToastName = "shell_toast";

    const string Common = "UI/Common/";

    readonly ResourceManager res;

    public GameObject Panel { get; }
    public Transform Card { get; }
    public Button Resume { get; }
    public Button Retry { get; }
    public Button Menu { get; }
    public Button Sound { get; }
    public Button Vibration { get; }
    public GameObject Toast { get; }
    public Text ToastText { get; }
    public CanvasGroup ToastGroup { get; }
    readonly Image soundIcon, vibrationIcon;
    readonly Text soundLabel, vibrationLabel;

    public PausePanelView(GameEngine engine, Transform parent)
    {
        res = engine.Resources;
        var canvas = new GameObject("ShellCanvas", parent).AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        canvas.GameObject.AddComponent<CanvasGroup>().CapturesPointer = true;

        Panel = Ui.Stretch(PanelName, canvas.Transform).GameObject;
        // Added directly and not through Widget, which would turn RaycastTarget off and let
        // presses fall through the backdrop.
        var dim = Panel.AddComponent<Image>();
        dim.Color = new Color(0.08f, 0.04f, 0.16f, 0.62f); // owns every press while the level is paused

        var card = Widget<Image>("card", Panel.Transform, 500, 700, 0, -10);
        card.Sprite = Sliced(Common + "panel", 48);
        card.Type = ImageType.Sliced;
        // Widget turned this off; with it on, a press between the buttons lands on the card.
        card.RaycastTarget = true;
        Card = card.Transform;

        // The card reaches 350 above its centre, so at 352 the ribbon straddles the top edge.
        var ribbon = Widget<Image>("ribbon", Card, 380, 114, 0, 352);
        ribbon.Sprite = res.LoadSprite(Common + "panel_header");
        var title = Label("title", ribbon.Transform, "Paused", 50, 360, 80, 0, 8);
        title.OutlineColor = Palette.Outline;
        title.OutlineWidth = 3.5f;

        // Pills are 114 high and set 120 apart, which leaves gaps of 6; the lowest ends at -35 -
        // 57 = -92, above the divider at -118.
        Resume = PillButton(ResumeName, "btn_green", "icon_play", "Resume", 205);
        Retry = PillButton(RetryName, "btn_orange", "icon_retry", "Retry", 85);
        Menu = PillButton(MenuName, "btn_blue", "icon_home", "Menu", -35);

        var line = Widget<Image>("divider", Card, 380, 4, 0, -118);
        line.Color = Palette.Outline.WithAlpha(0.15f);

        (Sound, soundIcon, soundLabel) = RoundToggle(SoundName, -95);
        (Vibration, vibrationIcon, vibrationLabel) = RoundToggle(VibrationName, 95);

        Toast = new GameObject(ToastName, canvas.Transform);
        var toastRt = Toast.AddComponent<RectTransform>();
        // Both anchors sit on the bottom centre point, so SizeDelta is the toast's real size and
        // its position counts from the bottom edge.
        toastRt.AnchorMin = toastRt.AnchorMax = new Vector2(0.5f, 0f);
        toastRt.SizeDelta = new Vector2(300, 76);
        toastRt.AnchoredPosition = new Vector2(0, 150);
        ToastGroup = Toast.AddComponent<CanvasGroup>();
        // With this and the pill's RaycastTarget off, a press on the toast goes to what lies
        // beneath it.
        ToastGroup.BlocksRaycasts = false;
        var pill = Toast.AddComponent<Image>();
        pill.Sprite = ProceduralTextures.RoundedRectSprite(96, 76, 36, new Color(0.12f, 0.07f, 0.24f, 0.88f), Palette.Cream.WithAlpha(0.9f), 3, "shell_toast");
        // Side borders of 38 leave 96 - 76 = 20 units in the middle to stretch, to 224 at the
        // toast's width of 300. The top and bottom borders fill the whole height of 76, which
        // equals the toast's, so the round ends keep their shape.
        pill.Sprite.Border = new Vector4(38, 38, 38, 38);
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        ToastText = Label("text", Toast.Transform, "", 34, 280, 70, 0, 2);
        ToastText.Color = Palette.Cream;

        Panel.SetActive(false);
        Toast.SetActive(false);
    }

    /// <summary>Shows the stored preferences on the two toggles.</summary>
    public void ShowToggles(bool soundOn, bool vibrationOn)
    {
        // Only draws the values it is given; reading and storing the preferences is up to the
        // caller.
        soundIcon.Sprite = res.LoadSprite(Common + (soundOn ? "icon_sound_on" : "icon_sound_off"));
        vibrationIcon.Sprite = res.LoadSprite(Common + (vibrationOn ? "icon_vibrate_on" : "icon_vibrate_off"));
        soundLabel.Value = soundOn ? "Sound on" : "Sound off";
        vibrationLabel.Value = vibrationOn ? "Vibration on" : "Vibration off";
        SetDimmed(Sound, !soundOn);
        SetDimmed(Vibration, !vibrationOn);
    }

    static void SetDimmed(Button b, bool off)
    {
        // Tints the button's own face; the icon is a child with its own colour. The button stays
        // enabled, so a toggle that is off can be pressed on again. Without an Image nothing
        // happens.
        if (b.GetComponent<Image>() is { } face) face.Color = off ? new Color(0.72f, 0.72f, 0.8f) : Color.White;
    }

    Button PillButton(string name, string face, string icon, string label, float y)
    {
        var img = Widget<Image>(name, Card, 330, 114, 0, y);
        img.Sprite = res.LoadSprite(Common + face);
        // Needed for presses, since Widget hands out graphics with this off.
        img.RaycastTarget = true;
        var b = img.GameObject.AddComponent<Button>();
        b.PressScale = 0.92f;
        // The icon covers -130 to -80 of a pill that reaches from -165 to 165; the label is
        // shifted 22 to the right to make room.
        var glyph = Widget<Image>("icon", img.Transform, 50, 50, -105, 5);
        glyph.Sprite = res.LoadSprite(Common + icon);
        var text = Label("label", img.Transform, label, 42, 220, 80, 22, 6);
        text.OutlineColor = Palette.Outline.WithAlpha(0.55f);
        text.OutlineWidth = 2.5f;
        return b;
    }

    (Button, Image, Text) RoundToggle(string name, float x)
    {
        var img = Widget<Image>(name, Card, 106, 110, x, -195);
        img.Sprite = res.LoadSprite(Common + "btn_round_blue");
        img.RaycastTarget = true;
        var b = img.GameObject.AddComponent<Button>();
        b.PressScale = 0.9f;
        var glyph = Widget<Image>("icon", img.Transform, 58, 58, 0, 5);
        // A child of the card rather than of the button, so it repeats the button's x and has its
        // own y: the button ends at -250 and the box of the words starts at -260.
        var text = Label("label", Card, "", 26, 180, 40, x, -280);
        text.Color = Palette.Outline;
        return (b, glyph, text);
    }

    Sprite? Sliced(string path, float border)
    {
        var picture = res.LoadSprite(path);
        // A missing picture leaves the card without a sprite instead of failing here.
        if (picture == null) return null;
        // A copy of its own, so the border is not forced on other users of the picture.
        return new Sprite(picture.Texture, picture.Rect, picture.Pivot, picture.PixelsPerUnit, picture.Name)
        {
            Border = new Vector4(border, border, border, border),
        };
    }

    /// <summary>
    /// Words start white, centred and on one line; callers that want another colour or an outline
    /// set it on the returned Text.
    /// </summary>
    static Text Label(string name, Transform parent, string value, float size, float w, float h, float x, float y)
    {
        var t = Widget<Text>(name, parent, w, h, x, y);
        t.Value = value;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.WordWrap = false;
        return t;
    }

    /// <summary>A widget centred on its parent at (x, y), sized in canvas units; pictures and words let clicks through.</summary>
    static T Widget<T>(string name, Transform parent, float w, float h, float x, float y) where T : Graphic, new()
    {
        var g = Ui.Widget<T>(name, parent, Ui.Centre, new Vector2(x, y), new Vector2(w, h));
        // Callers that need presses turn this on again after the call.
        g.RaycastTarget = false;
        return g;
    }
}
