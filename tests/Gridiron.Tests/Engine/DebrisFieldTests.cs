/*
 * Throws boards into a scene's debris field and checks how they fly, land, get replaced and
 * disappear with their scene. DebrisField.Of gives the field belonging to a scene, Throw puts a
 * piece in it, and running the physics fixture moves the pieces on. Results are read from
 * LiveCount and from Pieces, which can hold slots that are not live. The last test loads scenes
 * itself, because it needs one torn down and another built in its place.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class DebrisFieldTests
{
    // A 0.2 x 0.2 x 0.6 board, as a smashed fence throws.
    private static readonly DebrisKind Board = new(BoardMesh(), mass: 2f) { LinearDamping = 0.2f, AngularDamping = 0.3f };
    private static readonly Material Wood = new("wood", Rgba.White);

    /// <summary>
    /// Sizes here are full extents. The landing test's corner offsets and resting height are half
    /// of them, so they must change together.
    /// </summary>
    private static MeshData BoardMesh()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.6f), Rgba.White);
        return b.ToMesh("board");
    }

    private static void Throw(DebrisField f, Vector3 at, Vector3 velocity, Vector3 spin = default) =>
        f.Throw(Board, Wood, at, Quaternion.Identity, Vector3.One, velocity, spin);

    /// <summary>
    /// Returns the first live piece and does not check for a second, so use it only where a single
    /// piece was thrown.
    /// </summary>
    private static DebrisPiece Only(DebrisField f)
    {
        foreach (var p in f.Pieces) if (p.Live) return p;
        throw new Xunit.Sdk.XunitException("no live piece");
    }

    [Theory]
    [InlineData("floor", true)]
    [InlineData("a body on the floor", true)]
    [InlineData("nothing", false)]
    public void A_tumbling_piece_lands_and_lies_on_the_static_ground_looking_through_bodies_and_falls_out_without_any(string under, bool lands)
    {
        using var t = new PhysicsFixture();
        if (under != "nothing") t.Strip("floor", new Vector3(0, 1, 0));
        if (under == "a body on the floor")
        {
            // Kinematic, so it hangs in the piece's path, spanning 2.5 to 3.5 up. A piece that
            // stopped on it would lie with its centre near 3.6, far outside the range checked
            // below.
            var crate = t.Add<Rigidbody>("crate", new Vector3(0, 3, 0), r => r.IsKinematic = true);
            crate.Owner.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4) });
        }
        var f = DebrisField.Of(t.Scene);
        Throw(f, new Vector3(0, 6, 0), new Vector3(0.5f, 2f, 1f), new Vector3(6f, 1f, 3f));

        t.Run(240);
        if (!lands)
        {
            Assert.Equal(0, f.LiveCount);
            return;
        }
        var p = Only(f);
        Assert.True(p.Resting, "still moving after four seconds");
        // Lying on a face: its lowest corner at the floor, its centre one half-thickness above.
        float lowest = float.MaxValue;
        for (var c = 0; c < 8; c++)
        {
            // The three bits of c pick the sign on each axis: c = 5 is binary 101, giving (0.1,
            // -0.1, 0.3).
            var local = new Vector3((c & 1) == 0 ? -0.1f : 0.1f, (c & 2) == 0 ? -0.1f : 0.1f, (c & 4) == 0 ? -0.3f : 0.3f);
            lowest = MathF.Min(lowest, (p.Position + Vector3.Transform(local, p.Rotation)).Y);
        }
        Assert.InRange(lowest, 0.97f, 1.02f);
        // Floor at 1 plus half of 0.2 gives 1.1. A board standing on its end would have its centre
        // at 1.3 and fail.
        Assert.InRange(p.Position.Y, 1.07f, 1.13f);
        Assert.InRange(MathF.Abs(p.Position.X), 0f, 2f);
    }

    [Fact]
    public void A_piece_keeps_its_push_less_the_damping_until_it_lands()
    {
        using var t = new PhysicsFixture();
        // Without gravity, and with no floor in the scene, damping is the only thing left to
        // change the speed. The result is about 2.457.
        t.Scene.Physics.Gravity = Vector3.Zero;
        var f = DebrisField.Of(t.Scene);
        Throw(f, new Vector3(0, 5, 0), new Vector3(3, 0, 0));
        t.Run(60);
        // v /= 1 + 0.2 dt each frame, for a second.
        float expected = 3f / MathF.Pow(1f + 0.2f / 60f, 60);
        Assert.Equal(expected, Only(f).Velocity.X, 3);
    }

    [Fact]
    public void A_full_field_gives_the_oldest_pieces_place_to_new_ones_and_allocates_nothing()
    {
        using var t = new PhysicsFixture();
        t.Strip("floor", Vector3.Zero, width: 400, length: 400);
        // The field is made, and one frame run, before counting starts, so its setup is not
        // charged to the throws.
        var f = DebrisField.Of(t.Scene);
        t.Run(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < DebrisField.Capacity + 6; i++) Throw(f, new Vector3(i, 1, 0), new Vector3(0, 1, 1), new Vector3(2, 0, 0));
        t.Run(30);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(DebrisField.Capacity, f.LiveCount);
        float oldest = float.MaxValue;
        foreach (var p in f.Pieces) oldest = MathF.Min(oldest, p.Position.X);
        // Piece i starts at x = i with no sideways speed. Six throws beyond capacity take the
        // places of pieces 0 to 5, which leaves 6 as the smallest x.
        Assert.Equal(6f, oldest, 1);
        Assert.Equal(0, used);
    }

    [Fact]
    public void A_torn_down_scenes_debris_is_gone_and_the_next_scene_takes_its_room()
    {
        DebrisField? built = null;
        long used = 0;
        // Runs on each load, so built and used describe the latest scene. The first field has to
        // be saved in old before the second load overwrites it.
        Scenes.Register("debris", s =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            built = DebrisField.Of(s);
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // The current scene is static, so it is unloaded even when an assertion fails; otherwise
        // it would still be there for the next test.
        try
        {
            EngineLoop.Reset(1);
            Scenes.LoadNow("debris");
            var old = built!;
            Throw(old, new Vector3(0, 5, 0), Vector3.UnitX);

            Scenes.LoadNow("debris");
            var fresh = built!;
            Assert.NotSame(old, fresh);
            Assert.Same(fresh, DebrisField.Of(Scene.Current!));
            Assert.Equal(0, old.LiveCount);
            Assert.Equal(0, fresh.LiveCount);
            // The room itself is about 9 KB; the field and its object are a few hundred bytes.
            Assert.True(used < 2000, $"the second field allocated {used} B");

            // The old one can no longer reach the room it gave away.
            Throw(fresh, new Vector3(0, 5, 0), Vector3.UnitX);
            // A throw into the old field is ignored without an exception. Its height of 9 differs
            // from the fresh piece's 5, so a write into the shared room would show. No frame runs
            // in between, so the height is still exactly 5.
            Throw(old, new Vector3(0, 9, 0), Vector3.UnitX);
            Assert.Equal(0, old.LiveCount);
            Assert.Equal(5f, Only(fresh).Position.Y);
        }
        finally { Scenes.Unload(); }
    }
}
