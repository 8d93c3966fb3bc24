using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Shell;

namespace Zelmark.Game.Match;

/// <summary>
/// One building of the match map: a camp, a unit count growing to a ceiling, the lines it sends along,
/// arrivals, captures and the shop items' effects. Its thinking lives in ZelBuild.AI.cs.
/// </summary>
public partial class ZelBuild : ZelBuildBase
{
    public eType type;
    /// <summary>Index in the map's building list.</summary>
    public int id;
    /// <summary>Ids of the buildings this one may draw a line to, sorted by id.</summary>
    public List<int> CanLines = new();
    public eCamp camp;
    /// <summary>Count at <see cref="Init"/>.</summary>
    public int startValue;
    /// <summary>AI thinking delay range in seconds (x least, y most).</summary>
    public Vector2 aiMakingTime = new(4, 8);
    /// <summary>Lines this building sends along, in creation order.</summary>
    public List<ZelLine> lines = new();
    /// <summary>The emission timers of <see cref="lines"/>, in the same order, for the list <see cref="lineTimersOf"/> (every
    /// change goes through <see cref="LinesChanged"/>): every sub-step asks each, and a timer reached through its line costs a second far read.</summary>
    [CloneIgnore] CDDataScale[] lineTimers = Array.Empty<CDDataScale>();
    [CloneIgnore] List<ZelLine>? lineTimersOf;
    /// <summary>Every unit travelling towards this building, in the order they set out; null outside a match.</summary>
    public ZelUnitQueue? enemys;
    /// <summary>The queue of the last match, kept for the next so a restart makes none.</summary>
    [CloneIgnore] ZelUnitQueue? spareQueue;
    /// <summary>Production period at normal speed, seconds.</summary>
    public float interval = 1f;
    public CDDataScale cd = new();
    public int curValue;
    public int MaxValue = 65;
    public bool isPlaying;
    /// <summary>Frozen while not complete.</summary>
    public CDData frozenCD = new(0, 0);
    public CDDataScale aiCD = new();
    /// <summary>Round-robin position for passing units on when full.</summary>
    public int lastIndex;

    public static int MaxExport = 3;

    public bool isUpdateRender;
    public int lastMaxExport;
    /// <summary>Logic clock at the building's last sub-step.</summary>
    int lastLogicTime;
    /// <summary>Whether the display last showed the building frozen.</summary>
    bool shownFrozen;

    public ZelBuildTitle? title;
    public Animator? ani;
    public SceneObject? body;
    public Renderer[] rends = Array.Empty<Renderer>();
    public SceneObject? posNode2, posNode3;
    public Renderer? glowRend;
    public ZelEffectPlay? eff_camp;
    public ZelEffectPlay? eff_lv;
    public ZelEffectPlay? eff_select;
    public SceneObject? eff_frozen;

    protected override void OnCloned()
    {
        // Timers are plain records: every copy needs its own.
        cd = new CDDataScale();
        frozenCD = new CDData(0, 0);
        aiCD = new CDDataScale();
        lines = new List<ZelLine>();
        lineTimers = Array.Empty<CDDataScale>();
        lineTimersOf = null;
        CanLines = new List<int>(CanLines);
    }

    public override Vector3 pos => Transform.Position;

    public bool isCheif => camp == eCamp.Main;
    public bool isAI => camp is eCamp.Green or eCamp.Yellow or eCamp.Red;
    public bool isFull => curValue == MaxValue;
    public bool isFrozen => !frozenCD.IsComplete;
    public int allCampCount => mgr == null ? 0 : mgr.buildCampValues[(int)camp];
    public int curMaxExport => curValue < 10 ? 1 : curValue >= 120 ? MaxExport : 2;
    public bool canExport => lines.Count < curMaxExport;

    /// <summary>Emission period of each line in ms: shorter the more units the building holds.</summary>
    public int creatUnitCD
    {
        get
        {
            var st = DBStyle.Inst;
            return Math.Max(100, st.baseSpeed - curValue * st.baseReduceSpeed);
        }
    }

    /// <summary>Speed of the building's timers in thousandths.</summary>
    public int spScale
    {
        get
        {
            var st = DBStyle.Inst;
            double s = st.baseSpeedScale;
            if (camp == eCamp.Main) s = Math.Round((double)st.baseSpeedScale * st.defMainSpeedScale, MidpointRounding.ToEven);
            return (int)Math.Round(s * 1000.0, MidpointRounding.ToEven);
        }
    }

    public void Init()
    {
        enemys = spareQueue ?? new ZelUnitQueue();
        enemys.Clear();
        spareQueue = null;
        isPlaying = false;
        if (body != null)
        {
            rends = body.GetComponentsInChildren<Renderer>(true);
            foreach (var r in rends)
            {
                switch (r.SceneObject.Name)
                {
                    case "gem_2": posNode2 = r.SceneObject; break;
                    case "gem_3": posNode3 = r.SceneObject; break;
                    case "1_glow": glowRend = r; break;
                }
            }
        }
        lastMaxExport = 0;
        curValue = startValue;
        CampChange(camp);
    }

    public void Play()
    {
        isPlaying = true;
        lastLogicTime = CDData.time;
        frozenCD.Clear();
        cd.scale = spScale;
        cd.SetF(interval, 0);
        resetAiCD();
    }

    /// <summary>One logic sub-step: emission or production, then thinking.</summary>
    public void UpdateLogic()
    {
        if (!isPlaying) return;
        int now = CDData.time;
        int dt = now - lastLogicTime;
        lastLogicTime = now;
        if (camp == eCamp.None) return;
        var timers = LineTimers();
        if (isFrozen)
        {
            // The lines keep their phase through a freeze, so the thaw does not release every period it held back at once.
            for (int i = 0; i < lines.Count; i++) timers[i]._creat += dt;
            return;
        }
        int k = lines.Count;
        if (k > 0)
        {
            // A line whose timer is not due does nothing: only a due one is reached.
            for (int i = 0; i < k && i < lines.Count; i++)
            {
                if (!timers[i].IsComplete) continue;
                lines[i].UpdateLogic();
                timers = LineTimers();
            }
        }
        else if (cd.IsComplete)
        {
            cd.Reset();
            addValue(1, camp);
        }
        // A capture during emission can end this building's part (cleared, or no longer thinking).
        if (!isPlaying || camp == eCamp.None) return;
        if (aiCD.IsComplete)
        {
            tempArr.Clear();
            resetAiCD();
            if (camp != eCamp.Main) UpdateAI();
            else if (ZelMain.IsGMRunning)
            {
                if (ZelMain.Inst?.gmBot is ZelCarefulBot bot) bot.Think(this);
                else UpdateGMAI();
            }
        }
    }

    /// <summary>The timers of the lines as the list stands; made again when the list was changed or replaced.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    CDDataScale[] LineTimers()
    {
        var l = lines;
        return ReferenceEquals(l, lineTimersOf) ? lineTimers : TakeLineTimers();
    }

    CDDataScale[] TakeLineTimers()
    {
        var l = lines;
        if (lineTimers.Length < l.Count) lineTimers = new CDDataScale[Math.Max(4, l.Count)];
        for (int i = 0; i < l.Count; i++) lineTimers[i] = l[i].cd;
        lineTimersOf = l;
        return lineTimers;
    }

    /// <summary>After a change to <see cref="lines"/>: the timers are taken again (a removal and an addition leave the count as it was).</summary>
    void LinesChanged() => lineTimersOf = null;

    public void addValue(int v, eCamp tCamp)
    {
        int n = curValue + v;
        curValue = n;
        if (n > MaxValue) curValue = MaxValue;
        if (n < 0)
        {
            curValue = -n;
            CampChange(tCamp);
        }
        else if (n == 0) CampChange(tCamp);
        UpdateTitle();
    }

    public void CampChange(eCamp tCamp)
    {
        var from = camp;
        if (tCamp != from)
        {
            eff_camp?.Play((int)tCamp, 0);
            if (tCamp == eCamp.Main)
            {
                frozenCD.Clear();
                ZelMain.Vibrate(0, 0.15f);
                ZelMain.PlaySound(GameSounds.Capture);
            }
        }
        camp = tCamp;
        for (int i = 0; i < lines.Count; i++) lines[i].Clear();
        lines.Clear();
        LinesChanged();
        UpdateTitle();
        // The building's look repaints its body for the new camp after the logic step.
        mgr?.CampChange(from, tCamp);
    }

    /// <summary>A unit has arrived: it wears the count down, reinforces it, or is passed on when full.</summary>
    public void EnterPlayer(ZelPlayer p)
    {
        if (p.isDeath) return;
        if (p.eCamp != camp)
        {
            if (p.eCamp == eCamp.Main) ZelMain.PlaySound("bomb");
            addValue(-p.atk, p.eCamp);
            p.Clear();
        }
        else if (!isFull)
        {
            addValue(p.def, camp);
            p.Clear();
        }
        else if (lines.Count > 0)
        {
            int k = lastIndex < lines.Count ? lastIndex : 0;
            if (k == 0) lastIndex = 0;
            var line = lines[k];
            lastIndex = k + 1;
            // Out of this queue before the source changes: the queue files units by where they set out.
            enemys?.Remove(p);
            p.from = this;
            p.target = line.target;
            p.Init(line, 0);
        }
        else p.Clear();
    }

    /// <summary>Makes a line to target; null when one exists already. Legality and the limit are the caller's.</summary>
    public ZelLine? CreatLine(ZelBuild target)
    {
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].target == target) return null;
        var line = ZelPool.Inst.linePool.Get();
        lines.Add(line);
        LinesChanged();
        line.owner = this;
        line.target = target;
        line.Init();
        var back = target.FindLineTo(this);
        if (back != null)
        {
            // Two buildings of one camp never feed each other both ways.
            if (target.camp == camp) target.RemoveLine(back);
            else
            {
                line.ChangeEnemyLine(back);
                back.ChangeEnemyLine(line);
            }
        }
        UpdateTitle();
        return line;
    }

    public ZelLine? CreatLine(int id)
    {
        if (mgr == null || id < 0 || id >= mgr.builds.Count) return null;
        return CreatLine(mgr.Get(id));
    }

    public void RemoveLine(ZelLine line)
    {
        if (lines.Remove(line))
        {
            LinesChanged();
            line.OnRemove();
            line.Clear();
        }
        UpdateTitle();
    }

    public bool isLink(ZelBuild build) => FindLineTo(build) != null;

    ZelLine? FindLineTo(ZelBuild build)
    {
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].target == build) return lines[i];
        return null;
    }

    public bool CheckToLine(ZelBuild target) => CanLines.Contains(target.id);

    /// <summary>Re-times the lines to the current count and marks the display for refresh.</summary>
    public void UpdateTitle()
    {
        if (lines.Count > 0)
        {
            int len = creatUnitCD;
            int sc = spScale;
            for (int i = 0; i < lines.Count; i++)
            {
                lines[i].cd.scale = sc;
                lines[i].cd.SetLenOnly(len);
            }
        }
        isUpdateRender = true;
    }

    /// <summary>Applies a chosen item; true when it took effect (the item is then spent).</summary>
    public bool OnUseItem(ShopItemData item)
    {
        switch (ParseBuff(item))
        {
            case eItemBuff.frozen:
                if (camp == eCamp.Main) return false;
                frozenCD.Set(10000, 0);
                return true;
            case eItemBuff.increase:
                if (camp == eCamp.Main)
                {
                    if (isFull) return false;
                    addValue(10, eCamp.Main);
                    ZelPool.Inst.PlayEffect(pos, 1, 2f);
                    return true;
                }
                addValue(-10, eCamp.Main);
                if (camp == eCamp.Main) ZelPool.Inst.PlayEffect(pos, 1, 2f);
                return true;
            case eItemBuff.plunder:
                if (camp == eCamp.Main) return false;
                addValue(-(curValue + 1), eCamp.Main);
                ZelPool.Inst.PlayEffect(pos, 2, 1f);
                return true;
            default:
                return false;
        }
    }

    public static eItemBuff ParseBuff(ShopItemData? item) => item?.eBuff ?? eItemBuff.none;

    public void Frozen(int t)
    {
        if (camp != eCamp.Main) frozenCD.Set(t, 0);
    }

    public void ShowItemState(ShopItemData item)
    {
        switch (ParseBuff(item))
        {
            case eItemBuff.frozen:
                if (camp != eCamp.Main) eff_frozen?.SetActive(true);
                break;
            case eItemBuff.increase:
                eff_select?.Play(camp == eCamp.Main ? 0 : 1, 0);
                break;
            case eItemBuff.plunder:
                if (camp != eCamp.Main) eff_select?.Play(1, 0);
                break;
        }
    }

    public void HideItemState() => eff_select?.Stop();

    public void OnRemoveHit(ZelLine line) { }

    protected override void LateUpdate()
    {
        // A freeze starts and ends without a count change: the animator must follow it all the same.
        if (isFrozen != shownFrozen) isUpdateRender = true;
        if (isUpdateRender)
        {
            isUpdateRender = false;
            RefreshDisplay();
        }
        if (!isFrozen && eff_frozen != null && eff_frozen.ActiveSelf) eff_frozen.SetActive(false);
        if (eff_select != null && eff_select.SceneObject.ActiveSelf)
        {
            if (camp == eCamp.Main && isFull) eff_select.Stop();
            else
            {
                int want = camp == eCamp.Main ? 0 : 1;
                if (eff_select.index != want) eff_select.Play(want, 0);
            }
        }
    }

    void RefreshDisplay()
    {
        int m = curMaxExport;
        title?.UpdateValue(curValue, 0, lines.Count, m, camp == eCamp.Main);
        if (m != lastMaxExport)
        {
            if (lastMaxExport != 0 && m < lastMaxExport) eff_lv?.Play((int)camp, 0.5f);
            lastMaxExport = m;
            posNode2?.SetActive(m > 1);
            posNode3?.SetActive(m > 2);
        }
        shownFrozen = isFrozen;
        if (ani == null) return;
        if (shownFrozen)
        {
            ani.speed = 0;
            return;
        }
        bool atk = lines.Count > 0;
        ani.SetBool("atk", atk);
        ani.speed = atk ? DBStyle.Inst.baseSpeed * 0.5f / creatUnitCD : 1f;
    }

    /// <summary>Ends the building's part in the match: lines back to the pool, the arrival list released.</summary>
    public void Clear()
    {
        for (int i = 0; i < lines.Count; i++) lines[i].Clear();
        lines.Clear();
        LinesChanged();
        if (enemys != null)
        {
            enemys.Clear();
            spareQueue = enemys;
            enemys = null;
        }
        isPlaying = false;
    }
}
