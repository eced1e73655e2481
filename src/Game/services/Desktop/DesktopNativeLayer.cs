using System.Globalization;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// The desktop stand-in for the maker's native SDK, reached by the bridge's static calls by method name. It does
/// each job for real: usage events go to events.jsonl, the splash screen hides, the full-screen and windowed
/// videos play as house-video overlays, and the guest login answers through the bridge's callback. Answers are
/// queued and delivered on the main thread after the frame in which they were asked for has ended — never inside
/// the call that asked.
/// </summary>
public sealed class DesktopNativeLayer : INativeClass
{
    /// <summary>Settings key under which the guest's id is kept between runs.</summary>
    public const string GuestIdKey = "native.guest_id";

    /// <summary>The bridge's methods this layer accepts and answers only with a log line.</summary>
    static readonly HashSet<string> Quiet = new(StringComparer.Ordinal)
    {
        "Tz_goToGooglePlay", "Tz_ratingAndCommenting", "setFontColor", "setTip", "bgColor", "loading", "showTextInfo",
    };

    readonly GameEngine engine;
    readonly List<(int AfterFrame, string Method, string Message)> answers = new();
    readonly List<(string Method, string Message)> due = new();
    readonly Random random = new();
    int promoTurn;

    public DesktopNativeLayer(GameEngine engine, EventsFile events)
    {
        this.engine = engine;
        Events = events;
    }

    public EventsFile Events { get; }
    public SplashScreen? Splash { get; set; }
    /// <summary>The full-screen video on screen, or null.</summary>
    public HouseOverlay? Video { get; private set; }
    /// <summary>The windowed video on screen, or null.</summary>
    public WindowPromo? Window { get; private set; }
    /// <summary>Answers waiting for delivery.</summary>
    public int PendingAnswers => answers.Count;

    public void CallStatic(string methodName, params object?[] args)
    {
        args ??= Array.Empty<object?>();
        switch (methodName)
        {
            case "Tz_logCustomEvent":
                if (Arg(methodName, args, 1, out string? json) && json != null) Events.Append(json);
                break;
            case "hideSplash":
                if (Splash != null && Splash.IsAlive) Splash.Hide();
                Splash = null;
                break;
            case "Tz_playFullScreenVideo":
                PlayFullScreenVideo();
                break;
            case "Tz_addWindowVideo":
                if (Number(methodName, args, 0, out float x) && Number(methodName, args, 1, out float y) && Number(methodName, args, 2, out float scale))
                    AddWindowVideo(x, y, scale);
                break;
            case "Tz_removeWindowVideo":
                RemoveWindowVideo();
                break;
            case "Tz_guestLogin":
                Answer("onGuestLoginSuccess", "1" + GuestId());
                break;
            default:
                if (Quiet.Contains(methodName))
                    engine.Log.Info($"native {methodName}({string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)))}): nothing to do on the desktop");
                else
                    engine.Log.Warning($"the native layer has no method '{methodName}'; call ignored");
                break;
        }
    }

    void PlayFullScreenVideo()
    {
        if (Video != null && Video.IsAlive && !Video.IsClosed)
        {
            engine.Log.Info("native full-screen video already playing");
            return;
        }
        Video = HouseOverlay.Show(engine, OverlayKind.Video, PromoCatalog.Pick(promoTurn++), null, v =>
        {
            if (Video == v) Video = null;
            Answer("onPlayFullScreenVideoSuccess", "1");
        });
    }

    void AddWindowVideo(float x, float y, float scale)
    {
        if (Window != null && Window.IsAlive)
        {
            Window.Place(x, y, scale);
            return;
        }
        Window = WindowPromo.Show(engine, x, y, scale, PromoCatalog.Pick(promoTurn++), () => Window = null);
        Answer("onAddWindowVideoSuccess", "1");
    }

    void RemoveWindowVideo()
    {
        if (Window != null && Window.IsAlive) GameObject.Destroy(Window.GameObject);
        Window = null;
    }

    string GuestId()
    {
        var id = engine.Settings.GetString(GuestIdKey, "");
        if (id.Length > 0) return id;
        id = "guest-" + random.Next(0x10000).ToString("x4", CultureInfo.InvariantCulture);
        engine.Settings.SetString(GuestIdKey, id);
        return id;
    }

    /// <summary>Queues a callback to the bridge, delivered once this frame has ended.</summary>
    void Answer(string method, string message) => answers.Add((engine.Time.FrameCount, method, message));

    /// <summary>
    /// Delivers the answers whose frame has passed. Called at the end of every frame (the engine's frame-end hook),
    /// that is before the next frame begins; answers queued by a delivered callback wait for the next round.
    /// </summary>
    public void DeliverAnswers()
    {
        if (answers.Count == 0) return;
        int frame = engine.Time.FrameCount;
        due.Clear();
        // No lambda here: a captured local would cost an allocation on every frame, answers or not.
        int kept = 0;
        for (int i = 0; i < answers.Count; i++)
        {
            if (answers[i].AfterFrame < frame) due.Add((answers[i].Method, answers[i].Message));
            else answers[kept++] = answers[i];
        }
        answers.RemoveRange(kept, answers.Count - kept);
        foreach (var (method, message) in due)
        {
            try { TzFrameworkBridge.SendMessage(method, message); }
            catch (Exception ex) { engine.Log.Exception(ex); }
        }
        due.Clear();
    }

    bool Arg<T>(string method, object?[] args, int index, out T? value)
    {
        if (index < args.Length && args[index] is T t)
        {
            value = t;
            return true;
        }
        engine.Log.Warning($"native {method}: argument {index + 1} should be a {typeof(T).Name}; call ignored");
        value = default;
        return false;
    }

    bool Number(string method, object?[] args, int index, out float value)
    {
        if (index < args.Length && args[index] is float or double or int or long or short or byte or decimal)
        {
            value = Convert.ToSingle(args[index], CultureInfo.InvariantCulture);
            if (float.IsFinite(value)) return true;
        }
        engine.Log.Warning($"native {method}: argument {index + 1} should be a number; call ignored");
        value = 0;
        return false;
    }
}
