namespace Zelmark.Engine.Raylib;

/// <summary>
/// Picks the quality of the next frames from how long the last ones took. Frames are judged in windows of
/// <see cref="Window"/>: a window whose mean is over the budget lowers the quality a step at once; the quality
/// goes back up only after <see cref="CalmWindows"/> windows in a row at which the step above would fit, judged
/// by how much dearer it was when it was left. Where that cannot be told (a driver that waits for the screen
/// makes every frame look full), a long quiet spell tries the step above anyway. A step up that soon has to come
/// down again makes the next wait twice as long, so the picture does not flicker between two qualities.
/// A fixed setting never changes. Pure arithmetic on the times it is given: no clock of its own.
/// </summary>
public sealed class QualityGovernor
{
    public const int Window = 30;
    /// <summary>A window's mean over budget × this lowers the quality.</summary>
    public const double DropAbove = 1.05;
    /// <summary>The step above must be estimated under budget × this to go back to it.</summary>
    public const double RaiseBelow = 0.9;
    public const int CalmWindows = 4, ProbeWindows = 60, MaxBackoff = 16;
    /// <summary>A drop this many windows after a rise counts the rise as a mistake.</summary>
    public const int RecentRise = 20;
    /// <summary>Windows without a drop after which the waits are short again.</summary>
    public const int SettledWindows = 240;
    /// <summary>The most a step is taken to cost over the one below it.</summary>
    public const double MaxRatio = 2.5;

    readonly double budget;
    readonly double[] ratio = new double[3];
    double sum;
    int count, calm, quiet, backoff = 1, window, lastRise = int.MinValue / 2, lastDrop;
    bool skip, measureRatio;
    double leftAt;

    /// <param name="setting">Auto adapts; the others hold their quality.</param>
    /// <param name="budgetSeconds">The time a frame may take (1/60 s for 60 frames a second).</param>
    public QualityGovernor(QualitySetting setting, double budgetSeconds)
    {
        Setting = setting;
        budget = budgetSeconds > 0 ? budgetSeconds : 1.0 / 60;
        Level = QualitySettings.Start(setting);
    }

    public QualitySetting Setting { get; }
    public RenderQuality Level { get; private set; }
    /// <summary>The mean frame time of the last whole window (seconds).</summary>
    public double LastMean { get; private set; }

    /// <summary>Takes one frame's time in seconds; true when the quality changed for the next frame.</summary>
    public bool Frame(double seconds)
    {
        if (Setting != QualitySetting.Auto) return false;
        // One long stall (a level being built, the window moved) counts as a late frame, not as many.
        sum += Math.Clamp(double.IsFinite(seconds) ? seconds : 0, 0, 2 * budget);
        if (++count < Window) return false;
        double mean = sum / Window;
        sum = 0;
        count = 0;
        window++;
        // The first window after a change pays for the change (targets made, programs warmed).
        if (skip) { skip = false; return false; }
        LastMean = mean;
        if (window - lastDrop > SettledWindows) backoff = 1;

        if (mean > budget * DropAbove)
        {
            calm = quiet = 0;
            if (Level == RenderQuality.Low) return false;
            if (window - lastRise <= RecentRise) backoff = Math.Min(backoff * 2, MaxBackoff);
            leftAt = mean;
            measureRatio = true;
            Level++;
            lastDrop = window;
            skip = true;
            return true;
        }
        if (measureRatio)
        {
            // A drop that a run of stalls caused (a level being built) would make the step above look far dearer than it is.
            ratio[(int)Level] = Math.Clamp(leftAt / mean, 1, MaxRatio);
            measureRatio = false;
        }
        if (Level == RenderQuality.High) return false;
        // Unknown when the step above was left before its cost here could be seen: then only the quiet spell counts.
        double r = ratio[(int)Level];
        calm = r > 0 && mean * r < budget * RaiseBelow ? calm + 1 : 0;
        quiet++;
        if (calm < CalmWindows * backoff && quiet < ProbeWindows * backoff) return false;
        calm = quiet = 0;
        Level--;
        lastRise = window;
        skip = true;
        return true;
    }
}
