namespace Zelmark.Engine;

/// <summary>The frame clock. The host owns it: real time in a window, fixed steps in headless runs.</summary>
public static class Time
{
    static double time, unscaledTime, realtime;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float TimeScale { get; set; } = 1f;
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)time;
    public static double TimeAsDouble => time;
    public static float UnscaledTime => (float)unscaledTime;
    /// <summary>Real seconds since start (the host's clock; simulated in headless runs).</summary>
    public static float RealtimeSinceStartup => (float)realtime;
    public static double RealtimeAsDouble => realtime;
    public static int FrameCount { get; private set; }
    /// <summary>The frame rate the host aims for (60 by default; 0 or less: as fast as it can).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void BeginFrame(float unscaledDelta, double realNow)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        unscaledTime += unscaledDelta;
        time += DeltaTime;
        realtime = realNow;
    }

    internal static void ResetStatics()
    {
        time = unscaledTime = realtime = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FrameCount = 0;
        TargetFrameRate = 60;
    }
}
