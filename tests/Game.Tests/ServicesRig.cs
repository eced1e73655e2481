using Fidgetorium.Game.Services;
using Fidgetorium.Game.Services.Desktop;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// The game's services on their own: the headless game (desktop services installed) plus the two service objects
/// the start scene makes — the native bridge and the ads facade — on one persistent object.
/// </summary>
sealed class ServicesRig : IDisposable
{
    public GameDriver Driver { get; }
    public TzFrameworkBridge Bridge { get; }
    public SDKManager Sdk { get; }
    public GameObject Btn2 { get; }
    public List<LogEntry> Log { get; } = new();

    public ServicesRig(int maxLevel = 1, int level = 1, bool hideSplash = true)
    {
        Driver = new GameDriver();
        Engine.Log.MessageReceived += Log.Add;
        Driver.User.maxLevel = maxLevel;
        Driver.User.level = level;
        var go = new GameObject(TzFrameworkBridge.ObjectName);
        Btn2 = new GameObject("btn2");
        var bridge = go.AddComponent<TzFrameworkBridge>();
        bridge.btn2 = Btn2;
        Bridge = bridge;
        Sdk = go.AddComponent<SDKManager>();
        Host.Step(); // the facade's start sets up the ad provider
        if (hideSplash)
        {
            Sdk.hideSplash();
            Host.RunSeconds(SplashScreen.FadeSeconds + 0.05f);
        }
    }

    public GameEngine Engine => Driver.Engine;
    public HeadlessHost Host => Driver.Host;
    public DesktopNativeLayer Native => DesktopServices.NativeOf(Engine)!;
    public HouseAdProvider Ads => DesktopServices.AdsOf(Engine)!;
    public IEnumerable<string> Warnings => Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    /// <summary>The names of the impression events ("ban_ad", "rev_ad", "int_ad") written so far.</summary>
    public List<string> Impressions() =>
        Driver.Events().Where(e => e.Json.Contains("\"realiza\"")).Select(e => e.Action).ToList();

    /// <summary>Taps the middle of the screen.</summary>
    public void TapCentre() => Host.Tap(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f));

    public void Dispose() => Driver.Dispose();
}
