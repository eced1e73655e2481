namespace Fidgetorium.Game.Games.Balloons;

/// <summary>What one balloon level asks: the three target sizes, how fast a balloon shrinks, and the clock.</summary>
public readonly record struct BalloonStage(float[] Sizes, float ScaleSpeed, int TotalTime);

/// <summary>
/// The balloon game's numbers. It has no table file: a level's stage number picks its row here. The rows rise
/// together — bigger targets (more strokes, and the fixed band is a smaller share of them), faster shrinking (the
/// balloon sags sooner between strokes) and a clock that grows a little slower than the work — and every stage past
/// the last one plays the top row.
/// </summary>
public static class BalloonStages
{
    /// <summary>The target size is this share of the size number (a size of 4 is the balloon's own picture size).</summary>
    public const float SizeToRatio = 0.25f;
    /// <summary>Half the width of the band around the target, as a ratio to the balloon's own size.</summary>
    public const float Band = 0.16f;
    /// <summary>A balloon pumped to this many times its target (and outside the band) bursts.</summary>
    public const float BurstFactor = 1.2f;
    /// <summary>A balloon smaller than this ratio no longer shrinks.</summary>
    public const float RestRatio = 0.1f;
    /// <summary>One press pumps until its timer (1.7 per second) passes this: about 0.76 s.</summary>
    public const float PumpPeriod = 1.3f, PumpClockRate = 1.7f;
    /// <summary>Growth per step as a ratio of the balloon's own x size (0.02 × 0.4), a step being a 60th of a second.</summary>
    public const float StepScale = 0.02f, RateFactor = 0.4f, StepsPerSecond = 60f;

    static readonly BalloonStage[] Rows =
    {
        new(new[] { 2.5f, 3.7f, 5.0f }, 1.5f, 45),
        new(new[] { 2.5f, 5.0f, 5.9f }, 1.5f, 45),
        new(new[] { 3.7f, 5.0f, 5.9f }, 1.5f, 45),
        new(new[] { 5.0f, 5.9f, 5.9f }, 1.65f, 55),
        new(new[] { 5.0f, 5.9f, 7.2f }, 1.65f, 55),
        new(new[] { 5.9f, 7.2f, 7.2f }, 1.65f, 55),
        new(new[] { 7.2f, 7.2f, 7.2f }, 1.65f, 55),
        new(new[] { 7.2f, 8.4f, 8.4f }, 1.75f, 60),
        new(new[] { 7.2f, 8.4f, 9.0f }, 1.75f, 60),
    };

    static readonly BalloonStage Top = new(new[] { 8.4f, 8.4f, 9.0f }, 1.8f, 60);

    /// <summary>The stages with a row of their own; every other stage number plays <see cref="Top"/>.</summary>
    public static int Count => Rows.Length;

    public static BalloonStage For(int stage) => stage >= 1 && stage <= Rows.Length ? Rows[stage - 1] : Top;

    /// <summary>
    /// Seconds a balloon must be pumped inside its band to count, by <paramref name="i"/> (1 + the balloons matched
    /// since the controller was made).
    /// </summary>
    public static float HoldTime(int i) => i <= 2 ? 0.5f : i <= 5 ? 0.8f : i <= 7 ? 1.0f : 1.2f;
}
