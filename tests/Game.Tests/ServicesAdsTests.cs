/*
 * Exercises ad requests from the Sdk facade down to the house provider and its overlays, with
 * ServicesRig supplying the engine, the player's level and the list of reported impressions.
 * PlayAd takes 0 for an interstitial, 1 for a rewarded video and 2 for a banner. Loading takes
 * time, so tests run the host past the provider's load seconds before they expect an ad. The last
 * test leaves the facade out and calls Tick on a provider by hand, to pin down when its failure
 * events arrive.
 */
using Fidgetorium.Game.Services;
using Fidgetorium.Game.Services.Desktop;

namespace Fidgetorium.Game.Tests;

/// <summary>The ads facade's rules over the house-ad provider: thresholds, fallbacks, the three placements.</summary>
public class ServicesAdsTests
{
    /// <summary>
    /// Levels 1 and 2 are refused while the tests below get both placements at 3, so the threshold
    /// lies between 2 and 3. The refusal must not bring up the native video either.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void New_players_get_no_interstitial_and_no_banner(int maxLevel)
    {
        using var rig = new ServicesRig(maxLevel);
        rig.Host.RunSeconds(1f); // an interstitial is ready by now
        Assert.True(rig.Ads.IsInterstitialReady());
        Assert.False(rig.Sdk.PlayAd(0));
        Assert.False(rig.Sdk.PlayAd(2));
        rig.Host.Step();
        Assert.Null(rig.Ads.Showing);
        Assert.False(rig.Ads.IsBannerShown);
        Assert.Null(rig.Native.Video);
        Assert.Empty(rig.Impressions());
    }

    /// <summary>
    /// While the provider has nothing loaded, the native full-screen video stands in (no impression); once loaded,
    /// the ad itself shows and its impression is reported. The rewarded video has no level threshold.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, OverlayKind.Rewarded, "rev_ad")]
    [InlineData(5, 1, false, OverlayKind.Rewarded, "rev_ad")]
    [InlineData(3, 0, true, OverlayKind.Interstitial, "int_ad")]
    public void The_native_video_stands_in_until_the_ad_is_loaded(int maxLevel, int type, bool fallbackAnswer, OverlayKind kind, string impression)
    {
        using var rig = new ServicesRig(maxLevel);
        Assert.False(type == 1 ? rig.Ads.IsRewardedVideoAvailable() : rig.Ads.IsInterstitialReady()); // still loading
        // The answer does not tell whether something is on screen: the native video plays in all
        // three cases, yet PlayAd returns false for the rewarded type and true for the
        // interstitial.
        Assert.Equal(fallbackAnswer, rig.Sdk.PlayAd(type));
        Assert.NotNull(rig.Native.Video);
        Assert.Null(rig.Ads.Showing);
        Assert.Empty(rig.Impressions());

        // Long enough for the native video to end and for the ad to finish loading behind it.
        rig.Host.RunSeconds(HouseOverlay.VideoSeconds + 0.5f);
        Assert.Null(rig.Native.Video);
        Assert.True(rig.Sdk.PlayAd(type));
        Assert.Equal(kind, rig.Ads.Showing!.Kind);
        Assert.False(rig.Ads.IsRewardedVideoAvailable() || rig.Ads.IsInterstitialReady()); // one ad at a time
        Assert.Equal(new[] { impression }, rig.Impressions());
        Assert.True(rig.Sdk.PlayAd(7)); // any other kind shows nothing
        Assert.Single(rig.Impressions());
    }

    [Fact]
    public void A_closed_interstitial_is_requested_again_and_its_cross_waits_a_moment()
    {
        using var rig = new ServicesRig(maxLevel: 3);
        int closed = 0;
        rig.Ads.InterstitialClosed += () => closed++;
        rig.Host.RunSeconds(HouseAdProvider.InterstitialLoadSeconds + 0.1f);
        // Game time stands still from here on, so the cross's delay and the later reload pass only
        // if they run on real time.
        rig.Engine.Time.TimeScale = 0f;
        rig.Sdk.PlayAd(0);
        var card = rig.Ads.Showing!;
        rig.Host.RunSeconds(HouseOverlay.InterstitialCloseAfter - 0.2f);
        Assert.False(card.CloseButton!.GameObject.ActiveInHierarchy);
        rig.TapCentre(); // the card takes the press and stays
        Assert.False(card.IsClosed);
        rig.Host.RunSeconds(0.4f);
        rig.Driver.Click("Close");
        Assert.Equal(1, closed);
        Assert.Null(rig.Ads.Showing);
        // Closing uses up the loaded ad. The test asks for no new one, so the readiness checked
        // below comes from a request made on closing.
        Assert.False(rig.Ads.IsInterstitialReady());
        rig.Host.RunSeconds(HouseAdProvider.InterstitialLoadSeconds + 0.1f);
        Assert.True(rig.Ads.IsInterstitialReady());
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void The_promo_button_of_an_interstitial_closes_it_only_once_its_cross_is_offered()
    {
        using var rig = new ServicesRig(maxLevel: 3);
        int closed = 0;
        rig.Ads.InterstitialClosed += () => closed++;
        rig.Host.RunSeconds(HouseAdProvider.InterstitialLoadSeconds + 0.1f);
        rig.Sdk.PlayAd(0);
        var card = rig.Ads.Showing!;
        // The first click comes before the cross is due and must do nothing; the same click after
        // the delay closes the card and raises the event once.
        rig.Driver.Click("PlayButton");
        Assert.False(card.IsClosed);
        rig.Host.RunSeconds(HouseOverlay.InterstitialCloseAfter + 0.2f);
        rig.Driver.Click("PlayButton");
        Assert.True(card.IsClosed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_rewarded_video_counts_down_in_real_time_stops_while_paused_and_rewards_before_closing()
    {
        using var rig = new ServicesRig();
        var order = new List<string>();
        // Both handlers write to one list, so it holds the order of the two events as well as
        // their number.
        rig.Ads.RewardedVideoRewarded += () => order.Add("rewarded");
        rig.Ads.RewardedVideoClosed += () => order.Add("closed");
        rig.Host.RunSeconds(HouseAdProvider.RewardedLoadSeconds + 0.1f);
        rig.Engine.Time.TimeScale = 0f;
        rig.Sdk.PlayAd(1);
        var video = rig.Ads.Showing!;
        Assert.False(rig.Ads.IsRewardedVideoAvailable());

        rig.Host.RunSeconds(1.2f);
        var countdown = GameObject.Find("Countdown")!.GetComponent<Text>()!;
        Assert.Equal("4", countdown.Value);
        rig.Sdk.OnApplicationPause(true);
        rig.Host.RunSeconds(3f);
        Assert.Equal("4", countdown.Value);
        rig.Sdk.OnApplicationPause(false);
        // The 3 s pause must not count. Played time is then 1.2 + RewardedSeconds - 1.5, which is
        // 0.3 s short of the end, and the 0.7 s that follow take it 0.4 s past. Had the pause
        // counted, the cross would already be showing.
        rig.Host.RunSeconds(HouseOverlay.RewardedSeconds - 1.5f);
        Assert.False(video.CloseButton!.GameObject.ActiveInHierarchy); // no way out before the end
        rig.Host.RunSeconds(0.7f);
        Assert.True(video.Finished);
        rig.Host.RunSeconds(1f);
        Assert.False(video.IsClosed); // waits for the player
        rig.Driver.Click("Close");
        Assert.Equal(new[] { "rewarded", "closed" }, order);
        rig.Host.RunSeconds(HouseAdProvider.RewardedLoadSeconds + 0.1f);
        Assert.True(rig.Ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_until_hidden()
    {
        using var rig = new ServicesRig(maxLevel: 3);
        Assert.True(rig.Sdk.PlayAd(2));
        Assert.True(rig.Sdk.PlayAd(2)); // a second request keeps the one banner
        rig.Host.Step();
        Assert.True(rig.Ads.IsBannerShown);
        Assert.Single(rig.Engine.Objects.Roots, go => go.Name == "HouseBanner");
        var strip = rig.Ads.Banner!.Strip!.GetScreenRect();
        float unit = rig.Engine.Screen.CanvasScale;
        // The last argument is a tolerance of one pixel, not a number of decimals. Screen y starts
        // at the bottom, and CanvasScale turns the banner's height from canvas units into pixels.
        Assert.Equal(0f, strip.YMin, 1f);
        Assert.Equal(HouseBanner.Height * unit, strip.Height, 1f);
        Assert.Equal(rig.Engine.Screen.Width, strip.Width, 1f);
        // Impressions follow the requests and not the strips: two accepted calls report two,
        // though a single banner exists.
        Assert.Equal(new[] { "ban_ad", "ban_ad" }, rig.Impressions());
        Assert.Null(rig.Engine.UI.Raycast(new Vector2(rig.Engine.Screen.Width / 2f, rig.Engine.Screen.Height / 2f))); // the rest stays the game's

        rig.Sdk.CloseAd();
        // The flag drops at once, while the banner object is looked for only after another frame.
        Assert.False(rig.Ads.IsBannerShown);
        rig.Host.Step();
        Assert.DoesNotContain(rig.Engine.Objects.Roots, go => go.Name == "HouseBanner");
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void An_interstitial_asked_for_before_init_fails_with_a_message_on_the_next_frame()
    {
        using var d = new GameDriver();
        var ads = new HouseAdProvider(d.Engine);
        string? failure = null;
        ads.InterstitialLoadFailed += e => failure = e;
        ads.LoadInterstitial();
        // The load call itself raises nothing; the failure is held until Tick.
        Assert.Null(failure);
        ads.Tick();
        Assert.Contains("Init", failure);
        Assert.False(ads.IsInterstitialReady());

        ads.Init("1f6e0c3b", AdUnit.Interstitial);
        ads.LoadInterstitial();
        ads.ShowInterstitial(); // not loaded yet
        string? showFailure = null;
        // Subscribing after the show call still works, because this failure too is delivered by
        // the next Tick.
        ads.InterstitialShowFailed += e => showFailure = e;
        ads.Tick();
        Assert.NotNull(showFailure);
        Assert.False(ads.IsRewardedVideoAvailable()); // no rewarded unit asked for
    }
}
