/*
 * Exercises TimerPool's delayed calls by stepping the host with a fixed frame time and noting the
 * frame in which each callback runs.
 */
using brio;
using Zelmark.Engine;

namespace Zelmark.Tests.Framework;

public class TimerPoolTests
{
    [Theory]
    [InlineData(0.1f, 0.5f, 5)]
    [InlineData(0.1f, 0.55f, 6)]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 1)]
    public void Invok_calls_once_in_the_first_frame_at_least_t_later(float frame, float delay, int frameOfCall)
    {
        // With frames of 0.1 and a delay of 0.55, five frames reach only 0.5, so the call comes in
        // the sixth. A delay of 0 still waits for the first frame.
        using var env = new TestEnv(frameTime: frame);
        var framesAtCall = new List<int>();
        var host = env.Host;
        // FramesRun does not yet include the frame in progress, hence the + 1.
        TimerPool.Instance.Invok(delay, () => framesAtCall.Add(host.FramesRun + 1));
        int handled = 0;
        TimerPool.Instance.Invok(delay, new Handler(() => handled++));
        host.Step(frameOfCall - 1);
        Assert.Empty(framesAtCall);
        // Ten more frames would show a call that repeats.
        host.Step(10);
        Assert.Equal(new[] { frameOfCall }, framesAtCall);
        Assert.Equal(1, handled);
    }

    [Fact]
    public void Pending_calls_end_with_the_host_object()
    {
        using var env = new TestEnv(frameTime: 0.1f);
        int calls = 0;
        // Due in the third frame, but the host object is destroyed after the first.
        TimerPool.Instance.Invok(0.3f, () => calls++);
        env.Host.Step();
        TimerPool.Instance.DestroySelf();
        env.Host.Step(10);
        Assert.Equal(0, calls);
    }
}
