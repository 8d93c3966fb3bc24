using System.Collections;

namespace Zelmark.Engine;

/// <summary>Yield this to resume after the given seconds of scaled frame time.</summary>
public sealed class WaitForSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Yield this to resume after the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Yield this to resume at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }
/// <summary>Yield this to resume once the condition holds (checked each frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal Behaviour owner = null!;
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeScaled = double.NegativeInfinity;
    internal double resumeReal = double.NegativeInfinity;
    internal int resumeFrame;
    internal bool endOfFrame;
    internal Func<bool>? until;
    internal Routine? waitFor;
    public bool IsDone { get; internal set; }
}

/// <summary>Resumes routines: "null" yields next frame after Update, seconds on the scaled clock, end of frame after drawing.</summary>
public sealed class RoutineRunner
{
    public enum Phase { AfterUpdate, EndOfFrame }
    readonly List<Routine> running = new();

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { owner = owner };
        if (!owner.sceneObject.IsLiveActive)
        {
            Log.Error("routine cannot start: " + owner.Name + " is not active");
            r.IsDone = true;
            return r;
        }
        r.stack.Push(body);
        running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r == null) return;
        r.IsDone = true;
        running.Remove(r);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].owner == owner) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    internal void Tick(Phase phase)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!Ready(r, phase)) continue;
            Step(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    static bool Ready(Routine r, Phase phase)
    {
        if (r.endOfFrame) return phase == Phase.EndOfFrame;
        if (phase != Phase.AfterUpdate) return false;
        if (Time.FrameCount < r.resumeFrame) return false;
        if (Time.TimeAsDouble < r.resumeScaled) return false;
        if (Time.RealtimeAsDouble < r.resumeReal) return false;
        if (r.waitFor != null && !r.waitFor.IsDone) return false;
        if (r.until != null && !r.until()) return false;
        return true;
    }

    // Waits are given in float seconds and the clock sums float frame times, so 0.3f is a hair more than
    // three frames of 0.1f; a microsecond of slack keeps such waits on the frame one expects.
    const double WaitSlack = 1e-6;

    void Step(Routine r)
    {
        r.endOfFrame = false; r.until = null; r.waitFor = null;
        r.resumeScaled = double.NegativeInfinity; r.resumeReal = double.NegativeInfinity;
        while (r.stack.Count > 0)
        {
            if (r.IsDone) return;
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { ExceptionSink.Report("routine", r.owner, e); r.IsDone = true; return; }
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: r.resumeFrame = Time.FrameCount + 1; return;
                case WaitForSeconds w: r.resumeScaled = Time.TimeAsDouble + w.Seconds - WaitSlack; r.resumeFrame = Time.FrameCount + 1; return;
                case WaitForSecondsRealtime w: r.resumeReal = Time.RealtimeAsDouble + w.Seconds - WaitSlack; r.resumeFrame = Time.FrameCount + 1; return;
                case WaitForEndOfFrame: r.endOfFrame = true; return;
                case WaitUntil u: r.until = u.Condition; r.resumeFrame = Time.FrameCount; if (!u.Condition()) { r.resumeFrame = Time.FrameCount + 1; return; } r.until = null; continue;
                case Routine other: if (other.IsDone) continue; r.waitFor = other; r.resumeFrame = Time.FrameCount + 1; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: r.resumeFrame = Time.FrameCount + 1; return;
            }
        }
        r.IsDone = true;
    }
}
