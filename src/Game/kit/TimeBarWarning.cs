using System.Numerics;

namespace Fidgetorium.Game.Kit;

/// <summary>
/// The countdown bar's warning: in the last fifth of the clock its fill turns amber, in the last tenth red, and in
/// the last <see cref="PulseSeconds"/> seconds the bar, the clock and the seconds pulse, so low time reads by motion
/// as well as colour. Told the time by the level base at every tick; pulses in game time, so a pause stills it.
/// </summary>
public sealed class TimeBarWarning : Component
{
    public const float AmberShare = 0.2f, RedShare = 0.1f;
    public const int PulseSeconds = 5;
    /// <summary>Pulses per second while the time is nearly up.</summary>
    public const float PulseRate = 2f;

    public enum Level { Calm, Amber, Red }

    public Image? fill;
    public Sprite? calm, amber, red;
    /// <summary>What pulses besides the bar: the clock and the seconds. Set in the scene.</summary>
    public Transform? clock, seconds;

    float clockTime;

    public Level State { get; private set; }
    /// <summary>The bar is pulsing (the last seconds).</summary>
    public bool Pulsing { get; private set; }

    /// <summary>The warning for <paramref name="left"/> of <paramref name="total"/> seconds.</summary>
    public static (Level Level, bool Pulse) For(int left, int total)
    {
        if (total <= 0) return (Level.Calm, false);
        float share = (float)left / total;
        var level = share <= RedShare ? Level.Red : share <= AmberShare ? Level.Amber : Level.Calm;
        return (level, left <= PulseSeconds);
    }

    public void Show(int left, int total)
    {
        (State, Pulsing) = For(left, total);
        if (fill != null) fill.Sprite = State switch { Level.Red => red ?? calm, Level.Amber => amber ?? calm, _ => calm };
        if (!Pulsing) Rest();
    }

    protected override void Update()
    {
        if (!Pulsing) return;
        clockTime += Engine.Time.DeltaTime;
        float k = MathF.Abs(MathF.Sin(clockTime * MathF.PI * PulseRate));
        Transform.LocalScale = new Vector3(1f + 0.03f * k, 1f + 0.3f * k, 1f);
        if (clock != null) clock.LocalScale = Vector3.One * (1f + 0.22f * k);
        if (seconds != null) seconds.LocalScale = Vector3.One * (1f + 0.18f * k);
    }

    void Rest()
    {
        clockTime = 0f;
        Transform.LocalScale = Vector3.One;
        if (clock != null) clock.LocalScale = Vector3.One;
        if (seconds != null) seconds.LocalScale = Vector3.One;
    }
}
