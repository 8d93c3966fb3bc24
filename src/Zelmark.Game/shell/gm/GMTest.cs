using System.Collections;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Match;

namespace Zelmark.Game.Shell;

/// <summary>
/// The GM test harness: plays the current pack's levels unattended, the player's buildings steered by the
/// building AI, several logic steps a frame, each finished match leading straight to the next.
/// One instance for the run, made on first use.
/// </summary>
public partial class GMTest : MonoSingleton<GMTest>
{
    bool running;

    /// <summary>The harness is running; the match learns it here (it never looks at the harness).</summary>
    public bool isRuning
    {
        get => running;
        set { running = value; ZelMain.IsGMRunning = value; }
    }

    /// <summary>Matches played on the current level since it was last recorded as passed.</summary>
    public int count;

    /// <summary>Logic seconds after which a match still running ends as lost.</summary>
    public const float TimeLimit = 3000f;

    /// <summary>What the last finished match came to, for tools that watch the harness.</summary>
    public bool lastWin;
    public float lastPlayTime;
    /// <summary>Matches finished since the harness was made.</summary>
    public int matches;
    /// <summary>Whether the last finished match was recorded as passing its level.</summary>
    public bool lastDone;

    /// <summary>Starts the current level of the current pack under the harness.</summary>
    public void TestPlay()
    {
        var zm = ZelMain.Inst;
        if (zm == null)
        {
            Log.Error("GMTest: no match controller");
            return;
        }
        isRuning = true;
        zm.Play();
        zm.MoveCamera(1);
        zm.overCall.AddObserver(OnGameOver);
    }

    public void Stop() => isRuning = false;

    protected override void OnDestroy()
    {
        if (running) ZelMain.IsGMRunning = false;
    }

    public void OnGameOver(bool win)
    {
        if (!isRuning) return;
        var zm = ZelMain.Inst;
        float t = zm?.mapMgr?.playTime ?? 0f;
        count++;
        bool done = count > 20 || win;
        if (done) count = 0;
        lastWin = win;
        lastPlayTime = t;
        lastDone = done;
        matches++;
        var st = DBStyle.Inst;
        st.Win(done, t);
        StartCoroutine(Next());
    }

    IEnumerator Next()
    {
        yield return new WaitForSeconds(0.1f);
        // Stopped during the pause: no further match starts.
        if (!isRuning) yield break;
        var zm = ZelMain.Inst;
        if (zm == null) yield break;
        zm.Clear();
        zm.MoveCamera(0);
        TestPlay();
    }

    protected override void LateUpdate()
    {
        if (!isRuning) return;
        var zm = ZelMain.Inst;
        if (zm == null || !zm.isPlaying || zm.mapMgr == null) return;
        if (zm.mapMgr.playTime > TimeLimit)
        {
            count = 3000;
            zm.GameOver(false);
        }
    }

}
