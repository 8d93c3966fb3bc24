using System.Globalization;
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>
/// The screen over a finished match. A win shows the rating, pays the high-rating and 20-level bonuses and,
/// on a first pass, the progress bar and the video offer; a loss offers a paid continue with the player's
/// counts raised by a fifth. It also sends the level record and applies the end-of-level ad rules.
/// </summary>
public class ZelResult : IUIView
{
    public SceneObject? winBox, failBox;
    public StarCountUI? stars;
    public Button? btnGetAD, btnOK, btnNext, btnFail, btnContinue, btnSaveReplay;
    public const string SaveReplayText = "Save replay", SavedReplayText = "Replay saved";
    public Text? tfAdGoldNum, tfSliderGold, tfWinInfo, tfFailGoldNum, tfFailInfo, tfTime;
    public Image? sliderBg, goldSlider;

    /// <summary>Anchored heights of the star row: with the progress bar below it, and alone.</summary>
    public static readonly Vector2 StarsFirstPos = new(0, 261), StarsAgainPos = new(0, 65);
    /// <summary>The save-replay button: under Next or No thanks, or right under OK when a win has nothing else to show.</summary>
    public static readonly Vector2 SaveReplayPos = new(0, -538), SaveReplayAgainPos = new(0, -432);

    /// <summary>Seconds after the screen shows in which it takes no tap or key.</summary>
    public const float TapGuard = ZelTapGuard.Seconds;

    /// <summary>Whether the screen shows a win.</summary>
    public bool isWin;
    /// <summary>From the screen's showing (keys and taps), and from the last moment something stood over it (taps).</summary>
    [CloneIgnore] ZelTapGuard shown, covered;
    /// <summary>A rewarded video was asked for and its answer has not come yet.</summary>
    [CloneIgnore] bool awaitingVideo;
    /// <summary>Run after the screen closed through <see cref="Continue"/> (the play tool starts its next level).</summary>
    [CloneIgnore] public Action<bool>? closed;
    /// <summary>The paid continue is under way: the close is not a return to the map.</summary>
    [CloneIgnore] public bool replaying;

    static IZelShellServices Services => ZelShellServices.Current;

    /// <summary>Builds the screen (hidden) under a canvas node.</summary>
    public static ZelResult Build(Transform parent) => ZelResultView.Build(parent);

    public void Show(bool win)
    {
        var db = DBStyle.Inst;
        var map = ZelMain.Inst?.mapMgr;
        if (map == null || !map.SceneObject.ActiveSelf)
        {
            // The match was cleared (stopped or replaced) before its result came: there is nothing to show or pay.
            Log.Warning("result of a match that is no longer loaded; not shown");
            return;
        }
        if (Visible)
        {
            Log.Warning("result shown twice for one match; the second is ignored");
            return;
        }
        base.Show(win);
        shown.Arm();
        covered.Arm();
        isWin = win;
        awaitingVideo = false;
        replaying = false;
        winBox?.SetActive(win);
        failBox?.SetActive(!win);
        int i = db.index;
        if (tfTime != null) tfTime.text = "Time " + TimeText(map.playTime);
        SetSaveReplay(SaveReplayText, ZelReplayRecorder.LastFile != null);
        if (win) ShowWin(db, i, map.playTime);
        else ShowFail(db);
        ShowVideoReady();
        if (btnSaveReplay?.Transform is RectTransform srt)
            srt.AnchoredPosition = btnOK != null && btnOK.SceneObject.ActiveSelf && win ? SaveReplayAgainPos : SaveReplayPos;
        SDKEventManager.LevelData.Send(win ? 1 : 0);
        var sv = Services;
        if (sv.HasFacade)
        {
            if (i >= 5 && win) sv.ShowInterstitial("GameResult");
            if (i is 4 or 14 or 24) sv.ShowReview();
            if (i == 15) sv.LogTenjinEvent("PASS_15");
        }
    }

    void ShowWin(DBStyle db, int i, float playTime)
    {
        Services.PlaySound(GameSounds.Victory);
        var pack = db.curMapDataStyle;
        var d = pack.GetLvData(i);
        if (tfWinInfo != null) tfWinInfo.text = db.showLevel;
        bool first = d.star == 0;
        sliderBg?.SceneObject.SetActive(first);
        btnGetAD?.SceneObject.SetActive(first);
        btnNext?.SceneObject.SetActive(first);
        btnOK?.SceneObject.SetActive(!first);
        int n = PayWin(db, i, playTime, true);
        if (first)
        {
            if (goldSlider != null) goldSlider.fillAmount = ProgressFill(i);
            if (tfSliderGold != null) tfSliderGold.text = db.progressGoldNum.ToString(CultureInfo.InvariantCulture);
            if (tfAdGoldNum != null) tfAdGoldNum.text = db.winRewardVideoCoinNum.ToString(CultureInfo.InvariantCulture);
        }
        if (stars != null)
        {
            stars.ShowHalf(n);
            if (stars.Transform is RectTransform rt) rt.AnchoredPosition = first ? StarsFirstPos : StarsAgainPos;
        }
    }

    void ShowFail(DBStyle db)
    {
        int price = db.failAddHpPrice;
        if (tfFailGoldNum != null) tfFailGoldNum.text = price.ToString(CultureInfo.InvariantCulture);
        ZelScreenKit.SetGrey(btnFail, db.Gold >= price);
        if (tfFailInfo != null) tfFailInfo.text = db.showLevel;
    }

    /// <summary>
    /// Pays what a win of level index i in that time earns before it is recorded: the rating bonus when the level
    /// reaches four stars for the first time, the progress bonus on the first pass of every 20th level. Returns
    /// the win's rating in half stars.
    /// </summary>
    public static int PayWin(DBStyle db, int i, float playTime, bool fly)
    {
        var pack = db.curMapDataStyle;
        var d = pack.GetLvData(i);
        int n = pack.GetStarNum(playTime);
        if (d.star < 8 && n >= 8) db.AddGold(db.winBaseGoldNum, "win_base_gold", fly);
        if (d.star == 0 && ProgressFill(i) > 0.999f) db.AddGold(db.progressGoldNum, "win_progress_gold", fly);
        return n;
    }

    /// <summary>Share of the 20-level bar after a first pass of level index i: full on every 20th level.</summary>
    public static float ProgressFill(int i) => (i % 20 + 1) / 20f;

    /// <summary>A playing time as the match's header shows it: whole tenths of a second, never rounded up.</summary>
    public static string TimeText(float seconds)
    {
        long tenths = (long)MathF.Floor(MathF.Max(0, seconds) * 10f + 1e-3f);
        return (tenths / 10).ToString(CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>A tap counts: the screen has stood bare long enough and the press began after that.</summary>
    public bool TakesTaps => TakesKeys && covered.TakesTap;

    /// <summary>Keys count once the guard time has run out since the screen showed; Esc and Enter may close a dialog and then this at once.</summary>
    public bool TakesKeys => Visible && shown.Over;

    public override void OnClick(Button button)
    {
        if (!TakesTaps) return;
        Press(button);
    }

    void Press(Button button)
    {
        if (!Visible) return;
        if (button == btnFail) BuyContinue();
        else if (button == btnGetAD)
        {
            // Grey while no video is loaded: asking then would close the screen with nothing.
            if (!btnGetAD.interactable) return;
            // A video skipped without reward never answers: a new tap may ask again (the facade keeps one
            // request, and the answer pays once however many taps there were).
            awaitingVideo = true;
            Services.ShowRewardVideo(RewardStep, "GameResultWin");
        }
        else if (button == btnSaveReplay)
        {
            if (ZelReplayRecorder.KeepLast() != null) SetSaveReplay(SavedReplayText, false);
        }
        else if (button == btnContinue || button == btnNext || button == btnOK) Continue();
    }

    /// <summary>
    /// The continue follows the balance while the screen shows: gold spent in the shop, which the gold box opens
    /// over this screen, greys it, as the price is no longer there.
    /// </summary>
    void ShowContinueAffordable()
    {
        if (isWin || btnFail == null || !Visible) return;
        bool can = DBStyle.Inst.Gold >= DBStyle.Inst.failAddHpPrice;
        if (btnFail.interactable != can) ZelScreenKit.SetGrey(btnFail, can);
    }

    /// <summary>The video offer can be pressed only while a video is loaded; it greys again while the next one loads.</summary>
    void ShowVideoReady()
    {
        if (btnGetAD == null || !btnGetAD.SceneObject.ActiveSelf) return;
        bool ready = Services.RewardVideoReady;
        if (btnGetAD.interactable != ready) ZelScreenKit.SetGrey(btnGetAD, ready);
    }

    void SetSaveReplay(string text, bool clickable)
    {
        if (btnSaveReplay == null) return;
        var label = btnSaveReplay.SceneObject.GetComponentInChildren<Text>();
        if (label != null) label.text = text;
        ZelScreenKit.SetGrey(btnSaveReplay, clickable);
    }

    /// <summary>The paid continue: the same level again with the player's counts raised by a fifth.</summary>
    void BuyContinue()
    {
        var db = DBStyle.Inst;
        int price = db.failAddHpPrice;
        // The balance may have changed since the screen was drawn.
        if (db.Gold < price || btnFail == null || !btnFail.interactable) return;
        replaying = true;
        Continue();
        db.AddGold(-price, "fail_20Hp", true);
        // The next save point is the end of the replay: a game closed before it must not get the gold back.
        db.Save();
        var main = ZelMain.Inst;
        main?.ui?.Play();
        main?.mapMgr?.SetBuildHpPer(1.2f);
    }

    /// <summary>The rewarded video's answer: the bonus only for a video watched to the end; the screen closes either way.</summary>
    public void RewardStep(bool ok)
    {
        // An answer after the screen closed, or a second answer, pays nothing.
        if (!awaitingVideo || !Visible) return;
        awaitingVideo = false;
        if (ok)
        {
            var db = DBStyle.Inst;
            db.AddGold(db.winRewardVideoCoinNum, "win_reward_video", true);
            // Kept at once: the map has no save point of its own, and a game closed there would lose it.
            db.Save();
        }
        Continue();
    }

    /// <summary>Closes the screen and clears the match; the HUD goes back to level select.</summary>
    public void Continue()
    {
        if (!Visible) return;
        awaitingVideo = false;
        Close();
        var main = ZelMain.Inst;
        main?.Clear();
        main?.MoveCamera(0);
        closed?.Invoke(replaying);
    }

    // A desktop comfort: Enter (or N) takes the main button.
    protected override void Update()
    {
        // Whatever stood over the screen (an ad, the shop its gold box opens) had the taps: the guard starts anew
        // when it goes, so a double click on its close does not land here.
        if (Visible && (AdOverlay.Current != null || ZelUIRoot.Inst is { DialogShown: true })) covered.Arm();
        ShowVideoReady();
        ShowContinueAffordable();
        // Not through a dialog over it (the shop its gold box opens, the review prompt): the key is that dialog's.
        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.N)) && TakesKeys && DefaultButton is { } b && ZelUIRoot.Inst is not { DialogShown: true }) Press(b);
    }

    /// <summary>Esc: the screen's close (Next or OK after a win, No thanks after a loss), never the paid continue or the video.</summary>
    public void Back()
    {
        if (TakesKeys && DefaultButton is { } b) Press(b);
    }

    /// <summary>The button a key press stands for: the way on after a win, the close after a loss.</summary>
    public Button? DefaultButton
    {
        get
        {
            if (!Visible) return null;
            if (!isWin) return btnContinue;
            return btnNext != null && btnNext.SceneObject.ActiveSelf ? btnNext : btnOK;
        }
    }
}
