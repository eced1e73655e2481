using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Golf;

/// <summary>One of the three built-in courses: the obstacle it shows, the balls to sink and how the obstacle turns.</summary>
/// <param name="Obstacle">The name of its obstacle under the obstacle container.</param>
/// <param name="SpinAxis">The obstacle's own axis it turns about while the level is played (zero: it stands still).</param>
public readonly record struct GolfStage(int Number, string Obstacle, int Balls, Vector3 SpinAxis);

/// <summary>
/// The green's geometry, in the space of the object "Bg" (x to the right of the player, y up, z toward the hole's
/// end): the walls, the ball's start, the row the hole moves along, the obstacles' footprints, and the shots that
/// reach a hole (straight, or off one side wall). The scene is built from these numbers and the tests check the hole's
/// places against them.
/// </summary>
public static class GolfCourse
{
    public const int TotalTime = 60;
    public const float BallRadius = 0.08f;
    /// <summary>A ball whose centre comes this close to the hole's drops in.</summary>
    public const float DropRadius = 0.19f;
    /// <summary>The hole's height and its row: it moves to (r, <see cref="HoleHeight"/>, <see cref="HoleRow"/>), |r| ≤ <see cref="HoleSpread"/>.</summary>
    public const float HoleHeight = 0.2f, HoleRow = 1f, HoleSpread = 0.6f;
    /// <summary>The green's surface: a resting ball's centre is at the hole's height.</summary>
    public const float Surface = HoleHeight - BallRadius;
    /// <summary>The inside of the walls.</summary>
    public const float HalfWidth = 0.95f, Back = -1.75f, Front = 1.55f;
    public const float WallThickness = 0.12f, WallHeight = 0.16f;
    public static readonly Vector3 BallStart = new(0f, HoleHeight, -1.25f);
    /// <summary>The obstacles turn 60° a second (1° a frame at 60 frames a second).</summary>
    public const float SpinDegreesPerSecond = 60f;

    /// <summary>The box of the first course: its centre and half sizes on the green (x, z).</summary>
    public static readonly Vector2 BoxCentre = new(0f, 0.05f), BoxHalf = new(0.26f, 0.15f);
    /// <summary>The turning bar of the second course: its hub, its half length and half width.</summary>
    public static readonly Vector2 BarCentre = new(0f, 0.05f);
    public const float BarHalfLength = 0.5f, BarHalfWidth = 0.05f, HubRadius = 0.09f;
    /// <summary>The turning cross of the third course: its hub and the half length and half width of its arms.</summary>
    public static readonly Vector2 CrossCentre = new(0f, 0f);
    public const float CrossHalfLength = 0.55f, CrossHalfWidth = 0.045f;

    static readonly GolfStage[] stages =
    {
        new(1, "box", 2, Vector3.Zero),
        new(2, "2", 1, Vector3.UnitZ),
        new(3, "3", 1, Vector3.UnitY),
    };

    public static IReadOnlyList<GolfStage> Stages => stages;

    /// <summary>The course of <paramref name="stage"/>, or null: only stages 1 to 3 are built.</summary>
    public static GolfStage? Stage(int stage) => stage >= 1 && stage <= stages.Length ? stages[stage - 1] : null;

    /// <summary>Why a level routed to the golf scene cannot be played, or null.</summary>
    public static string? StageProblem(string stage) =>
        ConfigNumber.TryParse(stage, out int n) && Stage(n) != null ? null : $"'{stage}' is not a golf course (the golf game has stages 1 to {stages.Length})";

    /// <summary>The hole's next place in the green's space: r uniform in −0.6 to 0.6 along its row.</summary>
    public static Vector3 NextHolePlace(Random random) =>
        new((float)(random.NextDouble() * 2 - 1) * HoleSpread, HoleHeight, HoleRow);

    // ------------------------------------------------------------------ the strike

    /// <summary>
    /// The force of a strike: <paramref name="yaw"/> is the ball's angle about the vertical (0 to 360), <paramref name="q"/>
    /// the y component of its rotation, <paramref name="v"/> the shot's strength. Straight ahead is +z.
    /// </summary>
    public static Vector3 StrikeForce(float yaw, float q, float v)
    {
        if (yaw >= 0f && yaw < 90f) return new Vector3(-MathF.Tan(2 * q) * v, 0f, v);
        if (yaw >= 90f && yaw < 180f) return new Vector3(-MathF.Tan(q) * v, 0f, -v);
        if (yaw >= 180f && yaw < 270f) return new Vector3(MathF.Tan(q) * v, 0f, -v);
        return new Vector3(MathF.Tan(2 * q) * v, 0f, v);
    }

    /// <summary>The ball's facing for the pointer's angle <paramref name="pointerZ"/> (0 to 360, as the pointer reads it back).</summary>
    public static Quaternion Facing(float pointerZ) => Rotation.Euler(0f, -pointerZ, 0f);

    /// <summary>The strike of a ball facing <paramref name="facing"/> with strength <paramref name="v"/>.</summary>
    public static Vector3 StrikeForce(Quaternion facing, float v) => StrikeForce(Rotation.ToEuler(facing).Y, facing.Y, v);

    /// <summary>
    /// The pointer's turn (degrees, counter-clockwise on the screen) whose strike goes along <paramref name="direction"/>
    /// on the green (x, z), for directions less than a right angle from straight ahead.
    /// </summary>
    public static float PointerTurnFor(Vector2 direction)
    {
        float across = MathF.Atan2(direction.X, direction.Y); // right of straight ahead, radians
        // A turn θ strikes at 2·sin(θ/2) radians off straight ahead.
        return -2f * MathF.Asin(Math.Clamp(across / 2f, -1f, 1f)) * Mathf.Rad2Deg;
    }

    // ------------------------------------------------------------------ the rails

    /// <summary>The share of its speed into a rail or the block that a ball keeps coming off it.</summary>
    public const float RailBounce = 0.7f;
    /// <summary>Closing more slowly than this, a ball does not bounce.</summary>
    public const float BounceThreshold = 0.01f;

    /// <summary>
    /// The ball at <paramref name="p"/> moving at <paramref name="v"/> (green space, x and z) over the next
    /// <paramref name="dt"/>: a ball that would reach a rail, or the first course's block, comes off it at the angle it
    /// went in, keeping <see cref="RailBounce"/> of its speed across the surface. Returns the new velocity and the
    /// closing speed of the hit (0: no hit). The physics solver stops a slow ball at a wall without a bounce, so the
    /// green gives its own.
    /// </summary>
    public static (Vector2 Velocity, float Impact) Rebound(int stage, Vector2 p, Vector2 v, float dt)
    {
        var next = p + v * dt;
        float impact = 0f;
        float wall = HalfWidth - BallRadius;
        if (next.X > wall && v.X > BounceThreshold) Reflect(ref v.X, ref impact);
        else if (next.X < -wall && v.X < -BounceThreshold) Reflect(ref v.X, ref impact);
        if (next.Y > Front - BallRadius && v.Y > BounceThreshold) Reflect(ref v.Y, ref impact);
        else if (next.Y < Back + BallRadius && v.Y < -BounceThreshold) Reflect(ref v.Y, ref impact);
        if (stage == 1)
        {
            var reach = BoxHalf + new Vector2(BallRadius);
            var from = Vector2.Abs(p - BoxCentre);
            var to = Vector2.Abs(next - BoxCentre);
            if (to.X < reach.X && to.Y < reach.Y)
            {
                // Off the face it comes through: the side it was beside, else the end.
                bool side = from.X >= reach.X;
                float toward = side ? (v.X * MathF.Sign(BoxCentre.X - p.X)) : (v.Y * MathF.Sign(BoxCentre.Y - p.Y));
                if (toward > BounceThreshold)
                {
                    if (side) Reflect(ref v.X, ref impact);
                    else Reflect(ref v.Y, ref impact);
                }
            }
        }
        return (v, impact);
    }

    static void Reflect(ref float along, ref float impact)
    {
        impact = MathF.Max(impact, MathF.Abs(along));
        along = -along * RailBounce;
    }

    // ------------------------------------------------------------------ where the hole may go

    /// <summary>Why a hole at <paramref name="hole"/> (green space) is out of play on <paramref name="stage"/>, or null.</summary>
    public static string? HoleProblem(int stage, Vector3 hole)
    {
        var p = new Vector2(hole.X, hole.Z);
        if (p.X - DropRadius < -HalfWidth || p.X + DropRadius > HalfWidth || p.Y - DropRadius < Back || p.Y + DropRadius > Front)
            return $"the hole at {p} reaches into a wall";
        if (Clearance(stage, p, swept: true) < DropRadius) return $"the hole at {p} lies on an obstacle";
        if (Shot(stage, hole) == null) return $"no straight or banked shot reaches the hole at {p}";
        return null;
    }

    /// <summary>
    /// The first leg of a shot from the ball's start that reaches <paramref name="hole"/> with the ball clear of whatever
    /// stands still (a turning obstacle's arms let the ball by in turn; its hub does not): straight, else off the left
    /// or the right wall. Null: none does.
    /// </summary>
    public static Vector2? Shot(int stage, Vector3 hole)
    {
        var from = new Vector2(BallStart.X, BallStart.Z);
        var to = new Vector2(hole.X, hole.Z);
        if (Clear(stage, from, to)) return Vector2.Normalize(to - from);
        float wall = HalfWidth - BallRadius; // where the ball's centre turns at a wall
        float rise = to.Y - from.Y;
        foreach (float side in new[] { -1f, 1f })
        {
            // Off the wall at x = w the ball keeps RailBounce of its speed across: aiming at slope k (x per z), it meets
            // the wall at z = from + (w − from.x) / k and reaches the hole's z at x = w − e·k·rise + e·(w − from.x).
            float w = side * wall;
            float k = (w + RailBounce * (w - from.X) - to.X) / (RailBounce * rise);
            if (k == 0f || MathF.Sign(k) != MathF.Sign(side)) continue;
            var bounce = new Vector2(w, from.Y + (w - from.X) / k);
            if (bounce.Y > to.Y || !Clear(stage, from, bounce) || !Clear(stage, bounce, to)) continue;
            return Vector2.Normalize(new Vector2(k, 1f));
        }
        return null;
    }

    static bool Clear(int stage, Vector2 a, Vector2 b)
    {
        const int Samples = 64;
        for (int i = 0; i <= Samples; i++)
            if (Clearance(stage, Vector2.Lerp(a, b, i / (float)Samples), swept: false) < BallRadius + 0.01f) return false;
        return true;
    }

    /// <summary>How far <paramref name="p"/> is from the stage's obstacles: a turning one counted as its whole sweep, or as its hub alone.</summary>
    public static float Clearance(int stage, Vector2 p, bool swept)
    {
        switch (stage)
        {
            case 1:
                var d = Vector2.Max(Vector2.Abs(p - BoxCentre) - BoxHalf, Vector2.Zero);
                return d.Length();
            case 2:
                return Vector2.Distance(p, BarCentre) - (swept ? BarHalfLength : HubRadius);
            case 3:
                return Vector2.Distance(p, CrossCentre) - (swept ? CrossHalfLength : HubRadius);
            default:
                return float.PositiveInfinity;
        }
    }
}
