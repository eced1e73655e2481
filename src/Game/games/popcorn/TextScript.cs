using System.Globalization;
using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Popcorn;

/// <summary>
/// The "+n" of a burst piece: worth 2 to 7 points, added to the score "Canvas/Bg/integral" once as it shows; then it
/// pops in large, settles, rises and fades. Its steps are per 1/60 s, applied in game time.
/// </summary>
public sealed class TextScript : Component
{
    public const string ScorePath = "Canvas/Bg/integral";
    static readonly string[] Worths = { "+0", "+1", "+2", "+3", "+4", "+5", "+6", "+7" };

    public Text? alltext;
    public Text? text;
    public int str;
    public Color color;
    public int allNum;
    public float num = 1.3f;
    public float a = 1f;
    public Random random = Random.Shared;
    /// <summary>Points the next showing is worth (2 to 7); 0 draws them.</summary>
    public int worth;

    Vector3 home;
    bool homeKnown;

    protected override void OnEnable()
    {
        if (!homeKnown) { home = Transform.LocalPosition; homeKnown = true; }
        Transform.LocalPosition = home;
        Transform.LocalScale = Vector3.One;
        num = 1.3f;
        a = 1f;
        if (alltext == null || !alltext.IsAlive) alltext = GameObject.Find(ScorePath)?.GetComponent<Text>();
        text ??= GetComponent<Text>();
        str = worth is >= 2 and <= 7 ? worth : random.Next(2, 8);
        if (text != null)
        {
            text.Value = Worths[str];
            if (color == default) color = text.Color;
            text.Color = color;
        }
        if (alltext == null) return;
        int shown = int.TryParse(alltext.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        allNum = shown + str;
        alltext.Value = ConfigNumber.Format(allNum);
    }

    protected override void Update()
    {
        float k = Engine.Time.DeltaTime * 60f;
        if (k <= 0f) return;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + 3f * k, p.Z);
        a = MathF.Max(0f, a - 0.02f * k);
        if (text != null) text.Color = color.WithAlpha(a);
        var s = Transform.LocalScale;
        if (s.X == 1f) Transform.LocalScale = new Vector3(num, num, 1f);
        else if (s.X > 0.8f)
        {
            Transform.LocalScale = new Vector3(num - 0.03f * k, num - 0.06f * k, 1f);
            num -= 0.06f * k;
        }
    }
}
