using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>A recolourable effect object: shown (which restarts it) in the material of the play index.</summary>
public class ZelEffectPlay : Behaviour
{
    public Material[]? mats;
    public Material[]? mats2;
    public Renderer[] rends = Array.Empty<Renderer>();
    public Renderer[] rends2 = Array.Empty<Renderer>();
    /// <summary>Real time of the last play, seconds.</summary>
    public float lastTime = float.NegativeInfinity;
    /// <summary>Index of the last play.</summary>
    public int index;

    public void Play(int idx, float interval)
    {
        if (ZelMain.IsGMRunning && DBStyle.Inst.GMTimeScale > 5) return;
        float now = Time.RealtimeSinceStartup;
        if (now - lastTime < interval) return;
        lastTime = now;
        SceneObject.SetActive(false);
        if (mats == null || idx < 0 || idx >= mats.Length) return;
        index = idx;
        foreach (var r in rends) if (r != null) ZelMatArrays.Apply(r, mats[idx]);
        if (rends2.Length > 0 && mats2 != null && idx < mats2.Length)
            foreach (var r in rends2) if (r != null) ZelMatArrays.Apply(r, mats2[idx]);
        SceneObject.SetActive(true);
    }

    public void Stop() => SceneObject.SetActive(false);
}
