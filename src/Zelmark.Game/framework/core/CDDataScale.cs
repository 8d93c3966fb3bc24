using Zelmark.Engine;

namespace brio;

/// <summary>
/// A countdown on the logic clock whose elapsed time runs at its own speed, in thousandths (1000 = normal).
/// Stamps are plain logic time; the whole span since the stamp is re-scaled on every read, so a speed change
/// applies to time already run.
/// </summary>
[Serializable]
public class CDDataScale : CDData
{
    public int _scale = 1000;

    public CDDataScale() : base(0, 0) { }

    public int scale
    {
        get => _scale;
        set => _scale = value;
    }

    public override int gettime() => ScaledTime();

    internal int ScaledTime()
    {
        int t = time;
        if (_scale == 1000) return t;
        // Single precision on purpose: the game's tuning was made with exactly this rounding.
        float extra = (float)((_scale - 1000) * (t - _creat)) * 0.001f;
        return t + MathUtil.RoundToInt(extra);
    }
}
