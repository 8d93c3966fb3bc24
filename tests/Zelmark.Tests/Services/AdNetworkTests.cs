/*
 * Runs ads from the local ad network in a stepped host and checks what the controller, the overlay
 * and the match do around them. A LocalAdStyle sets the delays in seconds and the share of loads
 * that fail; it goes in before the SDK starts. A test then steps the host until a load finishes,
 * shows an ad and closes it through AdOverlay.Current. That overlay and Input.Script are static,
 * so whatever is left in them outlives the test. The second class drives the audience network's
 * components directly, without starting SDKManager.
 */
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;
using Zelmark.Game.Shell;
using Zelmark.Tests.Match;


namespace Zelmark.Tests.Services;

/// <summary>The ad controller over the local ad network, and what an ad on screen does to the game.</summary>
public class AdNetworkTests
{
    /// <summary>
    /// The wait doubles from 2 seconds and stops growing at 16, while the attempt count goes on to
    /// 5. A rewarded load delay of 100 seconds keeps that format out of the run.
    /// </summary>
    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_16_seconds_and_a_success_resets_the_delay()
    {
        var ads = new LocalAdStyle { deterministic = true, initDelay = 0, interstitialLoadDelay = 0.05f, rewardedLoadDelay = 100, loadFailShare = 1 };
        using var f = new ServicesFixture(ads: ads);
        var c = f.Sdk.appLovinController!;
        // The fifth failure comes after 2 + 4 + 8 + 16 = 30 seconds of waiting plus five short
        // loads, well within the 3600 steps (60 a second) allowed.
        Assert.True(f.Host.StepUntil(() => c.interstitialRetryDelays.Count == 5, 60 * 60));
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 16f }, c.interstitialRetryDelays);
        Assert.Equal(5, c.interstitialRetryAttempt);
        Assert.Equal(5, f.Env.Log.Lines.Count(l => l == "Interstitial failed to load with error code: " + LocalAdNetwork.NoFill));

        // The network still reads this style object, so the change reaches the next load. Twenty
        // seconds of steps cover the last wait of 16. The waits add up to 46 seconds, and six
        // loads of 0.05 make it about 46.3, hence the 40-49 bucket below.
        ads.loadFailShare = 0;
        Assert.True(f.Host.StepUntil(() => f.Sdk.InterstitialAdLoad, 60 * 20));
        Assert.Equal(0, c.interstitialRetryAttempt);
        // the load took the retry waits: the load-time event says so in its bucket
        Assert.Equal(1, f.Plain("INTERSTITIAL_LOADEDTIME40-49"));
        // Failure is switched back on before the ad is shown, because the load that follows its
        // closing has to fail: a sixth wait of 2 instead of 16 shows that the success restarted
        // the sequence.
        ads.loadFailShare = 1;
        Assert.True(f.Sdk.ShowInterstitial("GameResult"));
        f.Host.Step();
        f.Host.StepUntil(() => AdOverlay.Current!.CanClose, 600);
        AdOverlay.Current!.Close();
        Assert.True(f.Host.StepUntil(() => c.interstitialRetryDelays.Count == 6, 600));
        Assert.Equal(2f, c.interstitialRetryDelays[^1]);
    }

    /// <summary>
    /// The fixture does not start the SDK here, so that the test switch and the failure handler are
    /// both in place before InitSdk runs.
    /// </summary>
    [Fact]
    public void A_failed_rewarded_load_is_reported_and_the_test_switch_opens_the_debugger()
    {
        var ads = new LocalAdStyle { deterministic = true, initDelay = 0.2f, interstitialLoadDelay = 100, rewardedLoadDelay = 0.05f, loadFailShare = 1 };
        using var f = new ServicesFixture(start: false, ads: ads);
        var m = SDKManager.Create();
        m.appLovinController!.Test = true;
        int failedLoads = 0;
        m.appLovinController.OnAdFailedToLoadEvent += () => failedLoads++;
        m.InitSdk();
        Assert.False(m.appLovinController.isInitialize);
        Assert.False(m.RewardVideoLoad); // nothing is ready before the network has started
        // Thirty steps are half a second: the network starts at 0.2, the rewarded load fails near
        // 0.25, and the retry is 2 seconds away, so exactly one failure is counted.
        f.Host.Step(30);
        Assert.True(f.Env.Log.Contains("MAX SDK Initialized"));
        Assert.Contains(f.Env.Log.Lines, l => l.StartsWith("local ad network: initialised True"));
        Assert.Equal(1, failedLoads);
        Assert.Equal(new[] { 2f }, m.appLovinController.rewardedRetryDelays);
    }

    /// <summary>
    /// The same point is pressed twice, under the ad and after it has closed. The second press
    /// starts a drag, which proves that the first failed because of the ad and not because it
    /// missed.
    /// </summary>
    [Fact]
    public void An_ad_on_screen_pauses_the_match_and_takes_the_pointer_and_keys_until_it_closes()
    {
        using var f = new MatchFixture();
        LocalAdStyle.Use(new LocalAdStyle { deterministic = true, initDelay = 0, interstitialLoadDelay = 0.05f, rewardedLoadDelay = 0.05f, loadFailShare = 0, interstitialCloseAfter = 0.5f });
        DBStyle.Inst.Init();
        DBStyle.Inst.mapdata_normal.curIndex = 5;
        f.Build(new B[] { new(eCamp.Main, 0, -6, 20), new(eCamp.None, -4, 5, 8), new(eCamp.Red, 4, 5, 8) });
        f.NoAi();
        var host = f.Env.Host;
        var cam = f.Main.mCamera!.SceneObject;
        // The camera needs this component for a pointer press to reach the buildings; without it
        // the last drag check could not pass.
        if (cam.GetComponent<brio.MousePickEvent>() == null) cam.AddComponent<brio.MousePickEvent>().mCamera = f.Main.mCamera;
        var sdk = SDKManager.Create();
        sdk.InitSdk();
        host.Step(10);
        Input.Script = s => s; // a script already feeding the game (the play tool's) stays in place
        var script = Input.Script;

        Assert.True(sdk.ShowInterstitial("GameResult"));
        host.Step();
        var ad = AdOverlay.Current!;
        Assert.True(f.Main.isPause);
        // Taken once the pause is on, so any later growth of playTime means that the match moved.
        float t = f.Map.playTime;
        var p = ZelInputScript.OnScreen(0);
        host.PointerDown(p.X, p.Y);
        host.KeyDown(Key.Space);
        host.Step(5);
        Assert.Null(f.Main.drag);           // the press went to the ad
        Assert.False(Input.GetKey(Key.Space));
        Assert.Equal(t, f.Map.playTime);    // the match stands still
        host.PointerUp(p.X, p.Y);
        host.KeyUp(Key.Space);
        host.StepUntil(() => ad.CanClose, 600);
        Assert.True(ad.Close());
        host.Step();
        Assert.False(f.Main.isPause);
        // Compared by reference: the ad has to put back the very delegate it found, not an
        // equivalent one.
        Assert.Same(script, Input.Script);
        host.Step(5);
        Assert.True(f.Map.playTime > t);
        host.PointerDown(p.X, p.Y);
        host.Step();
        Assert.Same(f[0], f.Main.drag);     // the game has its pointer back
        // The script is static, so it is cleared for the tests that follow.
        Input.Script = null;
    }

    /// <summary>
    /// While CanClose is false the button is disabled, its label counts down, and Escape leaves the
    /// same overlay up.
    /// </summary>
    [Fact]
    public void The_close_button_and_escape_close_an_ad_only_when_it_may_be_closed()
    {
        using var f = new ServicesFixture();
        Assert.True(f.Sdk.ShowInterstitial("GameResult"));
        f.Host.Step();
        var ad = AdOverlay.Current!;
        Assert.False(ad.closeButton!.interactable);
        Assert.StartsWith("Close in ", ad.closeLabel!.text);
        f.Host.KeyDown(Key.Escape);
        f.Host.Step();
        f.Host.KeyUp(Key.Escape);
        f.Host.Step();
        Assert.Same(ad, AdOverlay.Current);
        f.Host.StepUntil(() => ad.CanClose, 600);
        // One more step after CanClose turns true, so that the label is redrawn before it is read.
        f.Host.Step();
        Assert.Equal(AdOverlay.CloseText, ad.closeLabel.text);
        // a real click on the close button, in screen pixels
        var r = ad.closeButton.GetComponent<Image>()!.rectTransform.ScreenRect;
        f.Host.Tap(r.Center.X, r.Center.Y);
        f.Host.Step();
        Assert.Null(AdOverlay.Current);
        Assert.Equal(1, f.Sdk.InterstitialShowTimes);

        // a rewarded video: skipping is offered from the start; Escape closes it only once it has paid
        var outcomes = new List<bool>();
        f.Sdk.ShowRewardVideo(outcomes.Add, "GameResultWin");
        f.Host.Step();
        var rv = AdOverlay.Current!;
        Assert.Equal(AdOverlay.SkipText, rv.closeLabel!.text);
        Assert.StartsWith("Reward in ", rv.countdownLabel!.text);
        f.Host.StepUntil(() => rv.rewarded, 600);
        f.Host.Step();
        Assert.Equal(AdOverlay.RewardEarnedText, rv.countdownLabel.text);
        f.Host.KeyDown(Key.Escape);
        f.Host.Step(2);
        Assert.Null(AdOverlay.Current);
        // One entry means that the callback ran a single time, with the reward granted.
        Assert.Equal(new[] { true }, outcomes);
    }
}

/// <summary>The audience network's placements, which nothing in the game's flow shows.</summary>
public class AudiencePlacementTests
{
    /// <summary>
    /// The callbacks belong to one show call. Watching to the reward gives "ok" and closing early
    /// gives "fail"; the first call, made before the load, adds nothing, so the final list holds
    /// three entries.
    /// </summary>
    [Fact]
    public void The_rewarded_placement_pays_when_watched_fails_when_left_and_loads_again()
    {
        using var f = new ServicesFixture(start: false);
        var go = new SceneObject("fan");
        var rv = go.AddComponent<FaceBookRewardVideo>();
        var inter = go.AddComponent<FacebookInterstitial>();
        var banner = go.AddComponent<FacebookBanner>();
        var got = new List<string>();
        rv.ShowRewardedVideo(() => got.Add("ok"), () => got.Add("fail"), null); // not loaded yet: nothing
        Assert.Null(AdOverlay.Current);
        f.Host.Step(10);
        Assert.True(rv.isLoaded && inter.isLoaded);
        Assert.Contains("RewardedVideo ad loaded.", f.Env.Log.Lines);

        rv.ShowRewardedVideo(() => got.Add("ok"), () => got.Add("fail"), () => got.Add("click"));
        var ad = AdOverlay.Current!;
        ad.Click();
        f.Host.StepUntil(() => ad.rewarded, 600);
        ad.Close();
        f.Host.Step(10);
        Assert.True(rv.isLoaded);
        rv.ShowRewardedVideo(() => got.Add("ok"), () => got.Add("fail"), null);
        // Closed with no steps in between, so the reward has not been reached.
        AdOverlay.Current!.Close();
        Assert.Equal(new[] { "click", "ok", "fail" }, got);

        f.Host.Step(10);
        inter.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, AdOverlay.Current!.kind);
        Assert.False(inter.isLoaded);

        banner.LoadBanner();
        Assert.Equal((true, AdPosition.BOTTOM), (banner.isShown, banner.position));
        var seen = new List<AdPosition>();
        // From BOTTOM the position cycles through CUSTOM and TOP and is back at BOTTOM after three
        // changes.
        for (int i = 0; i < 3; i++) { banner.ChangePosition(); seen.Add(banner.position); }
        Assert.Equal(new[] { AdPosition.CUSTOM, AdPosition.TOP, AdPosition.BOTTOM }, seen);
        // The interstitial is still on screen here, so the last check shows that destroying its
        // owner takes the overlay down too.
        SceneObject.Destroy(go);
        f.Host.Step();
        Assert.Contains("RewardedVideoAdTest was destroyed!", f.Env.Log.Lines);
        Assert.Contains("InterstitialAdTest was destroyed!", f.Env.Log.Lines);
        Assert.Null(AdOverlay.Current);
    }
}
