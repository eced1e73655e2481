using System.Numerics;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The message window: a backdrop ("panel", child 0) and the box (child 1) with the header, the message, the stack
/// trace and up to three buttons. It follows <see cref="MessageBox"/> every frame and copies the texts each time it
/// becomes visible.
/// </summary>
public sealed class UiMessage : Component
{
    public const string YesLabel = "是", NoLabel = "否";

    public Button? ok, cancel, retry;
    public GameObject? panel;
    public Text? headText, text, stackTrace;
    public GameObject? messageBox;

    string okLabel = "OK", cancelLabel = "Cancel";
    bool shown;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        panel = Transform.Find("panel")?.GameObject;
        messageBox = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;
        var box = messageBox?.Transform;
        if (box != null)
        {
            headText = box.ChildCount > 0 ? box.GetChild(0).GameObject.GetComponentInChildren<Text>(true) : null;
            ok = FindButton(box, "ok");
            cancel = FindButton(box, "cancel");
            retry = FindButton(box, "retry");
            text = FindDeep(box, "txt_log")?.GameObject.GetComponent<Text>();
            stackTrace = FindDeep(box, "txt_stack")?.GameObject.GetComponent<Text>();
        }
        okLabel = LabelOf(ok)?.Value ?? okLabel;
        cancelLabel = LabelOf(cancel)?.Value ?? cancelLabel;
        ok?.OnClick.AddListener(MessageBox.onClickOk);
        cancel?.OnClick.AddListener(MessageBox.onClickCancel);
        retry?.OnClick.AddListener(MessageBox.onClickRetry);
        Place();
        init();
        shown = true;
        Apply();
    }

    // The window's maker resets the box's position after creating it; centre it again before the first frame.
    protected override void Start() => Place();

    static Button? FindButton(Transform box, string name) => FindDeep(box, name)?.GameObject.GetComponent<Button>();

    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }

    static Text? LabelOf(Button? b) => b != null && b.Transform.ChildCount > 0 ? b.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;

    /// <summary>Centres the box on the screen (its pivot is its top-left corner).</summary>
    void Place()
    {
        var rt = messageBox?.GetComponent<RectTransform>();
        if (rt == null) return;
        var screen = Engine.Screen;
        var size = rt.Size * screen.CanvasScale;
        rt.SetScreenPosition(new Vector2(screen.Width / 2 - size.X * 0.5f, size.Y * 0.5f + screen.Height / 2));
    }

    /// <summary>Copies the texts and shows the buttons of the current dialog.</summary>
    public void init()
    {
        if (headText != null) headText.Value = MessageBox.headText;
        if (text != null) text.Value = MessageBox.text;
        if (stackTrace != null) stackTrace.Value = MessageBox.stackTrace;
        var d = MessageBox.dialogResult;
        bool yesNo = d is DialogResult.YesNo or DialogResult.YesNoCancel;
        SetShown(ok, true);
        SetShown(cancel, d != DialogResult.Ok);
        SetShown(retry, d is DialogResult.RetryCancel or DialogResult.YesNoCancel);
        if (LabelOf(ok) is { } okText) okText.Value = yesNo ? YesLabel : okLabel;
        if (LabelOf(cancel) is { } cancelText) cancelText.Value = yesNo ? NoLabel : cancelLabel;
    }

    static void SetShown(Button? b, bool show) { if (b != null) b.GameObject.SetActive(show); }

    protected override void Update() => Apply();

    void Apply()
    {
        bool want = MessageBox.state;
        if (want && !shown) { Place(); init(); }
        // What played under the window waits for it to close.
        if (want) Engine.Audio.Pause(this);
        else Engine.Audio.Resume(this);
        shown = want;
        if (panel != null && panel.ActiveSelf != (want && MessageBox.type)) panel.SetActive(want && MessageBox.type);
        if (messageBox != null && messageBox.ActiveSelf != want) messageBox.SetActive(want);
    }

    protected override void OnDestroy() => Engine.Audio.Resume(this);

    /// <summary>True while the window is on screen.</summary>
    public bool IsShowing => messageBox != null && messageBox.ActiveInHierarchy;
}
