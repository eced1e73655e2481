using System.Numerics;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Services;

/// <summary>
/// The game's one way to the native layer: outgoing static calls by method name on the native bridge class,
/// incoming callbacks delivered by method name (<see cref="SendMessage"/>, on the main thread). Only the callbacks
/// below are accepted; any other name is refused with an error.
/// </summary>
public sealed class TzFrameworkBridge : Component
{
    /// <summary>Name of the scene object the native layer addresses its callbacks to.</summary>
    public const string ObjectName = "TzFrameworkBridge";

    public static string sPackage = "com.fidgetorium.framework";
    public static string sClassName = "TzNativeBridge";

    static readonly HashSet<string> Callbacks = new(StringComparer.Ordinal)
    {
        nameof(onGuestLoginSuccess), nameof(onGuestLoginFail),
        nameof(onPlayFullScreenVideoSuccess), nameof(onPlayFullScreenVideoFail),
        nameof(onAddWindowVideoSuccess), nameof(onAddWindowVideoFail),
    };

    /// <summary>Enlarged when a guest login succeeds; set in the scene.</summary>
    public GameObject? btn2;

    sealed class Shared { public INativeClass? ClassHandle; public TzFrameworkBridge? Detached; }
    static Shared State => Live.Single(static () => new Shared());

    /// <summary>The live bridge; without one a detached bridge is made (its calls work once a scene's bridge exists).</summary>
    public static TzFrameworkBridge instance => Live.Get<TzFrameworkBridge>() ?? (State.Detached ??= new TzFrameworkBridge());

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Live.Set(this);
        State.ClassHandle = NativeClasses.Current.Find(sPackage + "." + sClassName);
        if (State.ClassHandle == null) Engine.Log.Warning($"no native class {sPackage}.{sClassName}: native calls are dropped");
    }

    void Call(string method, params object?[] args) => State.ClassHandle?.CallStatic(method, args);

    public void guestLogin() => Call("Tz_guestLogin");
    public void logCustomEvent(string eventName, string jsonData) => Call("Tz_logCustomEvent", eventName, jsonData);
    public void playFullScreenVideo() => Call("Tz_playFullScreenVideo");
    public void addWindowVideo(float x, float y, float scale) => Call("Tz_addWindowVideo", x, y, scale);
    public void removeWindowVideo() => Call("Tz_removeWindowVideo");
    public void hideSplash() => Call("hideSplash");
    public void loadStorePageWithAppID(string appleID, string android_applicationId) => Call("Tz_goToGooglePlay", android_applicationId);
    public void loadAppStoreControllerWithReviewWindow() => Call("Tz_ratingAndCommenting");
    public void setFontColor(string color) => Call("setFontColor", color);
    public void setTip(string tip) => Call("setTip", tip);
    public void bgColor(string color) => Call("bgColor", color);
    public void loading(double percent) => Call("loading", percent);
    public void showTextInfo(bool show) => Call("showTextInfo", show);
    public void requestNotificationAuthorization() { }

    /// <summary>
    /// A callback from the native layer, by method name, with its one message. Must be called on the main thread
    /// (the desktop layer queues its answers and delivers them at the start of a frame).
    /// </summary>
    public static bool SendMessage(string methodName, string? message)
    {
        if (!Callbacks.Contains(methodName))
        {
            GameEngine.Current.Log.Error($"the native layer called '{methodName}', which is not a callback of the bridge; refused");
            return false;
        }
        var bridge = instance;
        switch (methodName)
        {
            case nameof(onGuestLoginSuccess): bridge.onGuestLoginSuccess(message); break;
            case nameof(onGuestLoginFail): bridge.onGuestLoginFail(message); break;
            case nameof(onPlayFullScreenVideoSuccess): bridge.onPlayFullScreenVideoSuccess(message); break;
            case nameof(onPlayFullScreenVideoFail): bridge.onPlayFullScreenVideoFail(message); break;
            case nameof(onAddWindowVideoSuccess): bridge.onAddWindowVideoSuccess(message); break;
            case nameof(onAddWindowVideoFail): bridge.onAddWindowVideoFail(message); break;
        }
        return true;
    }

    public void onGuestLoginSuccess(string? msg)
    {
        if (string.IsNullOrEmpty(msg)) return;
        if (btn2 != null && btn2.IsAlive) btn2.Transform.LocalScale = new Vector3(5, 5, 5);
        var log = GameEngine.Current.Log;
        log.Info($"guest login: {msg}");
        int head = getHeadFromMsg(msg);
        if (head == 0) return;
        log.Info($"guest login head {head}, content {getContentFromMsg(msg)}");
    }

    public void onGuestLoginFail(string? msg) => GameEngine.Current.Log.Info($"guest login failed: {msg}");
    public void onPlayFullScreenVideoSuccess(string? msg) { }
    public void onPlayFullScreenVideoFail(string? msg) { }
    public void onAddWindowVideoSuccess(string? msg) { }
    public void onAddWindowVideoFail(string? msg) { }

    /// <summary>The head digit of a message: 1, 2 or 3, else 0.</summary>
    public static int getHeadFromMsg(string? msg)
    {
        if (string.IsNullOrEmpty(msg)) return 0;
        return msg[0] switch { '1' => 1, '2' => 2, '3' => 3, _ => 0 };
    }

    /// <summary>The message after its head, or null when it has no valid head.</summary>
    public static string? getContentFromMsg(string? msg) => getHeadFromMsg(msg) <= 0 ? null : msg![1..];
}
