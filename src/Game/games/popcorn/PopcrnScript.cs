using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Popcorn;

/// <summary>
/// One popcorn piece: pushed upward once, on its first frame out (a force <see cref="v"/> acting for one physics step
/// on a body of <see cref="Mass"/>), it flies and falls in game time and spins as it goes. A piece of the heap lands
/// back where it started; a piece of the stream drops back into the bucket and is gone. A tap bursts it
/// (<see cref="OnClick"/>): it stops, its picture goes, its crumbs and its "+n" show, and 2 s later it is gone.
/// A piece the machine made goes back to the machine to be used again.
/// </summary>
public sealed class PopcrnScript : Component, IPointerDownHandler
{
    /// <summary>Canvas units per second squared pulling the pieces down.</summary>
    public const float Gravity = 1600f;
    /// <summary>The body's mass and the one physics step the push acts for.</summary>
    public const float Mass = 1f, PushSeconds = 0.02f;
    public static readonly Vector2 StartPush = new(0, 10000);

    /// <summary>The piece that came out last.</summary>
    public static PopcrnScript? instance => Live.Get<PopcrnScript>();

    /// <summary>The crumbs shown by a burst. Set in the template.</summary>
    public GameObject? image_1, image_2, image_3, image_4, image_5;
    /// <summary>The piece's picture and its points text. Set in the template.</summary>
    public GameObject? popcrn, text;
    /// <summary>The push it gets on its first frame.</summary>
    public Vector2 v = StartPush;
    /// <summary>Lands and rests at its start height (a piece of the heap) instead of dropping into the bucket.</summary>
    public bool rests;
    /// <summary>The machine that made it and takes it back (null: destroyed instead).</summary>
    public ProduceScript? machine;
    public Random random = Random.Shared;

    Vector2 velocity;
    float spin, floorY;
    bool pushPending, flying, burst, gone;

    public bool Flying => flying;
    public bool IsBurst => burst;
    public Vector2 Velocity => velocity;
    /// <summary>The height it lands at (its start height).</summary>
    public float FloorY => floorY;

    protected override void Awake() => Live.Set(this);

    protected override void OnEnable()
    {
        Live.Set(this);
        floorY = Transform.LocalPosition.Y;
        pushPending = true;
        flying = burst = gone = false;
        velocity = Vector2.Zero;
        spin = (float)(random.NextDouble() * 2 - 1) * 240f;
        popcrn?.SetActive(true);
        ShowCrumbs(false);
        text?.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        if (pushPending)
        {
            pushPending = false;
            velocity = v * (PushSeconds / Mass);
            flying = velocity != Vector2.Zero;
        }
        if (!flying) return;
        velocity.Y -= Gravity * dt;
        var p = Transform.LocalPosition;
        p.X += velocity.X * dt;
        p.Y += velocity.Y * dt;
        if (velocity.Y < 0f && p.Y <= floorY)
        {
            flying = false;
            if (!rests) { Recycle(); return; }
            p.Y = floorY;
        }
        Transform.LocalPosition = p;
        Transform.LocalEulerAngles = new Vector3(0, 0, Transform.LocalEulerAngles.Z + spin * dt);
    }

    public void OnPointerDown(PointerEventData e) => OnClick();

    /// <summary>The burst: the piece stops where it is, its picture goes, its crumbs and points show.</summary>
    public void OnClick()
    {
        if (burst || gone) return;
        burst = true;
        v = Vector2.Zero;
        velocity = Vector2.Zero;
        flying = pushPending = false;
        popcrn?.SetActive(false);
        Transform.LocalRotation = Quaternion.Identity;
        ShowCrumbs(true);
        text?.SetActive(true);
        if (PopClips[0] == null) for (int k = 0; k < PopClips.Length; k++) PopClips[k] = Engine.Resources.LoadSound("MUSIC/PopEveryBubble/PopEveryBubble" + ConfigNumber.Format(k + 1));
        Engine.Audio.PlayOneShot(PopClips[random.Next(0, PopClips.Length)]);
    }

    readonly AudioClip?[] PopClips = new AudioClip?[6];

    /// <summary>The piece is done: back to its machine, or destroyed.</summary>
    public void Recycle()
    {
        if (gone) return;
        gone = true;
        v = StartPush;
        if (machine != null && machine.IsAlive) machine.Return(this);
        else GameObject.Destroy(GameObject);
    }

    void ShowCrumbs(bool on)
    {
        image_1?.SetActive(on);
        image_2?.SetActive(on);
        image_3?.SetActive(on);
        image_4?.SetActive(on);
        image_5?.SetActive(on);
    }
}
