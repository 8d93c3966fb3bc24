/*
 * Runs the ad facade against a local ad network and checks what callers get back and which events,
 * click_to_ad records and saved flags each outcome leaves. With an ad loaded, a request is only
 * noted, and the overlay appears on the next host step, so tests step the host before they look at
 * AdOverlay.Current. After an ad ends the next one has to load, which takes further steps.
 * ServicesFixture.Restart plays a new run on the same saved preferences, which separates counters
 * kept per run from flags kept per device.
 */
using Zelmark.Engine;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Services;

/// <summary>The facade's ad policy over the local ad network: requests, outcomes, records and milestones.</summary>
public class AdFlowTests
{
    const string Pellar = AnalyticsRecorder.Pellar, Tenjin = AnalyticsRecorder.Tenjin;

    /// <summary>
    /// Carries out the pending request with one step. IsType also fails on null, so callers get an
    /// ad that is on screen.
    /// </summary>
    static AdOverlay ShownAd(ServicesFixture f)
    {
        f.Host.Step();
        return Assert.IsType<AdOverlay>(AdOverlay.Current);
    }

    /// <summary>Watches a rewarded video to its end and closes it.</summary>
    static void Watch(ServicesFixture f, List<bool> outcomes)
    {
        // The facade's answer goes straight into the list, so a watched video adds one true and a
        // missing answer adds nothing.
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        var ad = ShownAd(f);
        Assert.True(f.Host.StepUntil(() => ad.rewarded, 600));
        Assert.True(ad.Close());
        f.Host.Step(10); // the next one loads
    }

    /// <summary>
    /// Unlike a rewarded video, an interstitial refuses to close until CanClose is true, so the
    /// first Close returns false and leaves it up. The ten steps at the end load the next one,
    /// which lets callers loop over this method.
    /// </summary>
    static void ShowAndCloseInterstitial(ServicesFixture f)
    {
        Assert.True(f.Sdk.ShowInterstitial("GameResult"));
        var ad = ShownAd(f);
        Assert.False(ad.Close()); // not yet
        Assert.True(f.Host.StepUntil(() => ad.CanClose, 600));
        Assert.True(ad.Close());
        f.Host.Step(10);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_once_and_is_recorded()
    {
        using var f = new ServicesFixture();
        Assert.True(f.Sdk.RewardVideoLoad);
        var outcomes = new List<bool>();
        // Taken before the request as the lower bound for the recorded start time.
        long before = SDKStyle.Timestamp;
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        // The negated answer would add a false where the first request adds a true, so an answer
        // to the dropped request could not pass for a double payment of the first.
        f.Sdk.ShowRewardVideo(b => outcomes.Add(!b), "second"); // same frame: dropped
        Assert.True(f.Sdk.RewardVideoReady);
        Assert.Null(AdOverlay.Current); // carried out on the next frame, never inside the call
        var ad = ShownAd(f);
        Assert.Equal(AdKind.Rewarded, ad.kind);
        // Two clicks still give one record, with ad_isclick set to "true".
        ad.Click();
        ad.Click();
        Assert.True(f.Host.StepUntil(() => ad.rewarded, 600));
        // The reward is paid when the video has run its course, before it is closed; the check
        // after Close shows that closing pays nothing more.
        Assert.Equal(new[] { true }, outcomes);
        Assert.True(ad.Close());
        f.Host.Step();
        Assert.Equal(new[] { true }, outcomes);

        var rec = Assert.Single(f.Custom("click_to_ad"));
        Assert.Equal("GameResultWin", rec["ad_position"]);
        Assert.Equal("RewardVideo", rec["ad_type"]);
        Assert.Equal("true", rec["ad_isclick"]);
        Assert.Equal("1", rec["ad_result"]);
        Assert.InRange(long.Parse(rec["ad_start_time"]), before, long.Parse(rec["ad_stop_time"]));
        Assert.Equal("PC", rec["channel"]);
        Assert.Equal(SDKManager.ADID, rec["userid"]);
        Assert.Equal(1, f.Plain("LeveL_VIDEO_REWARD_True"));
        // This is the first completed video on these preferences, so the one-time attribution is
        // sent too.
        Assert.Equal(1, f.Count(Tenjin, "AD_Reward_1"));
        Assert.Equal(1, f.Sdk.RewardVideoShowTimes);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing_and_sends_no_record()
    {
        using var f = new ServicesFixture();
        var outcomes = new List<bool>();
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        var ad = ShownAd(f);
        f.Host.Step(30);
        Assert.False(ad.rewarded);
        Assert.True(ad.Close());
        f.Host.Step(200);
        // Skipping does not answer false: the callback is not called at all, so a caller must not
        // wait for it.
        Assert.Empty(outcomes);
        Assert.Empty(f.Custom("click_to_ad"));
        Assert.Equal(0, f.Sdk.RewardVideoShowTimes);
        Assert.Equal(0, f.Plain("LeveL_VIDEO_REWARD_True"));
        Assert.True(f.Sdk.RewardVideoLoad); // a fresh one loaded

        // An ad whose object goes away (not closed by the player) ends as closed: the next one still comes.
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        f.Host.Step();
        SceneObject.Destroy(AdOverlay.Current!.SceneObject);
        f.Host.Step(20);
        Assert.Empty(outcomes);
        Assert.True(f.Sdk.RewardVideoLoad);
    }

    [Fact]
    public void The_screens_see_a_video_ready_only_while_one_is_loaded_and_not_yet_asked_for()
    {
        using var f = new ServicesFixture(start: false);
        // Made before the facade exists, yet it sees the facade after Start, so it must look it up
        // when asked and not at construction.
        var screens = new ZelShellServices();
        Assert.False(screens.RewardVideoReady); // no facade
        f.Start();
        Assert.True(screens.RewardVideoReady);
        f.Sdk.ShowRewardVideo(_ => { }, "GameResultWin");
        // The facade's own RewardVideoReady stays true while a request is pending; the screens'
        // version must not, or a button could offer the same video twice.
        Assert.False(screens.RewardVideoReady); // asked for: it shows on the next frame
        var ad = ShownAd(f);
        Assert.False(screens.RewardVideoReady); // on screen
        Assert.True(ad.Close()); // skipped
        f.Host.Step();
        Assert.False(screens.RewardVideoReady); // the next one is loading
        Assert.True(f.Host.StepUntil(() => screens.RewardVideoReady, 600));
    }

    [Fact]
    public void Without_a_loaded_video_the_callback_gets_false_at_once()
    {
        // Load delays of 100 keep both kinds of ad unloaded for the whole test.
        using var f = new ServicesFixture(ads: new LocalAdStyle { deterministic = true, initDelay = 0, rewardedLoadDelay = 100, interstitialLoadDelay = 100 });
        var outcomes = new List<bool>();
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        // No step lies between the request and this check, so the answer came inside the call.
        Assert.Equal(new[] { false }, outcomes);
        Assert.False(f.Sdk.RewardVideoReady);
        Assert.Equal(1, f.Plain("LeveL_VIDEO_REWARD_False"));
        Assert.Empty(f.Custom("click_to_ad"));
        Assert.False(f.Sdk.ShowInterstitial("GameResult"));
        Assert.True(f.Env.Log.Contains("InterstitialAdLoad == false"));
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_display_answers_false_and_records_the_failure()
    {
        // A displayFailShare of 1 makes every display fail, while the short delays still let the
        // ads load.
        using var f = new ServicesFixture(ads: new LocalAdStyle { deterministic = true, initDelay = 0, rewardedLoadDelay = 0.05f, interstitialLoadDelay = 0.05f, displayFailShare = 1 });
        var outcomes = new List<bool>();
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        f.Host.Step();
        Assert.Null(AdOverlay.Current);
        Assert.Equal(new[] { false }, outcomes);
        // A failed display is recorded with result 0, unlike an early close, which leaves no
        // record.
        Assert.Equal("0", Assert.Single(f.Custom("click_to_ad"))["ad_result"]);
        Assert.Equal(1, f.Plain("LeveL_VIDEO_REWARD_False"));
        f.Host.Step(10);
        Assert.True(f.Sdk.RewardVideoLoad); // reloaded at once
    }

    [Fact]
    public void Rewarded_completions_2_4_6_are_milestones_and_the_first_ever_is_attributed_once_across_restarts()
    {
        using var f = new ServicesFixture();
        var outcomes = new List<bool>();
        // Seven runs go one past the last milestone, so the loop below also proves that 1, 3, 5
        // and 7 send nothing.
        for (int i = 1; i <= 7; i++) Watch(f, outcomes);
        Assert.Equal(7, outcomes.Count(b => b));
        foreach (var n in new[] { 1, 2, 3, 4, 5, 6, 7 })
            Assert.Equal(n is 2 or 4 or 6 ? 1 : 0, f.Plain("ShowRewardVideoTime_" + n));
        Assert.Equal(1, f.Count(Tenjin, "AD_Reward_1"));

        f.Restart();
        // The completion counter belongs to the run and starts again at 0.
        Assert.Equal(0, f.Sdk.RewardVideoShowTimes);
        Watch(f, outcomes);
        // The records start afresh after Restart, so 0 means nothing was sent in this run: the
        // stored AD_Reward_1 flag held it back.
        Assert.Equal(0, f.Count(Tenjin, "AD_Reward_1"));
        Assert.Equal(1, PlayerPrefs.GetInt("AD_Reward_1"));
    }

    [Fact]
    public void Interstitial_closings_3_6_9_12_are_milestones_and_the_sixth_is_attributed_once_per_device()
    {
        using var f = new ServicesFixture();
        // Thirteen closings go one past the last milestone at 12.
        for (int i = 1; i <= 13; i++) ShowAndCloseInterstitial(f);
        Assert.Equal(13, f.Sdk.InterstitialShowTimes);
        for (int n = 1; n <= 13; n++)
            Assert.Equal(n is 3 or 6 or 9 or 12 ? 1 : 0, f.Plain("ShowInterTime_" + n));
        Assert.Equal(1, f.Count(Tenjin, "AD_Inter_6"));
        Assert.Equal(13, f.Plain("Interstitial_Show_True"));
        var recs = f.Custom("click_to_ad");
        Assert.Equal(13, recs.Count);
        // Interstitial records carry no ad_result key at all, not an empty one.
        Assert.All(recs, r => { Assert.Equal("Interstitial", r["ad_type"]); Assert.Equal("GameResult", r["ad_position"]); Assert.False(r.ContainsKey("ad_result")); });

        f.Restart();
        for (int i = 1; i <= 6; i++) ShowAndCloseInterstitial(f);
        // The sixth closing of the new run is a milestone again, because that count is per run,
        // but the attribution below is not repeated on the same device.
        Assert.Equal(1, f.Plain("ShowInterTime_6"));
        Assert.Equal(0, f.Count(Tenjin, "AD_Inter_6"));
    }

    [Fact]
    public void An_interstitial_request_while_one_is_pending_is_refused()
    {
        using var f = new ServicesFixture();
        Assert.True(f.Sdk.ShowInterstitial("GameResult"));
        // No step has passed, so the first request is still waiting. The refusal must not disturb
        // it, and the overlay below shows that it does not.
        Assert.False(f.Sdk.ShowInterstitial("GameResult"));
        Assert.True(f.Env.Log.Contains("InterstitialReady == true"));
        f.Host.Step();
        Assert.NotNull(AdOverlay.Current);
        Assert.Equal(1, f.Plain("Interstitial_Show_True"));
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_counts_as_closed()
    {
        using var f = new ServicesFixture(ads: new LocalAdStyle { deterministic = true, initDelay = 0, rewardedLoadDelay = 0.05f, interstitialLoadDelay = 0.05f, displayFailShare = 1 });
        // True means only that the request was taken; the failure comes on the next step.
        Assert.True(f.Sdk.ShowInterstitial("GameResult"));
        f.Host.Step();
        Assert.Null(AdOverlay.Current);
        // The failed display still moves the counter that the milestones are taken from.
        Assert.Equal(1, f.Sdk.InterstitialShowTimes);
        var rec = Assert.Single(f.Custom("click_to_ad"));
        Assert.True(rec.ContainsKey("ad_stop_time"));
        Assert.Contains("Interstitial failed to display with error code: " + LocalAdNetwork.DisplayError, f.Env.Log.Lines);
    }

    [Fact]
    public void With_services_off_the_id_is_set_and_nothing_starts()
    {
        using var f = new ServicesFixture(start: false);
        // Must be set before Start, because start-up decides by it whether the services run.
        VersionStyle.Instance.IsGoogle = false;
        f.Start();
        // The device id is made and stored even with the services off.
        Assert.NotEmpty(SDKManager.ADID);
        Assert.Equal(SDKManager.ADID, PlayerPrefs.GetString(SystemInfoUtil.DeviceIdKey));
        // Only the AppsFlyer channel, whose flag nothing in the game sets, stays as configured.
        Assert.DoesNotContain(f.Records, r => r.Channel is not (AnalyticsRecorder.Ads or AnalyticsRecorder.AppsFlyer));
        Assert.False(f.Sdk.RewardVideoLoad);
        var outcomes = new List<bool>();
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        Assert.Equal(new[] { false }, outcomes);
        Assert.False(f.Sdk.ShowInterstitial("GameResult"));
        // The list is exact: AppsFlyer has records and no other channel does, even after the two
        // refused ad requests.
        Assert.Equal(new[] { AnalyticsRecorder.AppsFlyer }, f.Records.Select(r => r.Channel).Distinct());
    }

    [Fact]
    public void Start_up_logs_in_on_every_channel_with_the_device_id()
    {
        using var f = new ServicesFixture();
        Assert.Equal(1, f.Plain("GAME_LOGIN"));
        Assert.Equal(1, f.Count(Tenjin, "GAME_LOGIN"));
        var login = Assert.Single(f.Custom("login"));
        // The order of the first seven keys is part of the check; later keys such as userid may
        // come in any order.
        Assert.Equal(new[] { "level_index", "coins", "datetime", "channel", "eqpt", "platform", "ver" }, login.Keys.Take(7));
        Assert.Equal(SDKManager.ADID, login["userid"]);
        var onLogin = Assert.Single(f.Records, r => r.Name == "GameAnalytics.onLogin");
        Assert.Equal(SDKManager.ADID, onLogin.Params["arg1"]);
        Assert.Equal("PC", onLogin.Params["arg2"]);
        Assert.Contains(f.Env.Log.Lines, l => l.StartsWith("[InitSdk] GetAdvertisingID--" + SDKManager.ADID + ",time:") && l.EndsWith("s"));
        // the same id on the next run
        var id = SDKManager.ADID;
        // Restart keeps the preferences, so the id must be read back and not made anew.
        f.Restart();
        Assert.Equal(id, SDKManager.ADID);
    }

    [Fact]
    public void A_services_object_added_anywhere_assembles_its_parts_and_shows_ads()
    {
        using var f = new ServicesFixture(start: false);
        // The services object is a child here, so it must not rely on being a root of the scene.
        var hall = new SceneObject("Hall");
        var m = new SceneObject("SDKManager", hall.Transform).AddComponent<SDKManager>();
        Assert.Same(m, SDKManager.Instance);
        // The controller exists as soon as the component is added, before InitSdk is called.
        Assert.NotNull(m.appLovinController);
        m.InitSdk();
        f.Host.Step(10);
        Assert.True(m.RewardVideoLoad && m.InterstitialAdLoad);
        // Destroying the parent takes the services with it, and Instance must be null a frame
        // later so that no caller reaches a destroyed object.
        SceneObject.Destroy(hall);
        f.Host.Step();
        Assert.Null(SDKManager.Instance);
    }
}
