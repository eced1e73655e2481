using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>
/// What tells the player where the balloon stands: the frame glows mint and breathes while the balloon is inside its
/// band (and the hold meter fills as the pumped time there adds up), turns berry and trembles once it is past the band
/// (with a rubber creak), and is a plain white dashed line otherwise. The hint goes once the first stroke comes.
/// </summary>
public sealed class BalloonFeel : Component
{
    public const string CreakClip = "MUSIC/Balloon/Creak";
    public static readonly Color Calm = Color.White, Inside = Color.FromHex("#7ff0bf"), Danger = Color.FromHex("#ff5c7a");

    public BalloonContor? game;
    /// <summary>The hold meter's fill and its whole (shown while the hold time adds up). Set in the scene.</summary>
    public Image? holdFill;
    public GameObject? holdMeter;
    /// <summary>The hint shown until the first stroke. Set in the scene.</summary>
    public GameObject? hint;
    /// <summary>The frame pictures of each kind with a line for big targets and a bolder one for small ones.</summary>
    public Sprite?[] frames = Array.Empty<Sprite?>(), boldFrames = Array.Empty<Sprite?>();
    /// <summary>Targets smaller than this (as a ratio) get the bold line, so it looks about as thick on screen.</summary>
    public float boldBelow = 1.1f;

    /// <summary>Where the current balloon stands against its band, as the frame shows it.</summary>
    public enum Zone { Below, Inside, Above }

    public Zone zone;
    float clock;
    GameObject? shownFrame;

    /// <summary>After the controller's step (and its delayed calls), so a new balloon's frame is right on its first frame.</summary>
    protected override void LateUpdate()
    {
        if (game == null || !game.IsAlive || game.currKuang == null) return;
        float dt = Engine.Time.DeltaTime;
        clock += dt;
        var frame = game.currKuang;
        if (frame != shownFrame)
        {
            if (shownFrame != null) Settle(shownFrame);
            shownFrame = frame;
            zone = Zone.Below;
        }
        if (frame.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } line)
        {
            var pictures = game.leveSize < boldBelow ? boldFrames : frames;
            int kind = Array.IndexOf(game.kuangList, frame) + 1; // the frame's own kind (after a match the next kind is drawn already)
            if (kind >= 1 && kind <= pictures.Length && line.Sprite != pictures[kind - 1]) line.Sprite = pictures[kind - 1];
        }
        if (hint != null && hint.ActiveSelf && game.isPump) hint.SetActive(false);

        float ratio = game.Ratio, target = game.leveSize;
        var was = zone;
        zone = game.isCurrentLevelDone || MathF.Abs(ratio - target) <= BalloonStages.Band ? Zone.Inside
            : ratio > target ? Zone.Above : Zone.Below;
        if (zone == Zone.Above && was != Zone.Above && !game.isClickRed)
            Engine.Audio.PlayOneShot(Engine.Resources.LoadSound(CreakClip));

        var look = frame.Transform.GetChild(0);
        var sprite = look.GameObject.GetComponent<SpriteRenderer>();
        switch (zone)
        {
            case Zone.Inside:
                if (sprite != null) sprite.Color = Inside;
                look.LocalScale = new Vector3(1f + 0.012f * MathF.Sin(clock * 9f));
                look.LocalPosition = Vector3.Zero;
                break;
            case Zone.Above:
                if (sprite != null) sprite.Color = Danger;
                look.LocalScale = Vector3.One;
                look.LocalPosition = new Vector3(0.03f * MathF.Sin(clock * 71f), 0.02f * MathF.Sin(clock * 53f), 0);
                break;
            default:
                Settle(frame);
                break;
        }

        bool holding = !game.isCurrentLevelDone && game.idleTimer > 0f && zone == Zone.Inside;
        if (holdMeter != null && holdMeter.ActiveSelf != holding) holdMeter.SetActive(holding);
        if (holding && holdFill != null) holdFill.FillAmount = game.idleTimer / game.HoldTime;
    }

    static void Settle(GameObject frame)
    {
        var look = frame.Transform.GetChild(0);
        if (look.GameObject.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = Calm;
        look.LocalScale = Vector3.One;
        look.LocalPosition = Vector3.Zero;
    }
}
