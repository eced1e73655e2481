using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// A countdown label: <see cref="time"/> runs down by game time until it reaches 0, then <see cref="end"/> is 1.
/// The level's time limit is the base's clock; this label only counts beside it.
/// </summary>
public sealed class SPTimeManager : Component
{
    public static SPTimeManager? I => Live.Get<SPTimeManager>();

    /// <summary>The label that shows the whole seconds left; may be absent.</summary>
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
        int whole = (int)MathF.Max(0f, time);
        if (timeT == null || whole == shown) return;
        shown = whole;
        timeT.Value = ConfigNumber.Format(whole);
    }

    public void TINIT() => end = 0;
}
