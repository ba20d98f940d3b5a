/*
 * Runs routines on a headless host and checks when they wait, resume and stop. Each test gets a
 * host and an owning component from Make, starts an iterator on the owner, advances frames and
 * then reads the returned handle's IsRunning or the owner's counters. Time passes only through the
 * host's frame calls, at 1/60 second per frame by default, so waits are exact to a frame and need
 * no real delay. Clock settings belong to the running host, which is why each test disposes its
 * own.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Owner : Component
    {
        public int Steps;
        public int PhysicsSteps;
        protected internal override void OnPhysicsStep()
        {
            PhysicsSteps++;
            Assert.Equal(Clock.PhysicsStep, Clock.FrameTime); // frame time reads the step inside a step
        }
    }

    /// <summary>
    /// Ownership of the host passes to the caller, which wraps it in a using block.
    /// </summary>
    private static (TestHost Host, Owner Owner) Make()
    {
        var host = new TestHost();
        Owner owner = new SceneObject("Owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// Steps reads 1 once the body has reached its wait and 2 once the wait is over, so a test can
    /// tell "started" from "resumed" without looking inside the routine.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(Owner o, Wait wait, Action<Owner>? first = null)
    {
        first?.Invoke(o);
        o.Steps++;
        yield return wait;
        o.Steps++;
    }

    /// <summary>
    /// Frame counts sit one either side of the end of the wait: 59 frames are 0.98 s and 61 are
    /// 1.02 s. At scale 0.05 a frame adds 1/1200 game second, so 1201 frames just pass 1 s. A
    /// real-time wait of 0.5 s ends by frame 31 at whatever scale.
    /// </summary>
    [Theory]
    // time scale, wait, frames to run, finished?
    [InlineData(1f, 1.0f, false, 59, false)]
    [InlineData(1f, 1.0f, false, 61, true)]
    [InlineData(0.05f, 1.0f, false, 61, false)]   // 1 game second takes 20 real seconds at 0.05
    [InlineData(0.05f, 1.0f, false, 1201, true)]
    [InlineData(0f, 0.5f, false, 600, false)]     // paused: game time stands still
    [InlineData(0f, 0.5f, true, 31, true)]        // real-time waits run while paused
    [InlineData(0.05f, 0.5f, true, 31, true)]
    public void WaitsFollowGameOrRealTime(float timeScale, float seconds, bool realTime, int frames, bool finished)
    {
        var (host, owner) = Make();
        using (host)
        {
            Clock.TimeScale = timeScale;
            Routine r = owner.StartRoutine(WaitThenMark(owner, realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds)));
            Assert.Equal(1, owner.Steps); // ran synchronously up to its first wait
            host.Frames(frames);
            Assert.Equal(finished, !r.IsRunning);
            Assert.Equal(finished ? 2 : 1, owner.Steps);
        }
    }

    [Fact]
    public void AZeroSecondWaitLastsExactlyOneFrameAndNextFrameWaitsToo()
    {
        var (host, owner) = Make();
        using (host)
        {
            Routine zero = owner.StartRoutine(WaitThenMark(owner, Wait.Seconds(0)));
            // Even a zero wait gives up control once: the routine is still running straight after
            // the start and finishes in the next frame.
            Assert.True(zero.IsRunning);
            host.Frames(1);
            Assert.False(zero.IsRunning);
            Routine next = owner.StartRoutine(WaitThenMark(owner, Wait.NextFrame));
            host.Frames(1);
            Assert.False(next.IsRunning);
        }
    }

    [Fact]
    public void PhysicsWaitsAndStepsStopAtTimeScaleZeroAndTheStepResetsWithScaleOne()
    {
        var (host, owner) = Make();
        using (host)
        {
            host.Frames(60); // one second at 50 Hz physics
            Assert.InRange(owner.PhysicsSteps, 49, 51);
            Clock.TimeScale = 0f;
            int before = owner.PhysicsSteps;
            Routine r = owner.StartRoutine(WaitThenMark(owner, Wait.PhysicsStep));
            // With game time stopped no physics step comes, so a routine waiting for one stays
            // suspended rather than being released by the passing frames.
            host.Frames(30);
            Assert.Equal(before, owner.PhysicsSteps);
            Assert.True(r.IsRunning);
            Clock.TimeScale = 0.05f;
            Clock.PhysicsStep = 0.02f * 0.05f; // a slow motion shortens the step
            // The order matters: the shortened step of 0.001 s is set first, and returning the
            // scale to 1 is what puts the default step back.
            Clock.TimeScale = 1f;
            Assert.Equal(Clock.DefaultPhysicsStep, Clock.PhysicsStep);
            // Two frames are 0.033 s, enough for at least one 0.02 s step; a single frame of 0.017
            // s could fall short of it.
            host.Frames(2);
            Assert.False(r.IsRunning);
        }
    }

    [Fact]
    public void RoutinesStopOnDisableHideDestroyAndByHandleButSurviveOnKeptObjects()
    {
        var (host, owner) = Make();
        using (host)
        {
            // A factory, because an iterator can be run through only once and each start needs a
            // fresh one. The routine never ends by itself, so a handle that reads finished was
            // stopped from outside. The handles are read with no frame in between: stopping takes
            // effect at once.
            var endless = new Func<IEnumerator<Wait>>(() => Forever());
            Routine a = owner.StartRoutine(endless());
            owner.Enabled = false;
            Assert.False(a.IsRunning);
            owner.Enabled = true;
            Routine b = owner.StartRoutine(endless());
            owner.Object.SetActive(false);
            Assert.False(b.IsRunning);
            owner.Object.SetActive(true);
            Routine c = owner.StartRoutine(endless());
            owner.StopRoutine(c);
            Assert.False(c.IsRunning);
            Routine d = owner.StartRoutine(endless());
            Scene.Destroy(owner.Object);
            Assert.False(d.IsRunning);

            var keptOwner = new SceneObject("Kept").AddComponent<Owner>();
            // Has to come before the load, which would otherwise take the object and its routine
            // with the old scene.
            keptOwner.Object.KeepAcrossLoads();
            Routine e = keptOwner.StartRoutine(endless());
            Scene.Load(0);
            host.Frames(2);
            Assert.True(e.IsRunning);
        }
    }

    [Fact]
    public void ARoutineOnAnInactiveObjectIsRefusedAndReadsFinished()
    {
        var (host, owner) = Make();
        using (host)
        {
            owner.Object.SetActive(false);
            // Starting still returns a handle, so a caller can read IsRunning without a null
            // check. As Forever has no end, false here means that it was not run.
            Routine r = owner.StartRoutine(Forever());
            Assert.False(r.IsRunning);
        }
    }

    [Fact]
    public void WaitingForAnotherRoutineAndEndOfFrame()
    {
        var (host, owner) = Make();
        using (host)
        {
            var order = new List<string>();
            Routine inner = owner.StartRoutine(WaitThenMark(owner, Wait.Seconds(0.5f)));
            // A local function, so that the iterator can capture both the inner handle and the
            // list that records the order.
            IEnumerator<Wait> Outer()
            {
                yield return Wait.For(inner);
                order.Add("after inner");
                yield return Wait.EndOfFrame;
                order.Add("end of frame");
            }
            owner.StartRoutine(Outer());
            // The inner wait lasts 0.5 s: nothing may be recorded at about 0.4 s, and both entries
            // must be there at about 0.6 s.
            host.Seconds(0.4f);
            Assert.Empty(order);
            host.Seconds(0.2f);
            Assert.Equal(["after inner", "end of frame"], order);
        }
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }
}
