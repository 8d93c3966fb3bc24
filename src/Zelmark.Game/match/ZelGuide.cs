using System.Numerics;
using Zelmark.Engine;
using Zelmark.Game.Services;

namespace Zelmark.Game.Match;

/// <summary>
/// The tutorial hand of the first three levels: slides from one building to another until the player has
/// drawn that line, or sweeps across a line until the player has cut it, step after step.
/// </summary>
public class ZelGuide : Behaviour, IZelGuide
{
    /// <summary>One step: x the "from" building id, y the "to" id, z the type (0 draw, 1 cut).</summary>
    public readonly record struct Step(int x, int y, int z);

    public sealed class GuideData
    {
        /// <summary>The level index it belongs to.</summary>
        public int id;
        public List<Step> step = new();

        public GuideData Add(int from, int to, int type)
        {
            step.Add(new Step(from, to, type));
            return this;
        }
    }

    public const int TypeDraw = 0, TypeCut = 1;

    public static List<GuideData> dataList = new();

    public GuideData? data;
    public int stepIdx = -1;
    public int type;
    public ZelBuild? from, to;
    public Vector3 start, end;
    /// <summary>Seconds of one sweep of the hand.</summary>
    public float time = 0.6f;
    public float curTime;
    /// <summary>Stamp taken when the guide started.</summary>
    public string playTime = "";

    internal static void ResetStatics() => dataList = new List<GuideData>();

    public static void Init()
    {
        dataList = new List<GuideData>();
        Creat(0, 1, 0, TypeDraw).Add(1, 0, TypeCut);
        Creat(1, 0, 1, TypeDraw);
        Creat(2, 2, 0, TypeDraw).Add(2, 1, TypeDraw);
    }

    public static GuideData Creat(int id, int from, int to, int type)
    {
        var d = new GuideData { id = id };
        dataList.Add(d);
        return d.Add(from, to, type);
    }

    public static GuideData? GetData(int id)
    {
        foreach (var d in dataList)
            if (d.id == id) return d;
        return null;
    }

    public bool isShown => SceneObject.ActiveSelf;

    public void Play(int level)
    {
        if (level >= 3) return;
        var d = GetData(level);
        if (d == null) return;
        playTime = SDKStyle.TimeStr;
        data = d;
        stepIdx = -1;
        NextStep();
    }

    public void NextStep()
    {
        stepIdx += 1;
        var map = ZelMain.Inst?.mapMgr;
        if (data == null || stepIdx >= data.step.Count || map == null)
        {
            Stop();
            return;
        }
        var s = data.step[stepIdx];
        if (s.x < 0 || s.x >= map.builds.Count || s.y < 0 || s.y >= map.builds.Count)
        {
            // A level whose layout does not fit its guide: no hand rather than a broken one.
            Stop();
            return;
        }
        type = s.z;
        from = map.Get(s.x);
        to = map.Get(s.y);
        var a = from.pos;
        var b = to.pos;
        if (type == TypeCut)
        {
            var m = (a + b) * 0.5f;
            var n = Vector3.Cross(a - b, Vector3.UnitY);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitX;
            start = m + 3f * n;
            end = m - 3f * n;
        }
        else
        {
            start = a;
            end = b;
        }
        curTime = 0;
        Transform.Position = start;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        curTime += Time.DeltaTime;
        if (curTime >= time) curTime = 0;
        Transform.LocalPosition = start + (end - start) * (time > 0 ? curTime / time : 0f);
        if (from == null || to == null) return;
        bool linked = from.isLink(to);
        if (type == TypeDraw ? linked : !linked) NextStep();
    }

    public void Stop()
    {
        if (!isShown) return;
        SceneObject.SetActive(false);
        SDKEventManager.PellarGuide(data?.id ?? 0, playTime);
    }
}
