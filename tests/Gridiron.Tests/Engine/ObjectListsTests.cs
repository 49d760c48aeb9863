/*
 * Checks the child, component and root lists of scene objects: that a new scene starts clean after
 * another is torn down, that old handles no longer reach lists now in use elsewhere, and that
 * order survives adds, removes and moves. The reuse test fills one scene with values off their
 * defaults, unloads it, builds a second, and then looks from both sides. It unloads in a finally
 * block so that a failed assertion does not leave its scene loaded for the next test.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>Object and scene lists, whose room a torn-down scene hands to the next one.</summary>
public sealed class ObjectListsTests
{
    /// <summary>
    /// The old scene gets only Probe and the new one only Other, so a Probe found in the new scene
    /// can only be a leftover.
    /// </summary>
    private sealed class Probe : Component { }
    private sealed class Other : Component { }

    [Fact]
    public void Objects_of_a_new_scene_carry_nothing_of_the_torn_down_one()
    {
        EngineLoop.Reset(1);
        var old = new Scene("old");
        Scene.Current = old;
        var root = old.CreateObject("root");
        // Tag, layer and position are set off their defaults, and one child is switched off below,
        // so that a value carried over shows in the comparison on the new objects.
        root.Tag = "Enemy";
        root.Layer = 5;
        root.Position = new Vector3(1, 2, 3);
        for (var i = 0; i < 6; i++) root.AddComponent<Probe>();
        var kids = new List<SceneObject>();
        for (var i = 0; i < 9; i++)
        {
            var k = old.CreateObject("kid" + i, root.Transform);
            k.AddComponent<Probe>();
            kids.Add(k);
        }
        kids[0].SetActive(false);
        // Held across the unload to check that a list handed out earlier goes empty too, and does
        // not show the next scene's roots.
        var oldRoots = old.Roots;
        Scenes.Unload();

        var fresh = new Scene("fresh");
        Scene.Current = fresh;
        try
        {
            var made = new List<SceneObject>();
            for (var i = 0; i < 12; i++)
            {
                var o = fresh.CreateObject("o" + i, i == 0 ? null : made[0].Transform);
                Assert.Equal((Tags.Untagged, 0, true, true, Vector3.Zero), (o.Tag, o.Layer, o.ActiveSelf, o.ActiveInHierarchy, o.Position));
                Assert.Empty(o.Components);
                Assert.Equal(0, o.Transform.ChildCount);
                o.AddComponent<Other>();
                // The slots past the one filled were emptied when the array came back.
                Assert.Null(o.GetComponent<Probe>());
                Assert.Null(o.GetComponentInChildren<Probe>(true));
                made.Add(o);
            }
            Assert.Equal(11, made[0].Transform.ChildCount);

            // What held the old objects sees them gone, not the new scene's lists.
            foreach (var o in kids.Prepend(root))
            {
                Assert.True(o.IsDestroyed);
                Assert.Empty(o.Components);
                Assert.Equal(0, o.Transform.ChildCount);
                Assert.Null(o.GetComponentInChildren<Component>(true));
            }
            // A destroyed object refuses new components; accepting one could write into a list
            // that now belongs to another object.
            Assert.Throws<InvalidOperationException>(() => root.AddComponent<Probe>());
            // Nor does the old scene reach the lists it handed on.
            Assert.Equal(new[] { made[0] }, fresh.Roots);
            Assert.Empty(old.Roots);
            Assert.Empty(oldRoots);
            Assert.Null(old.FindFirst<Other>());
            Assert.Null(old.FindByName("o3"));
        }
        finally { Scenes.Unload(); }
    }

    [Fact]
    public void Tearing_a_scene_down_leaves_an_object_of_another_scene_under_it_alone()
    {
        EngineLoop.Reset(1);
        var other = new Scene("other");
        var guest = other.CreateObject("guest");
        guest.AddComponent<Probe>();
        other.CreateObject("kid", guest.Transform);
        var host = new Scene("host");
        var root = host.CreateObject("root");
        // The guest now hangs under the host's root but still belongs to the other scene. Teardown
        // must go by the owning scene and not by the parent chain, leaving the guest its component
        // and its child.
        guest.Transform.SetParent(root.Transform);
        host.Dispose();

        Assert.True(root.IsDestroyed);
        Assert.False(guest.IsDestroyed);
        Assert.Single(guest.Components);
        Assert.Equal(1, guest.Transform.ChildCount);
        other.Dispose();
    }

    [Fact]
    public void Lists_keep_their_order_through_adds_removes_and_moves()
    {
        using var t = new EmptyScene();
        var s = t.Scene;
        var parent = s.CreateObject("p");
        var kids = Enumerable.Range(0, 7).Select(i => s.CreateObject("k" + i, parent.Transform)).ToList();
        // Reads the children in order and drops the leading k of each name, so the order shows as
        // a string of digits.
        string Names() => string.Concat(Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).Owner.Name[1..]));

        kids[2].Transform.SetParent(null);
        Assert.Equal("013456", Names());
        kids[5].Transform.SetSiblingIndex(0);
        Assert.Equal("501346", Names());
        // An index past the end is taken as the last place: 501346 becomes 513460. GetChild, by
        // contrast, throws for an index out of range.
        kids[0].Transform.SetSiblingIndex(99);
        Assert.Equal("513460", Names());
        Assert.Equal(2, kids[3].Transform.SiblingIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.Transform.GetChild(6));

        s.CreateObject("leaf", kids[4].Transform);
        Assert.Same(kids[4].Transform.GetChild(0), parent.Transform.Find("k4/leaf"));
        Assert.Null(parent.Transform.Find("k4/nope"));
        // Find looks below this parent only, and k2 was moved out to the top level above.
        Assert.Null(parent.Transform.Find("k2"));

        var o = s.CreateObject("o");
        // Taken while the object has no components, yet it must count six afterwards: the view
        // follows the list and is no snapshot.
        var view = o.Components;
        var added = Enumerable.Range(0, 6).Select(_ => (Component)o.AddComponent<Probe>()).ToList();
        Assert.Equal(6, view.Count);
        s.Destroy(added[1]);
        s.Destroy(added[4]);
        t.Frames(1);
        Assert.Equal(new[] { added[0], added[2], added[3], added[5] }, view.ToArray());
        // Four components are left, so index 4 must throw even though the list once held six.
        Assert.Throws<ArgumentOutOfRangeException>(() => view[4]);
    }
}
