/*
 * Pins down the life cycle of scenes, objects and components: callback order, templates,
 * activation, destruction, parenting, exceptions and scene loads. Each test opens an EmptyScene,
 * builds objects in it and steps whole frames, then reads a journal, a counter or the object
 * state. Small private components supply the behaviour under test, such as logging, throwing or
 * asking for a load. Creation and enabling take effect at once on an active object, while
 * first-frame callbacks and final destruction wait for a step, so the number of frames run before
 * an assertion matters.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class CoreSceneTests
{
    /// <summary>Writes every callback it gets into a shared journal.</summary>
    private sealed class Journal : Component, IFrameUpdate, ILateFrameUpdate
    {
        public List<string> Log = new();
        public string Id = "";
        /// <summary>
        /// The frame number in each entry lets a test tell an immediate callback from one that
        /// waited for a step.
        /// </summary>
        private void Add(string what) => Log.Add($"{Id}:{what}@{GameTime.Frame}");
        protected internal override void OnCreated() => Add("created");
        protected internal override void OnFirstFrame()
        {
            Add("first");
            // Started before the first OnFrame, so the routine's first stretch is logged ahead of
            // it; on later frames the routine resumes after OnFrame.
            StartRoutine(Routine());
        }
        protected internal override void OnEnabled() => Add("enabled");
        protected internal override void OnDisabled() => Add("disabled");
        protected internal override void OnDestroyed() => Add("destroyed");
        public void OnFrame() => Add("frame");
        public void OnLateFrame() => Add("late");

        private IEnumerator Routine()
        {
            // Logs once per resume and never ends by itself, so it also shows whether a disabled
            // or destroyed owner still runs its routines.
            while (true) { Add("routine"); yield return null; }
        }
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order_within_a_frame()
    {
        using var t = new EmptyScene();
        var log = new List<string>();
        var j = t.Scene.CreateObject("a").AddComponent(new Journal { Log = log, Id = "a" });
        // Both entries carry frame 0: adding to an active object runs these callbacks inside
        // AddComponent, before any step.
        Assert.Equal(new[] { "a:created@0", "a:enabled@0" }, log);
        log.Clear();
        t.Frames(2);
        Assert.Equal(new[]
        {
            "a:first@1", "a:routine@1", "a:frame@1", "a:late@1",
            "a:frame@2", "a:routine@2", "a:late@2",
        }, log);
        log.Clear();
        t.Scene.Destroy(j.Owner);
        Assert.Equal(new[] { "a:disabled@2" }, log);
        t.Frames(1);
        Assert.Equal(new[] { "a:disabled@2", "a:destroyed@3" }, log);
    }

    [Fact]
    public void A_template_tree_is_complete_before_any_creation_callback()
    {
        using var t = new EmptyScene();
        // Stays -1 if the creation callback does not run at all, which tells that case from a
        // count of 0.
        int childrenSeen = -1;
        var template = new Template("pair", s =>
        {
            var root = s.CreateObject("root");
            // The probe is added before the children exist. A callback run straight from
            // AddComponent would read 0; held back until the tree is built, it reads 2.
            root.AddComponent(new Probe(() => childrenSeen = root.Transform.ChildCount));
            s.CreateObject("c0", root.Transform);
            s.CreateObject("c1", root.Transform);
            return root;
        });
        var made = template.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(2, childrenSeen);
        Assert.Equal("c1", made.Transform.GetChild(1).Owner.Name);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
    }

    /// <summary>
    /// Counts its creation callbacks and runs the given action in each, so a test can look at the
    /// scene at that very moment.
    /// </summary>
    private sealed class Probe(Action onCreated) : Component
    {
        public int CreatedCount;
        protected internal override void OnCreated() { CreatedCount++; onCreated(); }
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_and_enabled_once_on_activation()
    {
        using var t = new EmptyScene();
        var o = t.Scene.CreateObject("o");
        o.SetActive(false);
        var j = o.AddComponent(new Journal { Id = "j" });
        // Nothing is logged while the owner is inactive; even creation waits for the first
        // activation.
        Assert.Empty(j.Log);
        o.SetActive(true);
        Assert.Equal(new[] { "j:created@0", "j:enabled@0" }, j.Log);
        o.SetActive(false);
        o.SetActive(true);
        j.Enabled = false;
        // Repeating the same value must not log a second disable. The later reactivation likewise
        // gave only an enable, since creation happens once.
        j.Enabled = false;
        Assert.Equal(new[] { "j:created@0", "j:enabled@0", "j:disabled@0", "j:enabled@0", "j:disabled@0" }, j.Log);
    }

    [Fact]
    public void A_component_activated_during_a_build_is_still_created()
    {
        using var t = new EmptyScene();
        var sleeper = t.Scene.CreateObject("sleeper");
        sleeper.SetActive(false);
        var p = sleeper.AddComponent(new Probe(() => { }));
        // The activation happens inside Build, where creation callbacks are held back. The count
        // of 1 shows the held callback was neither lost nor run twice.
        t.Scene.Build(() => { sleeper.SetActive(true); return 0; });
        Assert.Equal(1, p.CreatedCount);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_the_template_root_local_pose()
    {
        using var t = new EmptyScene();
        var parent = t.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new Template("offset", s => s.CreateObject("r", new Vector3(0, 0, 5)));
        var made = template.Instantiate(parent.Transform);
        // The root's local (0, 0, 5) is kept and the parent's (10, 0, 0) added on top.
        Assert.Equal(new Vector3(10, 0, 5), made.Transform.Position);
        Assert.Same(parent.Transform, made.Transform.Parent);
    }

    [Fact]
    public void Destroy_now_and_after_seconds_and_the_object_count()
    {
        using var t = new EmptyScene();
        var root = t.Scene.CreateObject("root");
        var child = t.Scene.CreateObject("child", root.Transform);
        t.Scene.CreateObject("grandchild", child.Transform);
        var later = t.Scene.CreateObject("later");
        Assert.Equal(4, t.Scene.ObjectCount);

        // The child goes first, then its parent in the same frame: counted once.
        t.Scene.Destroy(child);
        t.Scene.Destroy(root);
        // The object reads as inactive straight away, although it leaves the count only in the
        // next step.
        Assert.False(child.ActiveInHierarchy);
        t.Frames(1);
        // Of four objects, root, child and grandchild are gone and "later" remains. Counting the
        // child's subtree again under its parent would give a lower number.
        Assert.Equal(1, t.Scene.ObjectCount);
        Assert.DoesNotContain(root, t.Scene.Roots);

        t.Scene.Destroy(later, 0.5f);
        // 0.5 seconds is 30 frames, so the object must survive 29 and go on the next.
        t.Frames(29);
        Assert.False(later.IsDestroyed);
        t.Frames(1);
        Assert.True(later.IsDestroyed);
        Assert.Equal(0, t.Scene.ObjectCount);
    }

    /// <summary>
    /// Has no callbacks of its own, so what the allocation test measures is the engine's work
    /// alone.
    /// </summary>
    private sealed class Plain : Component { }

    [Fact]
    public void Destroying_objects_made_earlier_allocates_nothing()
    {
        using var t = new EmptyScene();
        var made = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var o = t.Scene.CreateObject("o");
            o.AddComponent<Plain>();
            o.AddComponent<Plain>();
            t.Scene.CreateObject("child", o.Transform).AddComponent<Plain>();
            made.Add(o);
        }
        // Runs the first-frame work of the new objects now, outside the measured stretch.
        t.Frames(2);
        var hand = t.Scene.CreateObject("hand").Transform;
        // Makes room for the ball beforehand; otherwise growing the child list in SetParent could
        // count as an allocation.
        hand.ReserveChildren(1);
        var ball = t.Scene.CreateObject("ball").Transform;
        t.Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) t.Scene.Destroy(made[i]);
        // 0.1 seconds is 6 frames, so these timed destructions finish within the 10 frames stepped
        // below.
        for (var i = 20; i < 40; i++) t.Scene.Destroy(made[i], 0.1f);
        ball.SetParent(hand, false);
        t.Frames(10);
        // The counter covers the current thread only, so work on other threads does not disturb
        // the exact zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(made, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void Parent_change_keeps_or_resets_the_world_pose()
    {
        using var t = new EmptyScene();
        var parent = t.Scene.CreateObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var kept = t.Scene.CreateObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.Rotation = MathX.Euler(0, 30, 0);
        var reset = t.Scene.CreateObject("reset");
        reset.Transform.LocalPosition = new Vector3(0, 0, 1);

        kept.Transform.SetParent(parent.Transform, true);
        Near.Equal(new Vector3(1, 2, 3), kept.Transform.Position);
        Assert.True(MathX.Angle(MathX.Euler(0, 30, 0), kept.Transform.Rotation) < 0.01f);
        // World scale stays 1 under a parent scaled by 2, so the local scale has to become one
        // half.
        Near.Equal(Vector3.One, kept.Transform.LossyScale);

        reset.Transform.SetParent(parent.Transform, false);
        Assert.Equal(new Vector3(0, 0, 1), reset.Transform.LocalPosition);
        // Local forward 1 under a parent turned 90° right and scaled 2: two units to the right.
        Near.Equal(new Vector3(7, 0, 0), reset.Transform.Position);

        kept.Transform.SetParent(null, true);
        Near.Equal(new Vector3(1, 2, 3), kept.Transform.Position);
        Assert.Contains(kept, t.Scene.Roots);
        // "reset" is already a child of "parent", so this would close a loop in the hierarchy and
        // is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(reset.Transform));
    }

    [Fact]
    public void Exceptions_reach_the_host_handler_and_the_frame_goes_on()
    {
        using var t = new EmptyScene();
        var errors = new List<Exception>();
        EngineLoop.ExceptionHandler = errors.Add;
        var bad = t.Scene.CreateObject("bad").AddComponent<Thrower>();
        var log = new List<string>();
        t.Scene.CreateObject("good").AddComponent(new Journal { Log = log, Id = "g" });
        t.Frames(2);
        // One error per frame: a component that throws is called again on the next frame, not
        // switched off.
        Assert.Equal(2, errors.Count);
        // The good object was made after the throwing one, so its late entry shows the rest of the
        // frame still ran.
        Assert.Contains("g:late@2", log);

        EngineLoop.ExceptionHandler = null;
        // With no handler the exception leaves Step itself, with its type unchanged, since
        // Assert.Throws accepts only the exact type.
        Assert.Throws<InvalidOperationException>(() => t.Frames(1));
        bad.Enabled = false;
    }

    private sealed class Thrower : Component, IFrameUpdate
    {
        public void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Asks for a scene load from inside a frame, either deferred through Load or immediate through
    /// LoadNow, depending on Now.
    /// </summary>
    private sealed class Reloader : Component, IFrameUpdate
    {
        public bool Now;
        public int Frames;
        public void OnFrame()
        {
            Frames++;
            if (Now) Scenes.LoadNow("reload-test");
            else Scenes.Load("reload-test");
        }
    }

    [Fact]
    public void A_load_asked_in_a_frame_happens_after_it_and_an_immediate_one_is_refused()
    {
        using var t = new EmptyScene();
        Scenes.Register("reload-test", s => s.CreateObject("fresh"));
        var r = t.Scene.CreateObject("r").AddComponent<Reloader>();
        // Made after the reloader, so the load has already been requested when this journal gets
        // its callbacks.
        var late = t.Scene.CreateObject("late").AddComponent(new Journal { Id = "late" });
        t.Frames(1);
        // The old scene finished its frame, then the new one replaced it.
        Assert.Contains("late:late@1", late.Log);
        Assert.NotSame(t.Scene, Scene.Current);
        Assert.True(t.Scene.IsDisposed);
        Assert.Equal("fresh", Scene.Current!.Roots[0].Name);

        // No exception handler is set here, so the refusal thrown inside OnFrame comes out of
        // Frames and can be asserted.
        var fresh = Scene.Current.CreateObject("r").AddComponent(new Reloader { Now = true });
        var current = Scene.Current;
        Assert.Throws<InvalidOperationException>(() => t.Frames(1));
        Assert.Same(current, Scene.Current);
        Assert.False(current.IsDisposed);
        // The callback was entered once and threw from LoadNow, so the refusal came from a real
        // attempt.
        Assert.Equal(1, fresh.Frames);
    }
}
