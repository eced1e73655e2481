using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.PencilSharpening;

/// <summary>A countdown label with an end flag: <see cref="time"/> runs down in game time to 0, then <see cref="end"/> is 1.</summary>
public sealed class SPTimeManager : Component
{
    public static SPTimeManager? I => Live.Get<SPTimeManager>();

    /// <summary>Shows the whole seconds left; may be absent.</summary>
    public Text? timeT;
    public float time;
    public int end;
    int shown = -1;

    protected override void Awake() => Live.Set(this);

    protected override void Update()
    {
        if (time > 0f && end == 0) time -= Engine.Time.DeltaTime;
        else
        {
            time = 0f;
            end = 1;
        }
        if (timeT == null) return;
        int whole = (int)MathF.Max(0f, time);
        if (whole == shown) return;
        shown = whole;
        timeT.Value = ConfigNumber.Format(whole);
    }

    public void TINIT() => end = 0;
}
