
namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// The advertising provider of the desktop game: house promotions of the game's own mini-games with the ad SDK's
/// contract. Availability and readiness answer at once. A rewarded video is available <see cref="RewardedLoadSeconds"/>
/// after <see cref="Init"/> and after each showing; an interstitial is ready <see cref="InterstitialLoadSeconds"/>
/// after it is requested (a request before <see cref="Init"/> fails); the banner is a strip at the bottom.
/// All timing is real time, because the game stops its own time while an ad shows, and it stands still while the
/// application is paused. Notifications are raised on the main thread from <see cref="Tick"/> (the end of a
/// frame) or from the player's tap that closed an ad, never inside the call that caused them.
/// </summary>
public sealed class HouseAdProvider : IAdProvider
{
    public const float RewardedLoadSeconds = 1f;
    public const float InterstitialLoadSeconds = 0.5f;

    readonly GameEngine engine;
    readonly List<Action> notices = new();
    readonly List<Action> running = new();
    float rewardedLoading = -1f, interstitialLoading = -1f;
    bool rewardedAvailable, interstitialReady;
    int promoTurn = 5;

    public HouseAdProvider(GameEngine engine) { this.engine = engine; }

    public string? AppKey { get; private set; }
    public IReadOnlyList<AdUnit> Units { get; private set; } = Array.Empty<AdUnit>();
    public bool IsInitialised => AppKey != null;
    public bool IsPaused { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public bool AdaptersDebug { get; private set; }

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public HouseOverlay? Showing { get; private set; }
    /// <summary>The banner on screen, or null.</summary>
    public HouseBanner? Banner { get; private set; }

    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoRewarded;
    public event Action<string>? InterstitialLoadFailed;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClosed;

    public void Init(string appKey, params AdUnit[] units)
    {
        if (string.IsNullOrEmpty(appKey)) engine.Log.Warning("house ads: initialised without an application key");
        AppKey = appKey ?? "";
        Units = units?.ToArray() ?? Array.Empty<AdUnit>();
        Debug($"initialised with key {AppKey}, units {string.Join(", ", Units)}");
        if (Has(AdUnit.RewardedVideo) && !rewardedAvailable && rewardedLoading < 0f) rewardedLoading = 0f;
    }

    bool Has(AdUnit unit) => Units.Count == 0 || Units.Contains(unit);

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void ValidateIntegration() =>
        engine.Log.Info(IsInitialised ? "house ads: integration checked, house promotions only (no network)" : "house ads: integration checked before Init");

    public void SetAdaptersDebug(bool debug) => AdaptersDebug = debug;

    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        Debug(paused ? "paused" : "resumed");
    }

    // ---------------------------------------------------------------- rewarded video

    public bool IsRewardedVideoAvailable() => rewardedAvailable && Showing == null;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            engine.Log.Warning("house ads: no rewarded video is available to show");
            return;
        }
        SetRewardedAvailable(false);
        Showing = HouseOverlay.Show(engine, OverlayKind.Rewarded, PromoCatalog.Pick(promoTurn++), () => IsPaused, overlay =>
        {
            if (Showing == overlay) Showing = null;
            if (overlay.Finished) RewardedVideoRewarded?.Invoke();
            RewardedVideoClosed?.Invoke();
            rewardedLoading = 0f;
        });
        Debug("rewarded video shown");
    }

    void SetRewardedAvailable(bool available)
    {
        if (rewardedAvailable == available) return;
        rewardedAvailable = available;
        Notify(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    // ---------------------------------------------------------------- interstitial

    public void LoadInterstitial()
    {
        if (!IsInitialised)
        {
            Notify(() => InterstitialLoadFailed?.Invoke("the ad provider was not initialised (call Init first)"));
            return;
        }
        if (interstitialReady || interstitialLoading >= 0f) return;
        interstitialLoading = 0f;
        Debug("interstitial requested");
    }

    public bool IsInterstitialReady() => interstitialReady && Showing == null;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            string why = interstitialReady ? "another ad is on screen" : "no interstitial is loaded";
            Notify(() => InterstitialShowFailed?.Invoke(why));
            return;
        }
        interstitialReady = false;
        Showing = HouseOverlay.Show(engine, OverlayKind.Interstitial, PromoCatalog.Pick(promoTurn++), () => IsPaused, overlay =>
        {
            if (Showing == overlay) Showing = null;
            InterstitialClosed?.Invoke();
        });
        Debug("interstitial shown");
    }

    // ---------------------------------------------------------------- banner

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        if (Banner != null && Banner.IsAlive)
        {
            Banner.GameObject.SetActive(true);
            return;
        }
        Banner = HouseBanner.Show(engine, position, () => promoTurn++, () => IsPaused);
        Debug($"banner shown ({size}, {position})");
    }

    public void HideBanner()
    {
        if (Banner == null || !Banner.IsAlive) return;
        GameObject.Destroy(Banner.GameObject);
        Banner = null;
        Debug("banner hidden");
    }

    /// <summary>True while the banner is on screen.</summary>
    public bool IsBannerShown => Banner != null && Banner.IsAlive && Banner.GameObject.ActiveInHierarchy;

    // ---------------------------------------------------------------- the clock

    /// <summary>Moves the loads on by this frame's real time and raises the notifications due. Runs at the end of every frame.</summary>
    public void Tick()
    {
        float dt = engine.Time.UnscaledDeltaTime;
        if (!IsPaused)
        {
            if (rewardedLoading >= 0f && (rewardedLoading += dt) >= RewardedLoadSeconds)
            {
                rewardedLoading = -1f;
                SetRewardedAvailable(true);
            }
            if (interstitialLoading >= 0f && (interstitialLoading += dt) >= InterstitialLoadSeconds)
            {
                interstitialLoading = -1f;
                interstitialReady = true;
                Debug("interstitial ready");
            }
        }
        if (notices.Count == 0) return;
        running.AddRange(notices);
        notices.Clear();
        foreach (var notice in running)
        {
            try { notice(); }
            catch (Exception ex) { engine.Log.Exception(ex); }
        }
        running.Clear();
    }

    void Notify(Action notice) => notices.Add(notice);

    void Debug(string message)
    {
        if (AdaptersDebug) engine.Log.Info("house ads: " + message);
    }
}
