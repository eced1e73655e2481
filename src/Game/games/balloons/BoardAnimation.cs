using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Balloons;

#pragma warning disable IDE1006 // the pump board's components keep the names the scene knows them by
/// <summary>
/// The pump's stroke: a press pushes the handle down (the animator's "pump") with the pump's sound, a release lets it
/// spring back up. Presses over the top strip do nothing.
/// </summary>
public sealed class boardAnimation : Component
#pragma warning restore IDE1006
{
    public const string PumpParameter = "pump";
    public const string PumpClip = "MUSIC/Balloon/Pump";

    public Animator? animator;
    public AudioSource? audioSource;
    public float timer;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (Comm_GlobalModel.gameInstance.isStop) return;
        var input = Engine.Input;
        if (input.PointerReleased)
        {
            animator?.SetBool(PumpParameter, false);
            timer = 0;
        }
        if (BalloonContor.InTopStrip(Engine, input.PointerPosition.Y)) return;
        if (input.PointerPressed && timer <= 0)
        {
            animator?.SetBool(PumpParameter, true);
            audioSource?.Play();
            timer += 2 * Engine.Time.DeltaTime;
        }
        if (timer >= 1) timer = 0;
    }
}
