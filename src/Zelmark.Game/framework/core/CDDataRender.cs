using Zelmark.Engine;

namespace brio;

/// <summary>A countdown on real time since program start: keeps running while the match is paused.</summary>
[Serializable]
public class CDDataRender : CDData
{
    public CDDataRender(int len = 0, int _start = 0) : base(len, _start) { }

    /// <summary>Real time since program start in milliseconds (nearest, ties to even).</summary>
    public static int render_time => MathUtil.RoundToInt(Time.RealtimeAsDouble * 1000.0);

    public override int curtime() => render_time;

    public override int gettime() => render_time;
}
