/*
 * Tests the engine's frame loop: fixed physics steps, scaled and real time, routines and delayed
 * destruction. Tests advance time by hand, with Engine.Tick for a chosen length or Frames for a
 * number of frames of 1/60 second, so step and frame counts can be worked out exactly. Small
 * Behaviours record what happens to them, StepCounter in counters and Runner and Cleaner in logs,
 * and the tests compare those records. Time.TimeScale has to be set before the ticks it is meant
 * to affect.
 */
using System.Collections;

namespace RiziVari.Runtime.Tests.Loop;

public class LoopTests : RuntimeTest
{
    private class StepCounter : Behaviour
    {
        public int steps;
        public int frames;

        protected override void PhysicsStep() => steps++;

        protected override void Frame() => frames++;
    }

    /// <summary>
    /// The steps come to one per 0.01 s of game time, whatever the frame lengths. Sixty frames of
    /// 1/60 make 1 s and 100 steps; the last pattern runs 20 times at 0.0506 s, 1.012 s in all,
    /// which gives 101.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0 / 60 }, 60, 100)]
    [InlineData(new[] { 0.005, 0.015 }, 100, 100)]
    [InlineData(new[] { 0.033, 0.001, 0.0166 }, 60, 101)]
    public void Fixed_steps_follow_scaled_time_at_uneven_frame_lengths(double[] pattern, int frames, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        for (var i = 0; i < frames; i++) Engine.Tick(pattern[i % pattern.Length]);
        Assert.Equal(expectedSteps, c.steps);
        Assert.Equal(frames, c.frames);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_capped_number_of_steps()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        Engine.Tick(1.0);
        Assert.Equal(Engine.MaxPhysicsStepsPerFrame, c.steps);
        Assert.Equal(Engine.MaximumScaledFrameDelta, Time.GameTime, 9);
        Engine.Tick(0.01);
        // One more step for the next 0.01 s: time cut off by the cap is dropped, not caught up
        // later.
        Assert.Equal(Engine.MaxPhysicsStepsPerFrame + 1, c.steps);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_steps_but_not_real_time()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 0;
        Frames(30);
        Assert.Equal(0, c.steps);
        Assert.Equal(0, Time.GameTime);
        Assert.Equal(0.5, Time.UnscaledTime, 9);
        Time.TimeScale = 2;
        Engine.Tick(0.05);
        // 0.05 s at scale 2 is 0.1 s of game time, hence 10 steps.
        Assert.Equal(10, c.steps);
        Assert.Equal(0.1, Time.GameTime, 9);
    }

    private class Runner : Behaviour
    {
        public readonly List<string> log = new();

        /// <summary>
        /// The wait comes as a function, so it is created when the routine reaches the yield and
        /// not when the test sets it up. The log shows which side of the wait has been reached.
        /// </summary>
        public IEnumerator Body(Func<object?> wait, string name)
        {
            log.Add(name + " begin");
            yield return wait();
            log.Add(name + " end");
        }
    }

    /// <summary>
    /// One second of game time takes 60 frames at scale 1 and 20 at scale 3. At scale 0 the wait
    /// does not end within the 200 frames tried, so endFrame stays at -1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(3.0, 20)]
    [InlineData(0.0, -1)]
    public void Scaled_waits_follow_the_time_scale(double scale, int expectedFrame)
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        Time.TimeScale = scale;
        var routine = r.StartRoutine(r.Body(() => new WaitSeconds(1.0), "w"));
        var endFrame = -1;
        for (var i = 1; i <= 200 && endFrame < 0; i++)
        {
            Engine.Tick(1.0 / 60);
            if (routine.IsDone) endFrame = i;
        }
        Assert.Equal(expectedFrame, endFrame);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void Real_time_waits_ignore_the_time_scale(double scale)
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        Time.TimeScale = scale;
        var routine = r.StartRoutine(r.Body(() => new WaitRealSeconds(0.5), "w"));
        // 29 frames make 0.483 s and 31 make 0.517 s. Stepping over frame 30, where the sum meets
        // 0.5, keeps rounding from deciding the result.
        Frames(29);
        Assert.False(routine.IsDone);
        Frames(2);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_next_frame_means_next_frame()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        // A null from the wait means: resume on the next frame.
        r.StartRoutine(r.Body(() => null, "a"));
        Assert.Equal(new[] { "a begin" }, r.log);
        Engine.Tick(0.016);
        Assert.Equal(new[] { "a begin", "a end" }, r.log);
    }

    [Fact]
    public void Physics_waits_resume_inside_the_next_step_and_routines_can_wait_on_routines()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        var seenInStep = false;
        IEnumerator Physics()
        {
            yield return WaitPhysicsStep.Instance;
            // Read straight after resuming, so it tells whether the routine was continued from
            // inside a physics step.
            seenInStep = Time.InPhysicsStep;
        }
        var inner = r.StartRoutine(r.Body(() => new WaitSeconds(0.1), "inner"));
        IEnumerator Outer()
        {
            // Yielding a started routine waits for that routine to finish, while yielding a bare
            // enumerator, as with Physics() below, runs it as part of this one.
            yield return inner;
            r.log.Add("outer after inner");
            yield return Physics();
            r.log.Add("outer after physics");
        }
        r.StartRoutine(Outer());
        // The inner wait of 0.1 s takes about 6 frames, which leaves the rest for the physics
        // wait.
        Frames(10);
        Assert.Equal(new[] { "inner begin", "inner end", "outer after inner", "outer after physics" }, r.log);
        Assert.True(seenInStep);
    }

    [Fact]
    public void Routines_stop_when_stopped_or_when_their_owner_is_disabled_or_destroyed()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        // A condition that stays false, so these routines can end by being stopped and in no other
        // way.
        var a = r.StartRoutine(r.Body(() => new WaitUntil(() => false), "a"));
        var b = r.StartRoutine(r.Body(() => new WaitUntil(() => false), "b"));
        r.StopRoutine(a);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        r.Enabled = false;
        Assert.True(b.IsDone);
        // Enabling the component again does not bring back b. It lets a new routine start for the
        // destroy case.
        r.Enabled = true;
        var c = r.StartRoutine(r.Body(() => new WaitUntil(() => false), "c"));
        SceneObject.Destroy(r.SceneObject);
        Engine.Tick(0.01);
        Assert.True(c.IsDone);
        Assert.DoesNotContain("c end", r.log);
    }

    private class Cleaner : Behaviour
    {
        public readonly List<string> log = new();

        /// <summary>
        /// The action runs in the middle of the first step, between two log entries, which lets a
        /// test act on the routine while it is executing.
        /// </summary>
        public IEnumerator Guarded(string name, Func<object?> wait, Action? inside = null)
        {
            try
            {
                log.Add(name + " begin");
                inside?.Invoke();
                log.Add(name + " after inside");
                yield return wait();
                log.Add(name + " end");
            }
            finally
            {
                log.Add(name + " finally");
            }
        }

        /// <summary>
        /// Puts one finally block inside another through a nested enumerator. An iterator suspended
        /// at a yield runs its finally when it is disposed, so stopping the routine has to dispose
        /// both levels, inner first.
        /// </summary>
        public IEnumerator Outer(string name)
        {
            try
            {
                yield return Guarded(name + ".inner", () => new WaitUntil(() => false));
            }
            finally
            {
                log.Add(name + " finally");
            }
        }
    }

    [Fact]
    public void A_stopped_routine_runs_its_finally_blocks_innermost_first_however_it_is_stopped()
    {
        var r = new SceneObject("r").AddComponent<Cleaner>();
        var stopped = r.StartRoutine(r.Outer("stop"));
        r.StopRoutine(stopped);
        Assert.Equal(new[] { "stop.inner begin", "stop.inner after inside", "stop.inner finally", "stop finally" }, r.log);

        r.log.Clear();
        r.StartRoutine(r.Outer("disable"));
        r.Enabled = false;
        Assert.Equal(new[] { "disable.inner begin", "disable.inner after inside", "disable.inner finally", "disable finally" }, r.log);
        r.Enabled = true;

        r.log.Clear();
        r.StartRoutine(r.Guarded("destroy", () => new WaitUntil(() => false)));
        SceneObject.Destroy(r.SceneObject);
        Engine.Tick(0.01);
        Assert.Equal(new[] { "destroy begin", "destroy after inside", "destroy finally" }, r.log);
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_its_step_before_its_finally_blocks_run()
    {
        var r = new SceneObject("r").AddComponent<Cleaner>();
        r.StartRoutine(r.Guarded("self", () => null, () => r.StopAllRoutines()));
        // No tick has passed yet. The stop is requested in mid-step, but the code goes on to its
        // yield before the finally runs, because an iterator cannot be disposed while it is
        // executing.
        Assert.Equal(new[] { "self begin", "self after inside", "self finally" }, r.log);
        Engine.Tick(0.01);
        Assert.DoesNotContain("self end", r.log);
    }

    [Fact]
    public void A_finished_routine_runs_its_finally_once_and_a_finally_that_throws_is_logged()
    {
        var r = new SceneObject("r").AddComponent<Cleaner>();
        var done = r.StartRoutine(r.Guarded("done", () => null));
        Engine.Tick(0.01);
        Assert.True(done.IsDone);
        // Stopping a routine that has already finished must not run its finally block a second
        // time.
        r.StopRoutine(done);
        Assert.Equal(new[] { "done begin", "done after inside", "done end", "done finally" }, r.log);

        static IEnumerator Throwing()
        {
            try
            {
                // StartRoutine runs up to this yield, so the routine is already inside the try
                // when it is stopped and the finally will run.
                yield return null;
            }
            finally
            {
                throw new InvalidOperationException("cleanup failed");
            }
        }
        var errors = new List<string>();
        void OnLog(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) errors.Add(entry.Message);
        }
        Log.AddSink(OnLog);
        // The sink is registered on the static Log, so it is removed even when an assertion fails,
        // or it would go on listening during later tests.
        try
        {
            var throwing = r.StartRoutine(Throwing());
            r.StopRoutine(throwing);
            // The exception from the cleanup does not reach the caller of StopRoutine, and the
            // routine still counts as done.
            Assert.True(throwing.IsDone);
        }
        finally
        {
            Log.RemoveSink(OnLog);
        }
        Assert.Contains(errors, e => e.Contains("cleanup failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time()
    {
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.5);
        // 29 frames make 0.483 s, just short of the delay, and two more bring it to 0.517 s.
        Frames(29);
        Assert.True(o.IsAlive);
        Frames(2);
        Assert.False(o.IsAlive);
    }
}
