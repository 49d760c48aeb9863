/*
 * Checks when routines on a component run, wait, nest and stop, by comparing logged frame numbers
 * with fixed arrays. A test gets its scene from NewProbe, starts routines through the probe,
 * advances time with EngineLoop.Step and reads Probe.Steps. Routines come in two forms: iterator
 * methods of Probe, and the KeptRoutine classes Blink and Twice, whose instances are restarted
 * instead of created anew. The kept form lets two tests demand that running a routine allocates no
 * bytes.
 */
using System.Collections;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class RoutineTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Holds entries in the order the routines ran. Outer adds 100 and Awaits adds 200, so 102
        /// reads as Outer in frame 2 and 203 as Awaits in frame 3.
        /// </summary>
        public readonly List<int> Steps = new();
        public IEnumerator Count()
        {
            while (true) { Steps.Add(GameTime.Frame); yield return null; }
        }

        public IEnumerator Waits(WaitInstruction wait)
        {
            Steps.Add(GameTime.Frame);
            yield return wait;
            Steps.Add(GameTime.Frame);
        }

        public IEnumerator Outer()
        {
            Steps.Add(100 + GameTime.Frame);
            // Yields the bare enumerator without starting it, so it runs as part of this routine
            // and does not count as a second one in Scene.Routines.
            yield return Waits(new WaitFrames(2));
            Steps.Add(100 + GameTime.Frame);
        }

        public IEnumerator Awaits(RoutineHandle other)
        {
            yield return other;
            Steps.Add(200 + GameTime.Frame);
        }

        public readonly Blink Blinks;
        public Probe() => Blinks = new Blink(this);
    }

    // Logs its start, waits two frames, logs again: the shape of an iterator with one wait.
    private sealed class Blink(Probe owner) : KeptRoutine<Blink>
    {
        protected override Blink Another() => new(owner);

        /// <summary>
        /// Made once per instance and yielded again on later runs, because a new one inside Step
        /// would show up in the byte counts of the allocation tests.
        /// </summary>
        private readonly WaitFrames _wait = new(2);

        public System.Collections.IEnumerator Start() => Restart();

        /// <summary>
        /// With At at 0 this logs, moves At to 1 and returns true to wait on Yielded. With At at 1
        /// it logs again and returns false, which ends the run. A complete run thus logs twice, two
        /// frames apart.
        /// </summary>
        protected override bool Step()
        {
            owner.Steps.Add(GameTime.Frame);
            if (At++ > 0) return false;
            Yielded = _wait;
            return true;
        }
    }

    // Runs a blink inside itself and ends when it does: a nested run that allocates nothing of its own.
    private sealed class Twice(Probe owner) : KeptRoutine<Twice>
    {
        protected override Twice Another() => new(owner);

        public System.Collections.IEnumerator Start() => Restart();

        /// <summary>
        /// The first call hands over a blink run through Yielded; the second comes once that blink
        /// has ended and returns false. Nothing is logged here, so the two entries of a full run
        /// are the blink's.
        /// </summary>
        protected override bool Step()
        {
            if (At++ > 0) return false;
            Yielded = owner.Blinks.Idle().Start();
            return true;
        }
    }

    /// <summary>
    /// The number is the frame in which a routine started in frame 0 goes on. Half a second gives
    /// 30, so one step counts as a sixtieth of a second.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "frames 3", 3 },
        { "seconds 0.5", 30 },
        { "until frame 7", 7 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_frame_they_end(string what, int resumeFrame)
    {
        var p = NewProbe(out var scene);
        WaitInstruction w = what switch
        {
            "frames 3" => new WaitFrames(3),
            "seconds 0.5" => new WaitSeconds(0.5f),
            _ => new WaitUntil(() => GameTime.Frame >= 7),
        };
        p.StartRoutine(p.Waits(w));
        for (var i = 0; i < 40; i++) EngineLoop.Step();
        Assert.Equal(new[] { 0, resumeFrame }, p.Steps);
        scene.Dispose();
    }

    [Fact]
    public void A_nested_routine_runs_inline_and_the_outer_goes_on_in_the_frame_it_ends()
    {
        var p = NewProbe(out var scene);
        p.StartRoutine(p.Outer());
        Assert.Equal(1, scene.Routines.Count);
        for (var i = 0; i < 5; i++) EngineLoop.Step();
        // Frame 0 logs 100 and then 0 within the start call. The nested wait ends in frame 2,
        // which logs 2 and, with no extra frame between, 102.
        Assert.Equal(new[] { 100, 0, 2, 102 }, p.Steps);

        // Stopping the outer stops the nested one with it.
        p.Steps.Clear();
        var outer = p.StartRoutine(p.Outer());
        p.StopRoutine(outer);
        for (var i = 0; i < 5; i++) EngineLoop.Step();
        Assert.Equal(new[] { 100 + 5, 5 }, p.Steps);
        Assert.Equal(0, scene.Routines.Count);
        scene.Dispose();
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine()
    {
        var p = NewProbe(out var scene);
        var inner = p.StartRoutine(p.Waits(new WaitFrames(3)));
        p.StartRoutine(p.Awaits(inner));
        for (var i = 0; i < 5; i++) EngineLoop.Step();
        Assert.Equal(new[] { 0, 3, 203 }, p.Steps);
        scene.Dispose();
    }

    [Fact]
    public void Routines_stop_when_their_component_or_object_is_destroyed()
    {
        var p = NewProbe(out var scene);
        var q = scene.CreateObject("other").AddComponent<Probe>();
        p.StartRoutine(p.Count());
        q.StartRoutine(q.Count());
        EngineLoop.Step();
        scene.Destroy(p);
        scene.Destroy(q.Owner);
        EngineLoop.Step();
        Assert.Equal(new[] { 0, 1 }, p.Steps);
        Assert.Equal(new[] { 0, 1 }, q.Steps);
        Assert.Equal(0, scene.Routines.Count);
        scene.Dispose();
    }

    /// <summary>
    /// Resets the loop so that frame numbers start at 0, which the expected arrays count on, and
    /// makes the new scene current before adding the probe. The caller disposes the scene.
    /// </summary>
    private static Probe NewProbe(out Scene scene)
    {
        EngineLoop.Reset(1);
        scene = new Scene("test");
        Scene.Current = scene;
        return scene.CreateObject("probe").AddComponent<Probe>();
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_once_per_frame()
    {
        var p = NewProbe(out var scene);
        // Moves to frame 1 first, so the logged 1 shows that the start call itself ran the first
        // step.
        EngineLoop.Step();
        p.StartRoutine(p.Count());
        Assert.Equal(new[] { 1 }, p.Steps);
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.Equal(new[] { 1, 2, 3 }, p.Steps);
        scene.Dispose();
    }

    [Fact]
    public void Routine_stops_with_its_object()
    {
        var p = NewProbe(out var scene);
        p.StartRoutine(p.Count());
        EngineLoop.Step();
        p.Owner.SetActive(false);
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.Equal(new[] { 0, 1 }, p.Steps);
        Assert.Equal(0, scene.Routines.Count);
        scene.Dispose();
    }

    [Fact]
    public void Routines_are_started_and_stopped_only_by_enumerator_or_handle_never_by_name()
    {
        // A name would have to be looked up by reflection, which the native build cannot do.
        var byName = typeof(Component).GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Where(m => m.Name.Contains("Routine", StringComparison.Ordinal) && m.GetParameters().Any(p => p.ParameterType == typeof(string)))
            .Select(m => m.ToString());
        Assert.Empty(byName);
    }

    [Fact]
    public void A_kept_routine_runs_like_an_iterator_and_overlapping_runs_take_their_own()
    {
        var p = NewProbe(out var scene);
        var a = p.Blinks.Idle();
        p.StartRoutine(a.Start());
        // The first run is still in its two-frame wait, so starting it again must throw, and the
        // refused start leaves no entry in the log.
        Assert.Throws<InvalidOperationException>(() => p.StartRoutine(a.Start()));
        EngineLoop.Step();
        var b = p.Blinks.Idle();
        Assert.NotSame(a, b);
        p.StartRoutine(b.Start());
        for (var i = 0; i < 4; i++) EngineLoop.Step();
        Assert.Equal(new[] { 0, 1, 2, 3 }, p.Steps);
        Assert.False(a.Running || b.Running);

        // Stopped half-way it is free again and starts from the top.
        p.Steps.Clear();
        var h = p.StartRoutine(a.Start());
        p.StopRoutine(h);
        Assert.Same(a, p.Blinks.Idle());
        p.StartRoutine(a.Start());
        for (var i = 0; i < 3; i++) EngineLoop.Step();
        // The loop stands at frame 5. The stopped run logs 5 once, and the new run logs 5 and then
        // 7. Had it gone on from the middle, it would have ended at once without a 7.
        Assert.Equal(new[] { 5, 5, 7 }, p.Steps);
        scene.Dispose();
    }

    [Fact]
    public void Starting_kept_routines_allocates_nothing_once_warm()
    {
        var p = NewProbe(out var scene);
        // Nested and overlapping runs, stopped and finished ones: every path the runner has.
        void Round()
        {
            var h = p.StartRoutine(p.Blinks.Idle().Start());
            p.StartRoutine(p.Blinks.Idle().Start());
            EngineLoop.Step();
            p.StopRoutine(h);
            p.StartRoutine(p.Blinks.Idle().Start());
            for (var i = 0; i < 3; i++) EngineLoop.Step();
            p.Steps.Clear();
        }
        // These rounds let the log, the kept instances and the tables grow to the size a round
        // needs. A round steps four frames, enough for both unstopped blinks to end, so the next
        // one finds the instances idle.
        for (var i = 0; i < 4; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, scene.Routines.Count);
        scene.Dispose();
    }

    [Fact]
    public void A_nested_run_allocates_nothing_in_a_slot_no_routine_has_used_before()
    {
        var p = NewProbe(out var scene);
        var outer = new Twice(p);
        // Room for the 48 entries below and the two of the nested run. Clear keeps the capacity,
        // so the log cannot grow while bytes are counted.
        p.Steps.Capacity = 64;
        // Waiting routines take the slots any earlier scene of this thread is likely to have used.
        for (var i = 0; i < 48; i++) p.StartRoutine(p.Waits(new WaitFrames(1000)));
        p.Steps.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        p.StartRoutine(outer.Start());
        for (var i = 0; i < 4; i++) EngineLoop.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(outer.Running);
        Assert.Equal(2, p.Steps.Count);
        scene.Dispose();
    }

    [Fact]
    public void A_torn_down_scene_hands_its_routine_table_on_with_nothing_of_its_own_in_it()
    {
        var old = NewProbe(out var oldScene);
        var running = old.StartRoutine(old.Count());
        var ended = old.StartRoutine(old.Count());
        old.StopRoutine(ended);
        oldScene.Dispose();
        Assert.Equal(0, oldScene.Routines.Count);
        Assert.False(oldScene.Routines.IsRunning(running));

        var p = NewProbe(out var scene);
        var fresh = p.StartRoutine(p.Count());
        for (var i = 0; i < 3; i++) EngineLoop.Step();
        // Taken after the new scene has run three frames, so a leftover routine would lengthen the
        // old log in the next step. The new log then has five entries: one from the start call and
        // one for each of four steps.
        int oldSteps = old.Steps.Count;
        EngineLoop.Step();
        // The old scene's routine is not carried over, and its handles match nothing new.
        Assert.Equal(oldSteps, old.Steps.Count);
        Assert.Equal(5, p.Steps.Count);
        Assert.Equal(1, scene.Routines.Count);
        Assert.False(scene.Routines.IsRunning(running));
        Assert.False(scene.Routines.IsRunning(ended));
        Assert.True(scene.Routines.IsRunning(fresh));
        scene.Dispose();
    }

    [Fact]
    public void A_stale_handle_never_stops_a_later_routine()
    {
        var p = NewProbe(out var scene);
        var first = p.StartRoutine(p.Count());
        p.StopRoutine(first);
        var second = p.StartRoutine(p.Count());
        // Stopping with a used-up handle must do nothing, even though a newer routine of the same
        // component is now running.
        p.StopRoutine(first);
        Assert.True(scene.Routines.IsRunning(second));
        scene.Dispose();
    }
}
