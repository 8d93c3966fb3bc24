using brio;
using Zelmark.Engine;
using Zelmark.Game.Services;

namespace Zelmark.Game.Shell;

/// <summary>Asks for a rating of one to five stars; four or five lead to the store's in-app review.</summary>
public class ReviewUI : Behaviour
{
    public Text? tfTitle;
    public Button? CloseBtn, YesBtn;
    public List<Toggle> Toggles = new();
    public List<Button> StarBtns = new();
    public Text? TipsTxt;
    public SceneObject? Star;
    public int starNums;
    [CloneIgnore] bool wired;
    /// <summary>It comes up with the result, under a finger that may still be tapping at the match.</summary>
    [CloneIgnore] ZelTapGuard guard;

    /// <summary>The platform's in-app review (tests listen in).</summary>
    public static Action OpenReview = GoogleInAppReview.Open;

    internal static void ResetStatics() => OpenReview = GoogleInAppReview.Open;

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        for (int i = 0; i < StarBtns.Count; i++)
        {
            int k = i;
            UIExtends.SetClick(StarBtns[i], () => { if (guard.TakesTap) OnStar(k); });
        }
        UIExtends.SetClick(YesBtn, () => { if (guard.TakesTap) Review(); });
        UIExtends.SetClick(CloseBtn, () => { if (guard.TakesTap) Close(); });
    }

    public virtual void Show()
    {
        Wire();
        guard.Arm();
        if (tfTitle != null) tfTitle.text = "Enjoy " + VersionStyle.Instance.productName + "?";
        SceneObject.SetActive(true);
        YesBtn?.SceneObject.SetActive(true);
        Star?.SetActive(true);
        TipsTxt?.SceneObject.SetActive(false);
        foreach (var t in Toggles) t?.SetIsOnWithoutNotify(true);
        starNums = 5;
    }

    public void OnStar(int i)
    {
        starNums = i + 1;
        for (int j = 0; j < Toggles.Count; j++) Toggles[j]?.SetIsOnWithoutNotify(j <= i);
    }

    public void Review()
    {
        if (starNums == 0) return;
        Close();
        if (starNums >= 4) OpenReview();
    }

    public void Close() => SceneObject.SetActive(false);
}
