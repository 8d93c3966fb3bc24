using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Shell;

/// <summary>
/// The needle of the item offer: it sweeps over a track of weighted segments, one item each, and marks the
/// segment under it. Its clock runs on between openings.
/// </summary>
public class ZelADSlider : Behaviour
{
    public Slider? mSlider;
    /// <summary>Needle position over time (a back-and-forth sweep that repeats).</summary>
    public AnimationCurve curve = Sweep(1.6f);
    /// <summary>Seconds the needle has run, fed to the curve.</summary>
    public float time;
    public float[] weights = (float[])DefaultWeights.Clone();
    /// <summary>Catalogue id of each segment's item.</summary>
    public int[] values = (int[])DefaultValues.Clone();
    /// <summary>The shipped track: the middle item twice as likely as either side.</summary>
    public static readonly float[] DefaultWeights = { 1, 2, 1 };
    public static readonly int[] DefaultValues = { 1, 2, 3 };
    public Image?[] sps = Array.Empty<Image?>();
    /// <summary>Marked: lit with a touch of green; the others dimmed.</summary>
    public Color onCo = new(0.85f, 1f, 0.85f), deCo = new(0.5f, 0.53f, 0.62f);
    public float allNum;
    public int curV;
    public int curIndex;

    /// <summary>0 → 1 → 0 over period seconds, at an even speed, repeating.</summary>
    public static AnimationCurve Sweep(float period)
    {
        float s = 2f / period;
        var c = new AnimationCurve(new Keyframe(0, 0, s, s), new Keyframe(period / 2, 1, s, -s), new Keyframe(period, 0, -s, -s));
        c.postWrapMode = WrapMode.Loop;
        return c;
    }

    protected override void Start() => SumWeights();

    void SumWeights()
    {
        allNum = 0;
        foreach (var w in weights) allNum += w;
    }

    /// <summary>Starts the sweep from where it last stopped.</summary>
    public void Play()
    {
        if (allNum <= 0) SumWeights();
        curV = GetValue();
        Enabled = true;
    }

    public void Stop() => Enabled = false;

    public float value => mSlider?.value ?? 0f;

    protected override void Update()
    {
        time += Time.UnscaledDeltaTime;
        if (mSlider != null) mSlider.value = curve.Evaluate(time);
        curV = GetValue();
        for (int i = 0; i < sps.Length; i++)
            if (sps[i] is { } img) img.color = i == curIndex ? onCo : deCo;
    }

    /// <summary>The value of the segment under the needle now.</summary>
    public int GetValue() => GetValue(value);

    /// <summary>The value of the first segment whose running weight lies above v × the total; the last one at the very end.</summary>
    public int GetValue(float v)
    {
        if (values.Length == 0) return 0;
        if (allNum <= 0) SumWeights();
        curIndex = values.Length - 1;
        float sum = 0, at = v * allNum;
        for (int i = 0; i < values.Length && i < weights.Length; i++)
        {
            sum += weights[i];
            if (at < sum)
            {
                curIndex = i;
                return values[i];
            }
        }
        return values[curIndex];
    }
}
