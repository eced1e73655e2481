
/*
 * Holds the message of the running engine and passes it between callers and UiMessage. A caller
 * stores its button actions and calls Show, which fills the shared state and raises its flag.
 * UiMessage polls that flag every frame, and its buttons come back through Press, which lowers the
 * flag and runs the stored action.
 */
namespace Fidgetorium.Game.Framework;

/// <summary>Which buttons the message window offers.</summary>
public enum DialogResult { Ok = 0, OKCancel = 1, RetryCancel = 2, YesNo = 3, YesNoCancel = 4 }

/// <summary>
/// The state of the message window: what it shows, which buttons, and what each button runs once.
/// The window (<see cref="UiMessage"/>) copies the texts when it becomes visible.
/// </summary>
public static class MessageBox
{
    public const string DefaultHeader = "信息";

    sealed class State
    {
        /// <summary>
        /// UiMessage shows the backdrop panel only while this and state are both true; the box
        /// needs state alone.
        /// </summary>
        public bool type;
        public Action? clickOk, clickRetry, clickCancel;
        public DialogResult dialogResult;
        public string headText = "", text = "", stackTrace = "";
        public bool state;
    }

    /// <summary>
    /// Looked up through Live on each access, so each engine has its own state.
    /// </summary>
    static State S => Live.Single(static () => new State());

    public static bool type { get => S.type; set => S.type = value; }
    public static Action? clickOk { get => S.clickOk; set => S.clickOk = value; }
    public static Action? clickRetry { get => S.clickRetry; set => S.clickRetry = value; }
    public static Action? clickCancel { get => S.clickCancel; set => S.clickCancel = value; }
    public static DialogResult dialogResult { get => S.dialogResult; set => S.dialogResult = value; }
    public static string headText { get => S.headText; set => S.headText = value ?? ""; }
    public static string text { get => S.text; set => S.text = value ?? ""; }
    public static string stackTrace { get => S.stackTrace; set => S.stackTrace = value ?? ""; }
    public static bool state { get => S.state; set => S.state = value; }

    public static void ShowLog(string head, string text, string stackTrace, DialogResult dialog, bool type)
    {
        MessageBox.stackTrace = stackTrace;
        Show(text, head, dialog, type);
    }

    /// <summary>
    /// Leaves the click actions and stackTrace as they are; ShowLog sets the trace before calling
    /// this.
    /// </summary>
    public static void Show(string text, string head, DialogResult dialog, bool type)
    {
        headText = head;
        MessageBox.text = text;
        dialogResult = dialog;
        MessageBox.type = type;
        state = true;
    }

    public static void Show(string text, string head, bool type) => Show(text, head, DialogResult.Ok, type);
    public static void Show(string text, bool type) => Show(text, DefaultHeader, type);

    public static void onClickOk() => Press(ref S.clickOk);
    public static void onClickCancel() => Press(ref S.clickCancel);
    public static void onClickRetry() => Press(ref S.clickRetry);

    static void Press(ref Action? action)
    {
        // Closing and clearing come before the call, so a message or action set by the callback is
        // not wiped afterwards.
        state = false;
        var run = action;
        action = null;
        run?.Invoke();
    }
}
