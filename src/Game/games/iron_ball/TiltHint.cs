using System.Numerics;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>Which control the tilt games teach first.</summary>
public enum TiltHintKind { Tilt, Shake }

/// <summary>
/// The small card at the foot of the tilt games: how to tilt and shake on a computer, and a live spirit level
/// whose dot follows the accelerometer and flashes while a shake is under way. Shared by the dice and the maze.
/// </summary>
public static class TiltHint
{
    public const string Name = "tilt_hint";
    public const string TiltLine = "Tilt: arrows/WASD, right-drag, stick";
    public const string ShakeLine = "Shake: Space or a fast mouse wiggle";
    /// <summary>Radius of the level's ring in canvas units; the dot reaches it at 1 g.</summary>
    public const float Ring = 38f;

    /// <summary>Builds the card under <paramref name="canvas"/>, anchored to the bottom edge.</summary>
    public static GameObject Build(GameEngine engine, Transform canvas, TiltHintKind kind)
    {
        var card = Ui.Rect(Name, canvas, Ui.Bottom, new Vector2(0, 60), new Vector2(600, 104));
        Ui.Picture(card, ProceduralTextures.RoundedRectSprite(96, 96, 30, new Color(0.23f, 0.16f, 0.42f, 0.72f), new Color(1f, 1f, 1f, 0.4f), 3, "tilt_card")).Type = ImageType.Sliced;

        var level = Ui.Rect("tilt_level", card.Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(Ring * 2 + 8, Ring * 2 + 8));
        Ui.Picture(level, Ring_(engine));
        var cross = Ui.Rect("tilt_cross", level.Transform, Ui.Centre, Vector2.Zero, new Vector2(Ring * 2 - 10, 2));
        Ui.Picture(cross, null, new Color(1, 1, 1, 0.35f));
        var crossV = Ui.Rect("tilt_cross_v", level.Transform, Ui.Centre, Vector2.Zero, new Vector2(2, Ring * 2 - 10));
        Ui.Picture(crossV, null, new Color(1, 1, 1, 0.35f));
        var dot = Ui.Rect("tilt_dot", level.Transform, Ui.Centre, Vector2.Zero, new Vector2(30, 30));
        var dotImage = Ui.Picture(dot, Ui.Disc(Color.White), Palette.Sun);

        string first = kind == TiltHintKind.Shake ? ShakeLine : TiltLine;
        string second = kind == TiltHintKind.Shake ? TiltLine : ShakeLine;
        var l1 = Ui.Label(Ui.Rect("tilt_line1", card.Transform, new Vector2(0, 0.5f), new Vector2(124, 18), new Vector2(460, 40), new Vector2(0, 0.5f)),
            first, 22, Color.White, Palette.Outline, TextAnchor.MiddleLeft, 2f);
        l1.WordWrap = true;
        var l2 = Ui.Label(Ui.Rect("tilt_line2", card.Transform, new Vector2(0, 0.5f), new Vector2(124, -22), new Vector2(460, 40), new Vector2(0, 0.5f)),
            second, 20, new Color(1f, 0.93f, 0.8f), Palette.Outline, TextAnchor.MiddleLeft, 2f);
        l2.WordWrap = true;

        var live = card.GameObject.AddComponent<TiltIndicator>();
        live.dot = dot;
        live.dotImage = dotImage;
        return card.GameObject;
    }

    static Sprite Ring_(GameEngine engine) =>
        Ui.Sprite(engine, "GuildingIronBall/tilt_ring", () => ProceduralTextures.RoundedRectSprite(96, 96, 48, new Color(1f, 1f, 1f, 0.16f), new Color(1f, 1f, 1f, 0.8f), 4, "tilt_ring"))!;

    /// <summary>Where the dot sits for an accelerometer reading: x and y in g, clamped to the ring.</summary>
    public static Vector2 DotOffset(Vector3 g)
    {
        var p = new Vector2(g.X, g.Y);
        if (p.LengthSquared() > 1f) p = Vector2.Normalize(p);
        return p * Ring;
    }
}

/// <summary>Moves the spirit level's dot with the accelerometer every frame; berry while shaking, sun otherwise.</summary>
public sealed class TiltIndicator : Component
{
    public RectTransform? dot;
    public Image? dotImage;

    protected override void Update()
    {
        if (dot == null) return;
        var input = Engine.Input;
        dot.AnchoredPosition = TiltHint.DotOffset(input.Acceleration);
        if (dotImage != null) dotImage.Color = input.IsShaking ? Palette.Berry : input.TiltSource == TiltSource.None ? Palette.Sun : Palette.Mint;
    }
}
