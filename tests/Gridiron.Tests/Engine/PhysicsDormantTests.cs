/*
 * Checks what happens to physics bodies when an object is added switched off and activated later,
 * or when a rigid body joins a collider already standing. Dormant builds the switched-off objects
 * and TearLoose plays one throw with or without a body kept ready. The tests judge by differences
 * between two readings, of this thread's allocated bytes, of the JitterIds counter or of the body
 * count. The frames run before the first reading are therefore part of each test: work that is not
 * finished by then is counted as the work of switching on.
 */
using System.Numerics;
using Gridiron.Engine;
using Jitter2;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>
/// What a level builds switched off gets its bodies with the level: switching it on in play
/// builds nothing, and it is numbered as if it had been built at that moment.
/// </summary>
public sealed class PhysicsDormantTests
{
    public static TheoryData<string> Kinds => new() { "still box", "trigger on its own rigid body", "capsule on a rigid body" };

    // Switched off before its parts are added, as a template's spare parts are.
    private static SceneObject Dormant(PhysicsFixture f, string kind, Vector3 at)
    {
        var o = f.Scene.CreateObject(kind, at);
        o.SetActive(false);
        switch (kind)
        {
            case "still box":
                o.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 1) });
                break;
            case "trigger on its own rigid body":
                o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                o.AddComponent(new SphereCollider { Radius = 0.6f, IsTrigger = true });
                break;
            // Whatever string is not matched above lands here, so a new entry in Kinds needs its
            // own case or it is silently tested as a capsule.
            default:
                o.AddComponent(new Rigidbody { IsKinematic = true });
                o.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
                break;
        }
        return o;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Switching_on_in_play_what_the_level_built_switched_off_allocates_nothing(string kind)
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        // One of the same kind goes first, so what switching on calls is compiled by then.
        var first = Dormant(f, kind, new Vector3(-1, 1, -10));
        var later = Dormant(f, kind, new Vector3(1, 1, 10));
        // Both objects are still off here. These frames let the building ahead happen outside the
        // measured span.
        f.Run(3);
        first.SetActive(true);
        f.Run(3);

        // The count covers this thread alone, from switching on through two full frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        later.SetActive(true);
        f.Run(2);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, zero bytes would also pass if no body had been built at all.
        Assert.NotNull(later.GetComponent<Collider>()!.Body);
        Assert.Equal(0, used);
    }

    [Fact]
    public void What_was_built_switched_off_takes_its_numbers_when_first_switched_on()
    {
        using var f = new PhysicsFixture();
        var box = Dormant(f, "still box", Vector3.Zero);
        ulong atBuild = JitterIds.Counter(null);
        f.Run(2);
        // Built ahead without using up numbers.
        Assert.Equal(atBuild, JitterIds.Counter(null));

        var ball = f.Ball("ball", new Vector3(0, 3, 0));
        f.Run(2);
        // Read only after the ball has drawn its own numbers, so the difference below belongs to
        // the box.
        ulong beforeOn = JitterIds.Counter(null);
        box.SetActive(true);
        f.Run(1);

        // A shape and a body, numbered after the ball, as a box built now would be.
        var built = box.GetComponent<Collider>()!;
        Assert.Equal(beforeOn + 2, JitterIds.Counter(null));
        Assert.True(built.Shapes[0].ShapeId > ball.Body!.Jitter.RigidBodyId);
        // With the line above this pins the order of the draws, shape before body, and not just
        // that there were two.
        Assert.True(built.Body!.Jitter.RigidBodyId > built.Shapes[0].ShapeId);
    }

    [Fact]
    public void A_rigid_body_not_built_ahead_gets_its_body_only_when_switched_on()
    {
        using var f = new PhysicsFixture();
        var spare = Dormant(f, "capsule on a rigid body", Vector3.Zero);
        // Cleared before any frame has run, so the object is never stepped with the flag still
        // set.
        spare.GetComponent<Rigidbody>()!.BuildAhead = false;
        f.Run(1);
        int bodies = f.Scene.Physics.Jitter.RigidBodies.Count;
        f.Run(2);
        // Two more idle frames with the same count show that the body is held back, not merely
        // late.
        Assert.Equal(bodies, f.Scene.Physics.Jitter.RigidBodies.Count);

        spare.SetActive(true);
        f.Run(1);
        Assert.Equal(bodies + 1, f.Scene.Physics.Jitter.RigidBodies.Count);
    }

    [Fact]
    public void The_first_worlds_warm_up_leaves_it_as_new_and_the_numbering_where_it_was()
    {
        using var w = new World();
        ulong before = JitterIds.Counter(null);
        Assert.True(JitterWorlds.WarmUp(w));
        Assert.Equal(before, JitterIds.Counter(null));
        // A new Jitter world holds one body of its own, so a count of one means the warm-up left
        // none behind.
        Assert.Equal(1, w.RigidBodies.Count);
    }
    // A standing box, turned and stretched, with its box off its pivot, as a wall piece stands.
    private static (Vector3 at, Quaternion turn, ulong numbers, long bytes) TearLoose(bool kept)
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        var wall = f.Scene.CreateObject("wall", new Vector3(0.3f, 0.01f, 4));
        wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
        wall.Transform.LocalScale = new Vector3(1, 1, 2.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1.2f, 1), Center = new Vector3(0, 0.6f, 0.5f) });
        // Asked for before the three frames below, so the spare is made ahead of the measurement.
        if (kept) f.Scene.Physics.KeepBodiesReady(1);
        // Constructed outside the measured span: the component's own allocation would otherwise
        // hide whether its body came for free.
        var loose = new Rigidbody { Mass = 1f };
        f.Run(3);
        ulong before = JitterIds.Counter(null);
        long b = GC.GetAllocatedBytesForCurrentThread();
        wall.AddComponent(loose);
        f.Run(1);
        loose.AddImpulse(new Vector3(1, 2, 6));
        f.Run(2);
        long used = GC.GetAllocatedBytesForCurrentThread() - b;
        ulong numbers = JitterIds.Counter(null) - before;
        // Another second or so of motion lets a small difference between the two runs grow until
        // the final pose shows it.
        f.Run(60);
        return (wall.Transform.Position, wall.Transform.Rotation, numbers, used);
    }

    [Fact]
    public void A_rigid_body_added_to_a_standing_box_takes_a_body_kept_ready_and_moves_as_one_built_then()
    {
        var built = TearLoose(false);
        // The result is dropped on purpose: this run gets the kept-body path compiled, so the next
        // one measures only what the path itself allocates.
        TearLoose(true);
        var kept = TearLoose(true);

        // The control: it proves that building a body shows up in the byte count, which gives the
        // zero below its meaning.
        Assert.True(built.bytes > 0, "the fixture builds a body without one kept");
        Assert.Equal(0, kept.bytes);
        Assert.Equal(built.numbers, kept.numbers);
        Assert.True(built.at.Z > 5f, "thrown off where it stood");
        // Compared without a tolerance, so both runs must step to exactly the same floats.
        Assert.Equal(built.at, kept.at);
        Assert.Equal(built.turn, kept.turn);
    }
}
