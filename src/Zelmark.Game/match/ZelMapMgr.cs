using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>One loaded match: its buildings, the camp tallies, the playing time and the logic step.</summary>
public class ZelMapMgr : Behaviour
{
    public ZelMapDataJson? json;
    /// <summary>All buildings; a building's id is its index here. Walls are not in it.</summary>
    public List<ZelBuild> builds = new();
    /// <summary>Buildings held per camp, indexed by <see cref="eCamp"/>.</summary>
    public int[] buildCampValues = new int[5];
    /// <summary>Announced after every recount of <see cref="buildCampValues"/>.</summary>
    public Observer campObs = new();
    /// <summary>Logic seconds played since <see cref="Play"/>.</summary>
    public float playTime;

    /// <summary>Game-speed factor of every frame (the HUD's x3 toggle); kept from match to match.</summary>
    public static float DeltaTimeScale = 1f;

    internal static void ResetStatics() => DeltaTimeScale = 1f;


    protected override void OnCloned()
    {
        // Observers are plain objects: a copied map must not share its listeners with the original.
        campObs = new Observer();
    }

    public void Init()
    {
        buildCampValues = new int[5];
        for (int i = 0; i < builds.Count; i++)
        {
            var b = builds[i];
            b.mgr = this;
            b.Init();
        }
        updateCampValues();
        playTime = 0;
    }

    /// <summary>Builds every building's <see cref="ZelBuild.CanLines"/>; computed once, after the colliders are live.</summary>
    public void ReCalcLines()
    {
        for (int a = 0; a < builds.Count; a++)
        {
            var from = builds[a];
            from.CanLines.Clear();
            for (int b = 0; b < builds.Count; b++)
            {
                if (a == b) continue;
                if (CheckToLine(from, builds[b])) from.CanLines.Add(builds[b].id);
            }
        }
    }

    public void CalcLines() { }

    /// <summary>Legal when the straight segment between the two centres crosses no building or wall but the target.</summary>
    public bool CheckToLine(ZelBuild from, ZelBuild target)
    {
        var origin = from.pos;
        var d = target.pos - origin;
        float len = d.Length();
        if (len <= 0) return false;
        // The source's own collider is not hit: the ray starts inside it.
        var hits = Physics.RaycastAll(new Ray(origin, d / len), len, LayerMask.GetMask(ZelTemplates.BuildLayerName));
        return hits.Length == 1;
    }

    public void Play()
    {
        for (int i = 0; i < builds.Count; i++) builds[i].Play();
        if (json != null && json.item)
        {
            var pack = DBStyle.Inst.curMapDataStyle;
            if (pack != null && !pack.isPassLevel)
            {
                pack.isPassLevel = true;
                ZelMain.Inst?.ui?.showBuyPanel();
            }
        }
        playTime = 0;
        ZelMain.Inst?.guide?.Play(DBStyle.Inst.index);
    }

    public ZelBuild Get(int id) => builds[id];

    public void CampChange(eCamp from, eCamp to)
    {
        buildCampValues[(int)to] += 1;
        buildCampValues[(int)from] -= 1;
        updateCampValues();
        campObs.Change();
        int m = buildCampValues[(int)eCamp.Main];
        if (m > 0 && m < builds.Count) return;
        playTime = Math.Max(1f, playTime);
        ZelMain.Inst?.GameOver(m == builds.Count);
    }

    public void updateCampValues()
    {
        for (int i = 0; i < buildCampValues.Length; i++) buildCampValues[i] = 0;
        for (int i = 0; i < builds.Count; i++)
        {
            int c = (int)builds[i].camp;
            if (c >= 0 && c < 5) buildCampValues[c]++;
        }
    }

    public float GetStarProgress() => DBStyle.Inst.curMapDataStyle.GetStarNum(playTime) / 10f;

    /// <summary>Scales the player's counts (the paid continue); no ceiling applies here.</summary>
    public void SetBuildHpPer(float per)
    {
        for (int i = 0; i < builds.Count; i++)
        {
            var b = builds[i];
            if (b.camp != eCamp.Main) continue;
            b.curValue = (int)MathF.Floor(b.curValue * per);
            b.UpdateTitle();
        }
    }

    public void FrozenItems(int t)
    {
        for (int i = 0; i < builds.Count; i++) builds[i].Frozen(t);
    }

    public void ShowItemState(ShopItemData item)
    {
        for (int i = 0; i < builds.Count; i++) builds[i].ShowItemState(item);
    }

    public void HideItemState()
    {
        for (int i = 0; i < builds.Count; i++) builds[i].HideItemState();
    }

    public void Clear()
    {
        for (int i = 0; i < builds.Count; i++) builds[i].Clear();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of match logic: the frame cut into sub-steps, buildings first, then the units.</summary>
    public void Step(float frameTime)
    {
        float a = frameTime * DeltaTimeScale;
        int n = 1;
        if (ZelMain.IsGMRunning)
        {
            float gm = DBStyle.Inst.GMTimeScale;
            n = Math.Max(1, (int)MathF.Ceiling(gm));
            a = a * gm / n;
        }
        if (ZelMain.Inst is { isPlaying: true }) ZelReplayRecorder.Step(this, frameTime * DeltaTimeScale);
        int c = builds.Count;
        int s = 0;
        for (; s < n; s++)
        {
            var main = ZelMain.Inst;
            if (main == null || !main.isPlaying) break;
            playTime += a;
            CDData.time += (int)Math.Round(a * 1000.0, MidpointRounding.ToEven);
            for (int i = 0; i < c; i++) builds[i].UpdateLogic();
            // Asked once here rather than by every unit: only the buildings' turns above can start a freeze.
            bool frozen = false;
            for (int i = 0; i < c && !frozen; i++) frozen = builds[i].isFrozen;
            ZelPool.Inst.UpdateLogic(a, anyFrozen: frozen);
        }
    }
}
