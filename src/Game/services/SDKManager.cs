using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Services;

/// <summary>
/// The one facade for advertising and usage events: banner, interstitial and rewarded video through the ad
/// provider (the native full-screen video when nothing is ready), new players spared interstitials and banners
/// until level 3 is unlocked, and every usage event built as a small JSON record for the native layer.
/// </summary>
public sealed class SDKManager : Component
{
    sealed class Shared
    {
        public SDKManager? Detached;
        public long startTime;
        public IAdProvider? Ads;
        public bool SetUp;
    }

    static Shared State => Live.Single(static () => new Shared());

    /// <summary>The live facade; without one a detached facade is made, and all operations work on it.</summary>
    public static SDKManager instance => Live.Get<SDKManager>() ?? (State.Detached ??= new SDKManager());

    /// <summary>The advertising provider in use (the desktop house-ad provider by default).</summary>
    public static IAdProvider? Ads { get => State.Ads; set => State.Ads = value; }

    /// <summary>Time stamp of the last "start" game event.</summary>
    public long startTime { get => State.startTime; set => State.startTime = value; }

    protected override void Awake()
    {
        Live.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => SetUp();

    /// <summary>Initialises the ad provider once: units, tracking, notifications and the first interstitial.</summary>
    public void SetUp()
    {
        var ads = Ads;
        if (State.SetUp || ads == null) return;
        State.SetUp = true;
        ads.Init(GameSettings.AdAppKey, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        ads.ShouldTrackNetworkState(true);
        ads.ValidateIntegration();
        ads.SetAdaptersDebug(true);
        ads.RewardedVideoClosed += () => { };
        ads.RewardedVideoAvailabilityChanged += _ => { };
        ads.RewardedVideoRewarded += () => { };
        ads.InterstitialLoadFailed += e => GameEngine.Current.Log.Info("InterstitialAdLoadFailedEvent:" + e);
        ads.InterstitialShowFailed += e => GameEngine.Current.Log.Info("InterstitialAdShowFailedEvent:" + e);
        ads.InterstitialClosed += () => Ads?.LoadInterstitial();
        ads.LoadInterstitial();
    }

    /// <summary>The window lost or regained focus.</summary>
    public void OnApplicationPause(bool paused) => Ads?.OnApplicationPause(paused);

    /// <summary>Shows an advertisement: 0 interstitial, 1 rewarded video, 2 banner. The answer is informational.</summary>
    public bool PlayAd(int type)
    {
        var ads = Ads;
        switch (type)
        {
            case 2:
                if (GameUserInfo.instance.maxLevel < 3) return false;
                sendRealizaEvent("ban_ad");
                ads?.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
                return true;
            case 1:
                if (ads == null || !ads.IsRewardedVideoAvailable())
                {
                    TzFrameworkBridge.instance.playFullScreenVideo();
                    return false;
                }
                sendRealizaEvent("rev_ad");
                ads.ShowRewardedVideo();
                return true;
            case 0:
                if (GameUserInfo.instance.maxLevel < 3) return false;
                if (ads != null && ads.IsInterstitialReady())
                {
                    ads.ShowInterstitial();
                    sendRealizaEvent("int_ad");
                }
                else
                {
                    TzFrameworkBridge.instance.playFullScreenVideo();
                }
                return true;
            default:
                return true;
        }
    }

    public void CloseAd() => Ads?.HideBanner();

    public void showVideo(int type) => TzFrameworkBridge.instance.addWindowVideo(0, type == 0 ? 80 : 0, 0.7f);
    public void closeVideo() => TzFrameworkBridge.instance.removeWindowVideo();
    public void login() => TzFrameworkBridge.instance.guestLogin();
    public void hideSplash() => TzFrameworkBridge.instance.hideSplash();

    public void sendGameActEvent(string eventName)
    {
        var e = new EventInfo { category = "level", action = ConfigNumber.Format(GameUserInfo.instance.level), param1 = eventName };
        if (eventName == "start")
        {
            long t = GetTimeStamp();
            startTime = t;
            e.param2 = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else if (eventName == "success")
        {
            long t = GetTimeStamp();
            e.param2 = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
            e.param3 = (t - startTime).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        e.isPf = true;
        e.isAd = false;
        e.type = "act";
        sendCustumEvent(e);
    }

    public void sendCommActEvent(string eventName) =>
        sendCustumEvent(new EventInfo { action = eventName, isPf = true, isAd = true, type = "act" });

    public void sendRealizaEvent(string eventName) =>
        sendCustumEvent(new EventInfo { action = eventName, isPf = true, isAd = true, type = "realiza" });

    public void sendCustumEvent(EventInfo e) => TzFrameworkBridge.instance.logCustomEvent("", e.ToJson());

    /// <summary>Local wall-clock time as whole seconds since 1970-01-01 00:00:00 (rounded).</summary>
    public static long GetTimeStamp()
    {
        var local = DateTime.Now;
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        return (long)Math.Round((DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - epoch).TotalSeconds);
    }
}
