using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.DiceRolling;

/// <summary>The arithmetic of the dice game: faces from orientations, shake forces and the three tasks.</summary>
public static class DiceRules
{
    /// <summary>The dot product with the world's up that a face's axis needs to count as the face up.</summary>
    public const float FlatDot = 0.8f;
    /// <summary>Readings at or below this size push nothing along their axis.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>The local outward axis of each face value 1 to 6 (index 0 unused); opposite faces add up to 7.</summary>
    public static readonly Vector3[] FaceAxes =
    {
        Vector3.Zero, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY,
    };

    /// <summary>The value of the face pointing up for a die turned by <paramref name="rotation"/>; 0 when it leans.</summary>
    public static int FaceUp(Quaternion rotation)
    {
        float Up(Vector3 axis) => Vector3.Dot(Vector3.Transform(axis, rotation), Vector3.UnitY);
        if (Up(Vector3.UnitY) >= FlatDot) return 1;
        if (Up(-Vector3.UnitX) >= FlatDot) return 2;
        if (Up(-Vector3.UnitZ) >= FlatDot) return 3;
        if (Up(Vector3.UnitZ) > FlatDot) return 4;
        if (Up(Vector3.UnitX) >= FlatDot) return 5;
        if (Up(-Vector3.UnitY) >= FlatDot) return 6;
        return 0;
    }

    /// <summary>The pushes of the three dice for an accelerometer reading x, y (in g).</summary>
    public static void ShakeForces(float x, float y, Vector3[] forces)
    {
        float fx = MathF.Abs(x) > DeadZone ? x : 0f;
        float fz = MathF.Abs(y) > DeadZone ? y : 0f;
        forces[0] = new Vector3(120f * fx, 0, 20f * fz);
        forces[1] = new Vector3(250f * fx, 0, 10f * fz);
        forces[2] = new Vector3(350f * fx, 0, 30f * fz);
    }

    /// <summary>
    /// The task line of a round and its font size, worded for a first-time player: a total to beat ("Roll a total
    /// over 7"), a face on some dice ("Roll a 6 on any die", "Roll a 4 on 2 dice") or dice alike ("Roll a pair",
    /// "Roll three of a kind").
    /// </summary>
    public static (string Text, int Size) TaskText(int playType, int m, int n)
    {
        string M = ConfigNumber.Format(m), N = ConfigNumber.Format(n);
        return playType switch
        {
            1 => ("Roll a total over " + M, 46),
            2 => (m <= 1 ? "Roll a " + N + " on any die" : m >= 3 ? "Roll a " + N + " on all dice" : "Roll a " + N + " on " + M + " dice", 46),
            _ => (m <= 2 ? "Roll a pair" : m == 3 ? "Roll three of a kind" : "Roll " + M + " dice alike", 46),
        };
    }

    /// <summary>The sum of the faces (type 1), the dice showing <paramref name="n"/> (type 2) or the largest group alike.</summary>
    public static int Score(int playType, int n, IReadOnlyList<int> faces)
    {
        if (playType == 1)
        {
            int sum = 0;
            foreach (int f in faces) sum += f;
            return sum;
        }
        if (playType == 2)
        {
            int j = 0;
            foreach (int f in faces) if (f == n) j++;
            return j;
        }
        int best = 0;
        for (int v = 1; v <= 6; v++)
        {
            int c = 0;
            foreach (int f in faces) if (f == v) c++;
            best = Math.Max(best, c);
        }
        return best;
    }

    /// <summary>True when the faces meet the task.</summary>
    public static bool Meets(int playType, int m, int n, IReadOnlyList<int> faces)
    {
        int score = Score(playType, n, faces);
        return playType == 1 ? score > m : score >= m;
    }

    /// <summary>Why a task can never be met with <paramref name="dice"/> dice, or null when some roll meets it.</summary>
    public static string? Unreachable(int playType, int m, int n, int dice = 3)
    {
        if (playType == 1) return m >= 6 * dice ? $"a sum above {m} needs more than {dice} sixes" : null;
        if (m > dice) return $"{m} dice asked of {dice}";
        if (playType == 2 && (n < 1 || n > 6)) return $"face {n} is not on a die";
        return null;
    }
}
