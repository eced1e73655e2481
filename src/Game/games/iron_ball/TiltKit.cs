using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>Scene-building pieces the two tilt games share: lit solids, interface labels, the start hint, the sounds.</summary>
public static class TiltKit
{
    public const string KnockClip = "MUSIC/GuidingIronBallScene_BallHitPlank";
    public const string BreakClip = "MUSIC/GuidingIronBall/ice_break";
    public const string DiceClip = "MUSIC/RollDice_Dice";
    /// <summary>The cheer of a roll that meets its task.</summary>
    public const string CheerClip = "MUSIC/RollDice/Cheer";

    /// <summary>The sounds of both games (the miss sound is the bubble game's red pop, registered with the framework's).</summary>
    public static void RegisterSounds(GameEngine engine)
    {
        var r = engine.Resources;
        r.RegisterSound(DiceClip, SoundRecipes.DiceRattle);
        r.RegisterSound(KnockClip, SoundRecipes.Knock);
        r.RegisterSound(BreakClip, SoundRecipes.GlassBreak);
        r.RegisterSound(CheerClip, SoundRecipes.Chime);
    }

    /// <summary>A lit mesh under <paramref name="parent"/> at a local position.</summary>
    public static GameObject Solid(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    public static Material Paint(string name, Color color, Color? emission = null) =>
        new(name: name) { Color = color, Emission = emission ?? Color.Black };

    /// <summary>An outlined label in the game's style.</summary>
    public static Text Label(string name, Transform parent, string value, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var text = Ui.Label(Ui.Rect(name, parent, anchor, position, box), value, size, Color.White, Palette.Outline);
        text.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        text.ShadowOffset = new Vector2(0, -3);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The "touch to start" hint: a pulsing pointer over a line of text, shown while a round waits.</summary>
    public static GameObject StartHint(GameEngine engine, Transform canvas, string name, string line, Vector2 position)
    {
        var root = Ui.Rect(name, canvas, Ui.Centre, position, new Vector2(560, 200));
        var hand = Ui.Rect("hand", root.Transform, Ui.Centre, new Vector2(0, 30), new Vector2(96, 112));
        Ui.Picture(hand, Ui.Sprite(engine, "PopEveryBubble/hand", () => Ui.Disc(Palette.Cream)));
        hand.Transform.DOScale(new Vector3(0.85f, 0.85f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        Label("line", root.Transform, line, 40, Ui.Centre, new Vector2(0, -62), new Vector2(560, 56));
        return root.GameObject; // the game finds it by name, then hides it
    }
}
