/*
 * Checks that an object tree built ahead with ReadyObject behaves, once taken up, like one
 * instantiated from the same template at that moment. Part writes each callback to a log with its
 * frame number and draws from the shared random sequence, so a change in order, timing or number
 * of draws shows in the results. Play runs one script in either way and returns the log, the order
 * in which the scene finds the parts, and the next random number. The other tests cover
 * Scene.PutLast and the rule that a tree is taken up only once.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class ReadyObjectTests
{
    /// <summary>Draws a number when built, as an effect seeding itself does, and logs its callbacks.</summary>
    private sealed class Part : Component, IFrameUpdate
    {
        /// <summary>
        /// Has to be set in the initializer, since every callback writes to it; the constructor
        /// runs earlier and only draws a number.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        /// <summary>
        /// Building ahead makes this draw earlier than instantiating would, so the sequence has to
        /// be kept in step for both runs to agree.
        /// </summary>
        public Part() => Rng.NextUInt();
        private void Add(string what) => Log.Add($"{Id}:{what}@{GameTime.Frame}");
        /// <summary>
        /// The logged number exposes the state of the random sequence, and the position shows that
        /// the tree was placed before this callback ran.
        /// </summary>
        protected internal override void OnCreated() => Add($"created {Rng.Range(0, 1000)} at {Transform.Position}");
        protected internal override void OnFirstFrame() => Add("first");
        protected internal override void OnEnabled() => Add("enabled");
        public void OnFrame() => Add("frame");
    }

    // Parts are made out of tree order, and one child is off.
    private static Template Tree(List<string> log) => new("tree", s =>
    {
        var root = s.CreateObject("root");
        var kid = s.CreateObject("kid", new Vector3(0, 1, 0), root.Transform);
        kid.AddComponent(new Part { Log = log, Id = "kid" });
        root.AddComponent(new Part { Log = log, Id = "root" });
        var off = s.CreateObject("off", root.Transform);
        off.AddComponent(new Part { Log = log, Id = "off" });
        off.SetActive(false);
        return root;
    });

    /// <summary>A scene where an object comes and goes before, and another after, the tree is made at frame 3.</summary>
    private static (List<string> log, List<string> order, uint next) Play(bool ready)
    {
        using var t = new EmptyScene(5);
        var log = new List<string>();
        var template = Tree(log);
        var parent = t.Scene.CreateObject("parent", new Vector3(10, 0, 0));
        // Built before the "before" object, though it must later be listed as if made after it.
        var kept = ready ? new ReadyObject(t.Scene, template) : null;
        t.Scene.CreateObject("before").AddComponent(new Part { Log = log, Id = "before" });
        t.Frames(3);
        var at = new Vector3(1, 2, 3);
        // When nothing was built ahead, kept is null and the template is instantiated with the
        // same arguments.
        var tree = kept?.TakeUp(at, Quaternion.Identity, parent.Transform) ?? template.Instantiate(at, Quaternion.Identity, parent.Transform);
        t.Scene.CreateObject("after").AddComponent(new Part { Log = log, Id = "after" });
        t.Frames(2);
        // Child 0 is "kid" and child 1 is "off", in the order the template creates them.
        tree.Transform.GetChild(1).Owner.SetActive(true);
        t.Frames(1);
        var parts = new List<Part>();
        t.Scene.FindAll(parts);
        Assert.Equal(1, parent.Transform.ChildCount);
        // The closing draw matches between runs only if the sequence stands at the same point in
        // both.
        return (log, parts.Select(p => p.Id).ToList(), Rng.NextUInt());
    }

    [Fact]
    public void A_tree_built_ahead_and_taken_up_runs_as_one_instantiated_then()
    {
        var fresh = Play(ready: false);
        var taken = Play(ready: true);
        Assert.Equal(fresh.log, taken.log);
        Assert.Equal(fresh.order, taken.order);
        Assert.Equal(fresh.next, taken.next);
        // The part switched on later is made then, in both.
        Assert.Contains(taken.log, l => l.StartsWith("off:created", StringComparison.Ordinal) && l.EndsWith("@5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_switched_off_tree_put_last_follows_what_came_after_it_and_is_made_when_switched_on()
    {
        using var t = new EmptyScene();
        var log = new List<string>();
        var holder = t.Scene.CreateObject("holder");
        var off = t.Scene.CreateObject("aura", holder.Transform);
        // Switched off before the part is added, so the part gets no callbacks yet.
        off.SetActive(false);
        off.AddComponent(new Part { Log = log, Id = "aura" });
        t.Scene.CreateObject("later").AddComponent(new Part { Log = log, Id = "later" });
        t.Frames(1);
        t.Scene.PutLast(off);
        var parts = new List<Part>();
        t.Scene.FindAll(parts);
        // "aura" was created first, so finding it second shows the move.
        Assert.Equal(new[] { "later", "aura" }, parts.Select(p => p.Id));
        Assert.DoesNotContain(log, l => l.StartsWith("aura", StringComparison.Ordinal));

        off.SetActive(true);
        // No frame runs in between: the callback comes from within SetActive.
        Assert.Contains(log, l => l.StartsWith("aura:created", StringComparison.Ordinal));
        // An object that is switched on is refused.
        Assert.Throws<InvalidOperationException>(() => t.Scene.PutLast(off));
    }

    [Fact]
    public void A_tree_is_taken_up_once_and_runs_nothing_before()
    {
        using var t = new EmptyScene();
        var log = new List<string>();
        var kept = new ReadyObject(t.Scene, Tree(log));
        t.Frames(2);
        Assert.Empty(log);
        // The tree already exists and can be reached through Root, but it stays off until taken
        // up.
        Assert.False(kept.Root.ActiveSelf);
        kept.TakeUp(Vector3.Zero, Quaternion.Identity);
        // Taken up without a parent, it becomes a root of the scene.
        Assert.Contains(kept.Root, t.Scene.Roots);
        Assert.Throws<InvalidOperationException>(() => kept.TakeUp(Vector3.Zero, Quaternion.Identity));
    }
}
