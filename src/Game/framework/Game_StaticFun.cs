using System.Numerics;

namespace Fidgetorium.Game.Framework;

/// <summary>Small shared helpers.</summary>
public static class Game_StaticFun
{
    /// <summary><paramref name="count"/> distinct values from 1 to <paramref name="total"/> in random order (partial shuffle).</summary>
    public static int[] GetRandomSequence(int total, int count, Random? random = null)
    {
        if (count < 0 || count > total) throw new ArgumentOutOfRangeException(nameof(count), $"need 0 <= count <= total, got {count} of {total}");
        random ??= Random.Shared;
        var work = new int[total];
        for (int i = 0; i < total; i++) work[i] = i + 1;
        var result = new int[count];
        for (int i = 0; i < count; i++)
        {
            int r = random.Next(0, total - i);
            result[i] = work[r];
            work[r] = work[total - i - 1];
        }
        return result;
    }

    public static Vector3 copyVector3(Vector3 source) => source;

    /// <summary>A count grouped by pairs: 2 and 3 give 2, 4 and 5 give 3, 6 and 7 give 4; any other value is itself.</summary>
    public static int transformType(int type) => type switch
    {
        2 or 3 => 2,
        4 or 5 => 3,
        6 or 7 => 4,
        _ => type,
    };
}
