/*
 * Pins down the frame, and the place within the frame, in which a waiting routine resumes, and
 * what ends a routine for good. Runner logs its own updates and each resume of its Wait routine,
 * while the tests step the headless host by hand and compare the log or the frame numbers. Frames
 * count from 1 in each new TestEnv, and many tests fix the frame time at 0.1 s so that waits in
 * seconds turn into whole frames.
 */
using System.Collections;
using Zelmark.Engine;

namespace Zelmark.Tests.Engine;

public class RoutineTimingTests
{
    /// <summary>Logs its updates and whatever its routines write, in frame order.</summary>
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public readonly List<int> Resumed = new();
        /// <summary>
        /// Used once: the next Update starts the routine it makes and clears the field, so that a
        /// test can start a routine from inside a frame.
        /// </summary>
        public Func<Runner, IEnumerator>? StartInUpdate;
        protected internal override void Update()
        {
            Log.Add("Update");
            if (StartInUpdate != null) { StartCoroutine(StartInUpdate(this)); StartInUpdate = null; }
        }
        protected internal override void LateUpdate() => Log.Add("LateUpdate");

        /// <summary>
        /// Yields the same object each time round, so with more than one turn the wait instance is
        /// used again. The frame is noted after the yield, which makes it the frame of the resume.
        /// </summary>
        public IEnumerator Wait(object? yield, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                yield return yield;
                Resumed.Add(Time.FrameCount);
                Log.Add("routine");
            }
        }
    }

    static Runner NewRunner() => new SceneObject("r").AddComponent<Runner>();

    /// <summary>
    /// A frame adds 0.1 s times the scale to scaled time. At scale 2, half a second stands at 0.4
    /// after two frames and 0.6 after three, so it ends in frame 3; at scale 0.5 it takes ten
    /// frames of 0.05. Realtime waits take five frames at either scale.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // what is yielded, time scale, frame it resumes in (frames of 0.1 s; started before frame 1)
        { "null", 1f, 1 },
        { "seconds 0", 1f, 1 },
        { "seconds 0.5", 1f, 5 },
        { "seconds 0.5", 2f, 3 },
        { "seconds 0.5", 0.5f, 10 },
        { "realtime 0.5", 0.5f, 5 },
        { "realtime 0.5", 2f, 5 },
        { "until frame 4", 1f, 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_on_the_frame_the_headless_clock_reaches_it(string what, float timeScale, int frame)
    {
        using var env = new TestEnv(frameTime: 0.1f);
        Time.TimeScale = timeScale;
        var r = NewRunner();
        object? y = what switch
        {
            "null" => null,
            "seconds 0" => new WaitForSeconds(0),
            "seconds 0.5" => new WaitForSeconds(0.5f),
            "realtime 0.5" => new WaitForSecondsRealtime(0.5f),
            "until frame 4" => new WaitUntil(() => Time.FrameCount >= 4),
            _ => throw new ArgumentException(what),
        };
        r.StartCoroutine(r.Wait(y));
        // Stops just before the expected frame to show that the routine is not early; for frame 1
        // this steps no frame at all. The 12 further frames then show that it resumes, and only
        // once.
        env.Host.Step(frame - 1);
        Assert.Empty(r.Resumed);
        env.Host.Step(12);
        Assert.Equal(new[] { frame }, r.Resumed);
    }

    [Fact]
    public void Scaled_waits_never_resume_while_time_is_stopped()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var r = NewRunner();
        Time.TimeScale = 0;
        r.StartCoroutine(r.Wait(new WaitForSeconds(0.1f)));
        env.Host.Step(50);
        Assert.Empty(r.Resumed);
        Time.TimeScale = 1;
        env.Host.Step();
        // Fifty stopped frames add nothing to the wait. Frame 51 is the first to add scaled time,
        // and its 0.1 s is all that the wait needs.
        Assert.Equal(new[] { 51 }, r.Resumed);
    }

    [Fact]
    public void Next_frame_resumes_between_Update_and_LateUpdate_and_end_of_frame_after_LateUpdate()
    {
        using var env = new TestEnv();
        var r = NewRunner();
        r.StartInUpdate = self => self.Wait(null);
        env.Host.Step(2);
        // The routine starts during the Update of frame 1, so its null wait ends in frame 2. One
        // started before the frame, as in the table above, resumes in frame 1 already.
        Assert.Equal(new[] { "Update", "LateUpdate", "Update", "routine", "LateUpdate" }, r.Log);

        r.Log.Clear();
        r.Resumed.Clear();
        r.StartInUpdate = self => self.Wait(WaitForEndOfFrame.Instance, times: 2);
        env.Host.Step(2);
        // Each end-of-frame wait resumes in the frame it was made, after everything else.
        Assert.Equal(new[] { "Update", "LateUpdate", "routine", "Update", "LateUpdate", "routine" }, r.Log);
        // The first half of the test used up frames 1 and 2.
        Assert.Equal(new[] { 3, 4 }, r.Resumed);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_runs_to_its_first_yield_at_once()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var r = NewRunner();
        IEnumerator Outer()
        {
            r.Log.Add("outer begins");
            yield return r.StartCoroutine(r.Wait(new WaitForSeconds(0.3f)));
            r.Log.Add("outer ends at " + Time.FrameCount);
        }
        var routine = r.StartCoroutine(Outer());
        // No frame has been stepped yet, so this line can only come from StartCoroutine itself
        // running the body up to its first yield.
        Assert.Equal(new[] { "outer begins" }, r.Log);
        Assert.False(routine.IsDone);
        env.Host.Step(5);
        Assert.Equal(new[] { "outer begins", "routine", "outer ends at 4" }, r.Log.Where(l => !l.EndsWith("Update")));  // inner done in frame 3, outer notices on the next
        Assert.True(routine.IsDone);
    }

    public static TheoryData<string> Stoppers => new() { "deactivate", "deactivate parent", "destroy object", "destroy behaviour", "StopCoroutine", "StopAllCoroutines" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_for_good_with_its_object(string how)
    {
        using var env = new TestEnv(frameTime: 0.1f);
        var parent = new SceneObject("parent");
        var r = new SceneObject("r", parent.Transform).AddComponent<Runner>();
        // A hundred turns are far more than the frames stepped here, so the routine cannot be done
        // by simply running out.
        var routine = r.StartCoroutine(r.Wait(null, times: 100));
        env.Host.Step(2);
        Assert.Equal(new[] { 1, 2 }, r.Resumed);
        switch (how)
        {
            case "deactivate": r.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destruction waits for the end of a frame, hence the extra step. The routine may
            // resume once more in it, which is why the count is taken after the switch.
            case "destroy object": SceneObject.Destroy(r.SceneObject); env.Host.Step(); break;
            case "destroy behaviour": SceneObject.Destroy(r); env.Host.Step(); break;
            case "StopCoroutine": r.StopCoroutine(routine); break;
            case "StopAllCoroutines": r.StopAllCoroutines(); break;
        }
        int count = r.Resumed.Count;
        env.Host.Step(3);
        // Activating the object again must not bring the routine back. Both objects are switched
        // on, since either may be the one that was turned off.
        if (how.StartsWith("deactivate"))
        {
            parent.SetActive(true);
            r.SceneObject.SetActive(true);
            env.Host.Step(3);
        }
        Assert.Equal(count, r.Resumed.Count);
        Assert.True(routine.IsDone);
        // The world must let go of the stopped routine too, not merely skip it.
        Assert.Equal(0, env.Host.World.Routines.Count);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_and_does_nothing()
    {
        using var env = new TestEnv();
        var r = NewRunner();
        r.SceneObject.SetActive(false);
        var routine = r.StartCoroutine(r.Wait(null));
        // The caller still gets a routine object, already done, so code that waits on it does not
        // hang.
        Assert.True(routine.IsDone);
        env.Host.Step(3);
        Assert.Empty(r.Resumed);
        Assert.Contains("routine cannot start: r is not active", env.Log.Errors);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_that_routine_only()
    {
        using var env = new TestEnv();
        var r = NewRunner();
        IEnumerator Broken() { yield return null; throw new InvalidOperationException("boom"); }
        var bad = r.StartCoroutine(Broken());
        r.StartCoroutine(r.Wait(null, times: 3));
        env.Host.Step(4);
        Assert.True(bad.IsDone);
        // The broken routine throws when it resumes in frame 1, and the other still gets all three
        // of its turns.
        Assert.Equal(new[] { 1, 2, 3 }, r.Resumed);
        Assert.Contains(env.Log.Errors, e => e.Contains("boom"));
        Assert.Equal("boom", Assert.Single(ExceptionSink.Take()).First.Message);
    }
}
