namespace Fidgetorium.Game.Services;

public enum AdUnit { RewardedVideo, Interstitial, Banner }
public enum BannerSize { Standard }
public enum BannerPosition { Bottom, Top }

/// <summary>
/// The advertising SDK's contract as the game uses it: availability and readiness answer at once, a closed
/// interstitial can be requested again at once, one standard banner at the bottom. Notifications arrive on
/// the main thread.
/// </summary>
public interface IAdProvider
{
    void Init(string appKey, params AdUnit[] units);
    void ShouldTrackNetworkState(bool track);
    void ValidateIntegration();
    void SetAdaptersDebug(bool debug);
    void OnApplicationPause(bool paused);

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoRewarded;

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    event Action<string>? InterstitialLoadFailed;
    event Action<string>? InterstitialShowFailed;
    event Action? InterstitialClosed;

    void LoadBanner(BannerSize size, BannerPosition position);
    void HideBanner();
}
