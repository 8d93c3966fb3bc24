using System.Numerics;
using brio;
using Zelmark.Engine;
using static Zelmark.Game.Shell.ZelUIKit;

namespace Zelmark.Game.Shell;

/// <summary>Esc in a match: the match stops under a small menu to resume, restart the level or leave it.</summary>
public class ZelPauseMenu : Behaviour
{
    public Button? btnResume, btnRestart, btnLeave;
    [CloneIgnore] bool wired;

    public bool IsShown => SceneObject.ActiveSelf;

    void Wire()
    {
        if (wired) return;
        wired = true;
        UIExtends.SetClick(btnResume, Resume);
        UIExtends.SetClick(btnRestart, Restart);
        UIExtends.SetClick(btnLeave, Leave);
    }

    public void Toggle()
    {
        if (IsShown) Resume();
        else Show();
    }

    public void Show()
    {
        Wire();
        SceneObject.SetActive(true);
        ZelUIRoot.Inst?.main?.Pause();
    }

    public void Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public void Resume()
    {
        Hide();
        ZelUIRoot.Inst?.main?.Resume();
    }

    public void Restart()
    {
        Hide();
        // The attempt given up is left like a stopped match; its items and lines are not the next attempt's.
        Zelmark.Game.Services.SDKEventManager.LevelData.Send(2);
        var hud = ZelUIRoot.Inst;
        hud?.main?.Resume();
        // The match view starts its match when the camera moves to it.
        hud?.main?.MoveCamera(0);
        hud?.Play();
    }

    public void Leave()
    {
        Hide();
        ZelUIRoot.Inst?.LeaveMatch();
    }

    public static ZelPauseMenu Build(Transform parent)
    {
        var go = Fill(parent, "pauseMenu");
        go.SetActive(false);
        var size = new Vector2(760, 820);
        var card = DialogCard(go, "Paused", size, out _);
        var m = go.AddComponent<ZelPauseMenu>();
        m.btnResume = PushButton(card, "btnResume", "Resume", Centre, new Vector2(0, 130), new Vector2(520, 140), ZelArt.Green);
        m.btnRestart = PushButton(card, "btnRestart", "Restart", Centre, new Vector2(0, -50), new Vector2(520, 140), ZelArt.Blue);
        m.btnLeave = PushButton(card, "btnLeave", "Leave", Centre, new Vector2(0, -230), new Vector2(520, 140), ZelArt.Coral);
        return m;
    }
}
