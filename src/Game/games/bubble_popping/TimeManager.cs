using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>A stand-alone countdown label: <see cref="time"/> runs down with game time, never below 0, shown in whole seconds.</summary>
public sealed class TimeManager : Component
{
    /// <summary>Seconds left. Set in the scene.</summary>
    public float time;
    /// <summary>The label showing the whole seconds left.</summary>
    public Text? timeT;
    int shown = -1;

    protected override void Update()
    {
        time = MathF.Max(0f, time - Engine.Time.DeltaTime);
        int whole = (int)time;
        if (timeT == null || whole == shown) return;
        shown = whole;
        timeT.Value = ConfigNumber.Format(whole);
    }
}
