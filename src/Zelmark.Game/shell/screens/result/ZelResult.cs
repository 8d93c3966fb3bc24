using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Shell;

/// <summary>
/// The end of a match until the full result screen lands: won or lost, this match's stars, and a button
/// back to the level map.
/// </summary>
public class ZelResult : IUIView
{
    public Text? tfWinInfo;
    public Text? tfTitle;
    public StarCountUI? stars;
    public Button? btnNext;

    public const string WonText = "Victory";
    public const string LostText = "Defeat";

    public virtual void Show(bool win)
    {
        var db = DBStyle.Inst;
        base.Show(win);
        if (tfTitle != null) tfTitle.text = win ? WonText : LostText;
        if (tfWinInfo != null) tfWinInfo.text = db.showLevel;
        float t = ZelMain.Inst?.mapMgr?.playTime ?? 0f;
        if (stars != null)
        {
            stars.SceneObject.SetActive(win);
            stars.ShowHalf(win ? db.curMapDataStyle.GetStarNum(t) : 0);
        }
    }

    public override void OnClick(Button button)
    {
        if (button == btnNext) Continue();
    }

    public void Continue()
    {
        Close();
        var zm = ZelMain.Inst;
        zm?.Clear();
        zm?.MoveCamera(0);
    }

    public static ZelResult Build(Transform parent)
    {
        var go = Fill(parent, "result");
        go.SetActive(false);
        DialogCard(go, "", new Vector2(860, 760), out _);
        var card = go.Transform.Find("card")!;
        Shadowed(Label(card, "tfWinInfo", "", Top, new Vector2(0, -200), new Vector2(760, 90), 56, ZelArt.Muted, bold: true));
        ZelHudBuilder.StarRow(card, "stars", Centre, new Vector2(0, -20), 110);
        PushButton(card, "btnNext", "Continue", Bottom, new Vector2(0, 130), new Vector2(480, 150), ZelArt.Green);
        var r = go.AddComponent<ZelResult>();
        return r;
    }
}
