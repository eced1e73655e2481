namespace Fidgetorium.Game.Games.PencilSharpening;

/// <summary>
/// The looping swipe hint: the first picture for a second, then the second slides from local x −16 to 9, then the
/// last picture for a second, a second of nothing, and again. Switching the component off stops the loop. The
/// waits are counted here in game time (a pause holds them), so the loop schedules nothing while it runs.
/// </summary>
public sealed class SPAnimManager : Component
{
    public const float From = -16f, To = 9f;

    /// <summary>First picture, the picture that slides, last picture. Set in the scene.</summary>
    public GameObject?[] anim = new GameObject?[3];
    /// <summary>How fast the second picture slides, in local x units per 1/60 s. Set in the scene.</summary>
    public float speed = 0.5f;
    public int openM;

    float wait;
    Action? then;
    Action onEnable2, end2, onEnable3, end;

    public SPAnimManager()
    {
        onEnable2 = OnEnable2;
        end2 = End2;
        onEnable3 = OnEnable3;
        end = End;
    }

    /// <summary>Calls <paramref name="next"/> after <paramref name="seconds"/> of game time (one wait at a time).</summary>
    void After(float seconds, Action next)
    {
        wait = seconds;
        then = next;
    }

    protected override void OnEnable()
    {
        openM = 0;
        Show(1, false);
        Show(2, false);
        Show(0, true);
        After(1f, onEnable2);
    }

    protected override void OnDisable()
    {
        then = null;
        openM = 0;
        for (int i = 0; i < anim.Length; i++) Show(i, false);
    }

    public void OnEnable2()
    {
        Show(0, false);
        if (anim[1] is { } slide)
        {
            var p = slide.Transform.LocalPosition;
            slide.Transform.LocalPosition = new System.Numerics.Vector3(From, p.Y, p.Z);
        }
        Show(1, true);
        openM = 1;
    }

    protected override void Update()
    {
        if (then != null)
        {
            wait -= Engine.Time.DeltaTime;
            if (wait <= 0f)
            {
                var next = then;
                then = null;
                next();
            }
        }
        if (openM != 1 || anim[1] is not { } slide) return;
        var p = slide.Transform.LocalPosition;
        if (p.X < To)
        {
            slide.Transform.LocalPosition = new System.Numerics.Vector3(p.X + speed * Engine.Time.DeltaTime * 60f, p.Y, p.Z);
            return;
        }
        openM = 0;
        Show(1, false);
        Show(2, true);
        After(1f, end2);
    }

    public void End2()
    {
        Show(2, false);
        After(1f, onEnable3);
    }

    public void OnEnable3()
    {
        Show(0, true);
        After(1f, onEnable2);
    }

    public void MoveObj()
    {
        Show(0, false);
        Show(1, true);
        openM = 1;
        After(1f, end);
    }

    public void End()
    {
        Show(0, false);
        Show(2, true);
        After(1f, end2);
    }

    void Show(int i, bool on)
    {
        if (i < anim.Length && anim[i] is { } go && go.ActiveSelf != on) go.SetActive(on);
    }
}
