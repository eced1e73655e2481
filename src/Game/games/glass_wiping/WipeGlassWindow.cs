using System.Numerics;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>
/// The window of the glass-wiping scene: it lays out the round's panes (one pane over the whole glass, or an upper
/// and a lower pane with the bar between them) and gives each fresh dirt. A pane takes its dirt when it is enabled,
/// so the new dirt goes into its image first and the pane is switched off and on again.
/// </summary>
public sealed class WipeGlassWindow : Component
{
    /// <summary>The upper pane (the whole glass in one-pane rounds) and the lower one. Set in the scene.</summary>
    public EraseMask? pane1, pane2;
    /// <summary>The bar between two panes. Set in the scene.</summary>
    public GameObject? mullion;
    /// <summary>The glass inside the frame, in canvas units (one texel each).</summary>
    public Vector2 glassSize = new(440, 600);
    /// <summary>Height of the bar between two panes.</summary>
    public float barHeight = 22;
    /// <summary>
    /// The finish's word of praise. Set in the scene; optional. It sits in the middle of a one-pane window and just
    /// above the bar of a two-pane one, so the bar stays in view (and whole) while the finish plays.
    /// </summary>
    public RectTransform? praiseWord;

    /// <summary>Lays out <paramref name="panes"/> panes with dirt drawn from <paramref name="seed"/>.</summary>
    public void Arrange(int panes, int seed)
    {
        int w = (int)glassSize.X, h = (int)glassSize.Y;
        if (panes >= 2)
        {
            int half = (int)((h - barHeight) / 2);
            float offset = (h - half) / 2f;
            Rearm(pane1, w, half, new Vector2(0, offset), seed);
            Rearm(pane2, w, half, new Vector2(0, -offset), seed + 7);
            mullion?.SetActive(true);
            if (praiseWord != null) praiseWord.AnchoredPosition = new Vector2(0, barHeight / 2 + praiseWord.SizeDelta.Y / 2 + 6);
        }
        else
        {
            Rearm(pane1, w, h, Vector2.Zero, seed);
            pane2?.GameObject.SetActive(false);
            mullion?.SetActive(false);
            if (praiseWord != null) praiseWord.AnchoredPosition = Vector2.Zero;
        }
    }

    static void Rearm(EraseMask? pane, int w, int h, Vector2 at, int seed)
    {
        if (pane == null || pane.uiTex == null) return;
        var rt = pane.GameObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = at;
        }
        pane.uiTex.Texture = WipeGlassArt.Dirt(w, h, seed);
        pane.GameObject.SetActive(false);
        pane.GameObject.SetActive(true);
    }
}
