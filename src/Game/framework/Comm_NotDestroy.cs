
namespace Fidgetorium.Game.Framework;

/// <summary>
/// Listens to every log message of the game; errors, failed assertions and exceptions open the message window
/// with their text and stack trace. Lives for the whole run.
/// </summary>
public sealed class Comm_NotDestroy : Component
{
    public const string WindowResource = "prefabs/";

    /// <summary>Parent of the message window; set in the scene.</summary>
    public Transform? goTransform;
    /// <summary>The message window once made (only one is ever made).</summary>
    public GameObject? go;

    /// <summary>Drawn above everything else, the ad and video overlays included.</summary>
    public const int CanvasOrder = 1000;

    bool opening;
    Action? releaseWrites;

    public static Comm_NotDestroy? instance => Live.Get<Comm_NotDestroy>();

    protected override void Awake()
    {
        Live.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);
        if (goTransform == null)
        {
            var layer = new GameObject("MessageLayer", Transform);
            layer.AddComponent<Canvas>().SortingOrder = CanvasOrder;
            layer.AddComponent<CanvasGroup>().CapturesPointer = true;
            goTransform = layer.Transform;
        }
        // Faults met before this listened (a damaged settings file found while the game was starting) come first.
        Engine.Log.Listen(OnLog);
    }

    protected override void OnDestroy() => Engine.Log.StopListening(OnLog);

    void OnLog(LogEntry e) => Handler(e.Message, e.StackTrace, e.Type);

    public void Handler(string logString, string stackTrace, LogType kind)
    {
        if (kind is LogType.Error or LogType.Assert or LogType.Exception)
            showMessage(logString, stackTrace, kind);
    }

    public void showMessage(string logString, string stackTrace, LogType kind)
    {
        MessageBox.ShowLog("LogType: " + kind, "logString:" + logString, "stackTrace: " + stackTrace, DialogResult.OKCancel, true);
        // Settings held back by a damaged file are written once the player has closed the window that told them.
        if (Engine.Settings.WritesHeld)
        {
            var release = releaseWrites ??= () => Engine.Settings.ReleaseWrites();
            MessageBox.clickOk = (MessageBox.clickOk - release) + release;
            MessageBox.clickCancel = (MessageBox.clickCancel - release) + release;
        }
        if (go != null && go.IsAlive || opening) return;
        // A fault while making the window must not open another one.
        opening = true;
        try { go = GetMessageWindow("Message"); }
        finally { opening = false; }
    }

    public GameObject? GetMessageWindow(string name)
    {
        var template = Engine.Resources.LoadTemplate(WindowResource + name);
        if (template == null) return null;
        var window = GameObject.Instantiate(template, goTransform);
        window.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (window.Transform.ChildCount > 1) window.Transform.GetChild(1).LocalPosition = System.Numerics.Vector3.Zero;
        return window;
    }
}
