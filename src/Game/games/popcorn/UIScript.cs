using System.Numerics;

namespace Fidgetorium.Game.Games.Popcorn;

/// <summary>
/// The title's entrance: the twelve sparkles <see cref="ts"/> come one by one, one each time more than 0.1 s has
/// gathered, and the burst "bg/suipian" behind the title grows until it is 0.4 of its size.
/// </summary>
public sealed class UIScript : Component
{
    public const float Interval = 0.1f, BurstSize = 0.4f;

    public Image?[] panel = new Image?[5];
    public Color[] panelColors = new Color[5];
    public Transform? suipian;
    /// <summary>Shown one by one. Set in the scene.</summary>
    public GameObject?[] ts = new GameObject?[12];
    public int i;
    public float time;
    public float scale = 0.2f;

    protected override void Start()
    {
        string[] names = { "Panel/Image", "Panel/Image (1)", "Panel/Image (2)", "Panel/Image (3)", "Panel/Image (4)" };
        for (int k = 0; k < names.Length; k++)
        {
            panel[k] = Transform.Find(names[k])?.GameObject.GetComponent<Image>();
            if (panel[k] is { } img) panelColors[k] = img.Color;
        }
        suipian = Transform.Find("bg/suipian");
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        time += dt;
        if (time > Interval)
        {
            time = 0f;
            if (i < ts.Length)
            {
                ts[i]?.SetActive(true);
                i++;
            }
        }
        if (suipian != null && suipian.LocalScale.X < BurstSize && dt > 0f)
        {
            float d = dt * 0.03f;
            suipian.LocalScale = new Vector3(scale + d, scale + 2 * d, scale + 3 * d);
            scale += 3 * d;
        }
    }
}
