using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>What a nail's count looks like: its head colour (backed by its height, so colour is never alone).</summary>
public enum NailColour { White, Red, Yellow, Green }

/// <summary>
/// A nail ("dingzi_" + its block's number), child 0 of its block. Its count is the blows it can still take plus one:
/// count 1 is flush, 0 is driven one step too deep. Setting <see cref="Num"/> recolours the head and moves the nail
/// to the depth step of that count: the higher it stands, the more blows it needs.
/// </summary>
public sealed class HammerNails_Dingzi : Component
{
    public const string Prefix = "dingzi";

    /// <summary>Local position when enabled: standing out fully.</summary>
    public Vector3 defaultPosition;
    /// <summary>World position when enabled; where the flush burst is shown.</summary>
    public Vector3 goalPosition;
    /// <summary>The five depth steps, from standing out fully (0) past flush (3) to one step too deep (4).</summary>
    public Vector3[] dingziZs = new Vector3[5];
    public int totalColor;
    int num;

    /// <summary>The head's renderer, recoloured by the count. Set in the scene.</summary>
    public MeshRenderer? head;
    /// <summary>The head materials by <see cref="NailColour"/>. Set in the scene.</summary>
    public Material?[] colours = new Material?[4];

    protected override void OnEnable()
    {
        defaultPosition = Transform.LocalPosition;
        goalPosition = Transform.Position;
    }

    /// <summary>The depth steps from the flush position <paramref name="target"/> (a local position): three equal steps down from standing.</summary>
    public void setTargetPosition(Vector3 target)
    {
        var step = (defaultPosition - target) / 3f;
        for (int i = 0; i < 5; i++) dingziZs[i] = defaultPosition - i * step;
    }

    public void setNear() => Transform.LocalPosition = defaultPosition;

    /// <summary>Out of sight, far above the board.</summary>
    public void setFar() => Transform.LocalPosition = new Vector3(0, 100, 0);

    public int Num
    {
        get => num;
        set
        {
            num = value;
            if (head != null && colours[(int)ColourOf(value)] is { } m) head.SharedMaterial = m;
            Transform.LocalPosition = dingziZs[DepthStep(value)];
        }
    }

    /// <summary>The head colour of a count: green 6-7, yellow 4-5, red 2-3, white when flush or deeper.</summary>
    public static NailColour ColourOf(int count) => count switch
    {
        >= 6 => NailColour.Green,
        >= 4 => NailColour.Yellow,
        >= 2 => NailColour.Red,
        _ => NailColour.White,
    };

    /// <summary>The depth step of a count: 0 (standing out fully) for 6-7, 1 for 4-5, 2 for 2-3, 3 flush, 4 too deep.</summary>
    public static int DepthStep(int count)
    {
        if (count > HammerNailsItem.MostCount || count < 0) throw new ArgumentOutOfRangeException(nameof(count), $"a nail's count is 0 to {HammerNailsItem.MostCount}, not {count}");
        int level = Game_StaticFun.transformType(count); // 4, 3, 2, 1 or 0
        return 4 - level;
    }

    /// <summary>The block number in a nail's name ("dingzi_7" gives 7), or 0.</summary>
    public static int BlockOf(string nailName)
    {
        var parts = nailName.Split('_');
        return parts.Length > 1 && ConfigNumber.TryParse(parts[1], out int n) ? n : 0;
    }
}
