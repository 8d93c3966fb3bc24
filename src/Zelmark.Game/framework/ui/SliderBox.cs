using Zelmark.Engine;

namespace brio;

/// <summary>A bar of stacked sliders showing the running shares of a list of values.</summary>
public class SliderBox : Behaviour
{
    public Slider[] sliders = Array.Empty<Slider>();

    /// <summary>Every slider but the last gets the running sum of arr up to it over the total.</summary>
    public void Play(float[] arr)
    {
        if (arr == null) return;
        float s = 0;
        foreach (var v in arr) s += v;
        if (s == 0) return; // nothing to share out; leave the bar as it stands
        float run = 0;
        for (int j = 0; j < sliders.Length - 1 && j < arr.Length; j++)
        {
            run += arr[j];
            if (sliders[j] != null) sliders[j].value = run / s;
        }
    }
}
