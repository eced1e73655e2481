using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>
/// Builds a sheet of 7 × 15 bubbles from the anchor <see cref="mapPreT"/>, each made from one of the three
/// templates of <see cref="popA"/>, and dresses each as a normal or a red bubble.
/// </summary>
public sealed class PopManager : Component
{
    public const string NormalTag = "PopTarget", RedTag = "PopTargetRed";
    public const int Columns = 7, Rows = 15, Bubbles = Columns * Rows;
    public const float Spacing = 0.2f;
    /// <summary>The bubble the random pass never turns red.</summary>
    public const int SparedName = 57;

    /// <summary>Red bubbles: (220, 73, 73) of 255 at 80 % opacity.</summary>
    public static readonly Color RedColor = new(0.8627451f, 0.28627452f, 0.28627452f, 0.8f);

    public static PopManager? I => Live.Get<PopManager>();

    /// <summary>Origin of the grid; its rotation is given to every bubble. Set in the scene.</summary>
    public GameObject? mapPreT;
    /// <summary>The three bubble templates. Set in the scene.</summary>
    public GameObject[] popA = Array.Empty<GameObject>();
    /// <summary>Running name counter; after a build it equals the number of non-red bubbles.</summary>
    public int nameI;
    /// <summary>The draws of the builder (templates and red bubbles); tests put a seeded one here.</summary>
    public Random random = new();

    protected override void Awake() => Live.Set(this);

    /// <summary>Builds a sheet with <paramref name="red"/> red bubbles; returns the number of bubbles to pop.</summary>
    public int CreateMap2(int red)
    {
        nameI = -red;
        foreach (var old in GameObject.FindGameObjectsWithTag(NormalTag)) GameObject.DestroyImmediate(old);
        foreach (var old in GameObject.FindGameObjectsWithTag(RedTag)) GameObject.DestroyImmediate(old);

        var anchor = (mapPreT ?? throw new InvalidOperationException("PopManager has no anchor mapPreT")).Transform;
        var origin = anchor.Position;
        var rotation = anchor.Rotation;
        var parent = Transform.Parent;
        int placed = 0;
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 1; column <= Columns; column++)
            {
                nameI++;
                var template = popA[random.Next(0, 3)];
                var position = new System.Numerics.Vector3(origin.X + Spacing * column, origin.Y, origin.Z - Spacing * row);
                var bubble = GameObject.Instantiate(template, position, rotation);
                bubble.Name = ConfigNumber.Format(nameI);
                bubble.Transform.SetParent(parent, true);
                bool isRed = false;
                if (placed < red && nameI != SparedName && random.Next(0, 1000) >= 901)
                {
                    isRed = true;
                    placed++;
                }
                setPop(bubble, isRed);
            }
        }
        // Top-up: the random pass rarely reaches the count, so the first normal bubbles make up the rest.
        int missing = red - placed;
        if (missing > 0)
        {
            var normal = GameObject.FindGameObjectsWithTag(NormalTag);
            for (int i = 0; i < missing && i < normal.Length; i++) setPop(normal[i], true);
        }
        return nameI;
    }

    /// <summary>Dresses one bubble as normal (white, no mark) or red (tinted, mark shown).</summary>
    public void setPop(GameObject go, bool isRed)
    {
        var tint = isRed ? RedColor : Color.White;
        if (go.GetComponent<SpriteRenderer>() is { } look) look.Color = tint;
        var t = go.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).GameObject.GetComponent<SpriteRenderer>() is { } popped) popped.Color = tint;
        if (t.ChildCount > 1) t.GetChild(1).GameObject.SetActive(isRed);
        go.Tag = isRed ? RedTag : NormalTag;
    }
}
