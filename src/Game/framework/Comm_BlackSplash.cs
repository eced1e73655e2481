using System.Numerics;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The short white flash over the level interface between two rounds: opacity 0.2, up by 0.1 a frame to 1, then
/// down by 0.05 a frame until it is under 0.1. No touch reaches the game while it runs.
/// </summary>
public sealed class Comm_BlackSplash : Component
{
    public const string Resource = "Prefabs/Comm/img_blackSplash";

    /// <summary>The full-rectangle image; set in the resource.</summary>
    public Image? image;
    public bool isStart;
    public float _alpha;
    public bool isAdd;

    /// <summary>Makes the overlay on first use, lays it over "GAME_UI" and starts a flash.</summary>
    public static void ShowOver(Comm_GlobalModel model)
    {
        var ui = GameObject.FindWithTag("GAME_UI");
        if (ui == null) return;
        var engine = ui.Engine;
        if (model.blackSplash == null || !model.blackSplash.IsAlive)
        {
            var template = engine.Resources.LoadTemplate(Resource);
            if (template == null) return;
            model.blackSplash = GameObject.Instantiate(template);
        }
        var overlay = model.blackSplash;
        overlay.Transform.SetParent(ui.Transform, false);
        overlay.Transform.LocalScale = Vector3.One;
        float h = 640f / engine.Screen.Width * engine.Screen.Height;
        if (overlay.GetComponent<RectTransform>() is { } rt)
        {
            rt.SizeDelta = new Vector2(640f, h);
            overlay.Transform.LocalPosition = new Vector3(0, (1136f - h) * 0.5f, 0);
        }
        overlay.GetComponent<Comm_BlackSplash>()?.showBlack();
    }

    public void showBlack()
    {
        if (GameEngine.HasCurrent) Engine.Gestures.Enabled = false;
        _alpha = 0.2f;
        Tint();
        GameObject.SetActive(true);
        Invoke(nameof(readyToStart), 0f);
    }

    void readyToStart()
    {
        isStart = true;
        isAdd = true;
    }

    protected override void Update()
    {
        if (!isStart) return;
        CancelInvoke(nameof(readyToStart));
        if (isAdd)
        {
            _alpha += 0.1f;
            if (_alpha > 1f) { _alpha = 1f; isAdd = false; }
        }
        else
        {
            _alpha -= 0.05f;
        }
        Tint();
        if (_alpha < 0.1f)
        {
            isStart = false;
            Engine.Gestures.Enabled = true;
            GameObject.SetActive(false);
            isAdd = false;
        }
    }

    void Tint() { if (image != null) image.Color = new Color(1f, 1f, 1f, _alpha); }
}
