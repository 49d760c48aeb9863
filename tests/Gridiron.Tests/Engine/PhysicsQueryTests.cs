/*
 * Checks the static raycast and overlap queries against boxes, spheres, capsules and mesh strips
 * whose distances can be worked out by hand. Colliders are added through a PhysicsFixture and
 * mostly queried straight away, with no frame run, so the queries must see new colliders and
 * changed transforms by themselves. The edited mesh is the exception: it is stepped once before
 * the ray is cast. Expected distances are measured from the ray's origin to the near surface.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class PhysicsQueryTests
{
    [Fact]
    public void Ray_stops_at_the_nearest_box_and_reports_where()
    {
        using var f = new PhysicsFixture();
        f.Add<BoxCollider>("near", new Vector3(0, 0, 5), b => b.Size = new Vector3(2, 2, 2));
        f.Add<BoxCollider>("far", new Vector3(0, 0, 10));

        // The direction has length 3 on purpose: the distance must come back in world units, 5 - 1
        // = 4, and not as a multiple of the direction.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // The face is 4 units away, so a limit of 3.5 ends the ray short of it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3.5f));
    }

    [Theory]
    [InlineData(0.3f, 2.7f)]   // inside a triangle
    [InlineData(0.3f, 2f)]     // on the edge shared by two quads
    [InlineData(0f, 3f)]       // on a quad's diagonal
    [InlineData(2f, 4f)]       // on a corner at the strip's border
    public void Mesh_floor_is_hit_from_above_only(float x, float z)
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        Assert.True(Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit));
        Assert.Equal("track", hit.Collider.Name);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f);
        // The same spot from below must miss, since the strip's triangles face up and only count
        // from that side.
        Assert.False(Physics.Raycast(new Vector3(x, -5, z), Vector3.UnitY, out _));
    }

    [Theory]
    [InlineData(Layers.AllMask, false, "wall")]      // triggers are skipped by default
    [InlineData(Layers.AllMask, true, "sensor")]
    [InlineData(~(1 << 8), false, "back")]           // the wall's layer masked out
    [InlineData(1 << 3, false, null)]                // nothing on that layer
    public void Ray_respects_layer_masks_and_triggers(int mask, bool hitTriggers, string? expected)
    {
        using var f = new PhysicsFixture();
        // The three boxes stand in a row along the ray, so the name that comes back tells which of
        // them the mask and the trigger flag let through.
        f.Add<BoxCollider>("sensor", new Vector3(0, 0, 3), b => b.IsTrigger = true);
        var wall = f.Add<BoxCollider>("wall", new Vector3(0, 0, 6), layer: 8);
        wall.Owner.Tag = "Wall";
        f.Add<BoxCollider>("back", new Vector3(0, 0, 9));

        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, hitTriggers);

        // A miss is turned into null, which lets the row with no matching layer share this check.
        Assert.Equal(expected, hit ? h.Collider.Name : null);
        if (expected == "wall") Assert.True(h.Collider.Owner.CompareTag("Wall"));
    }

    [Fact]
    public void Ray_from_inside_a_shape_hits_it_at_zero_distance()
    {
        using var f = new PhysicsFixture();
        f.Add<BoxCollider>("box", Vector3.Zero, b => b.Size = new Vector3(2, 2, 2));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal(0f, h.Distance);
        Assert.Equal(Vector3.Zero, h.Point);
        // There is no surface point to take a normal from at the start, so the expected normal is
        // the reverse of the ray's direction.
        Assert.Equal(-Vector3.UnitX, h.Normal);
    }

    [Fact]
    public void Shapes_take_the_object_scale()
    {
        using var f = new PhysicsFixture();
        var box = f.Add<BoxCollider>("box", new Vector3(0, 0, 10));
        // Half of the scaled depth is 0.5 * 4 = 2, so the near face is at 10 - 2 = 8.
        box.Transform.LocalScale = new Vector3(1, 1, 4);      // box reaches z = 8
        var sphere = f.Add<SphereCollider>("sphere", new Vector3(10, 0, 0));
        // Only y is stretched, yet the ray along x must meet a radius of 0.5 * 3 = 1.5, at 10 -
        // 1.5 = 8.5, because a sphere stays round.
        sphere.Transform.LocalScale = new Vector3(1, 3, 1);   // radius 0.5 * max axis
        var track = f.Strip("track", new Vector3(0, -5, 0), width: 2, length: 2, segments: 1);
        // Unscaled, the strip reaches 1 unit from its centre; scaled, it reaches 10, so the ray at
        // x = 7, z = 3 hits only if the scale is applied.
        track.Transform.LocalScale = new Vector3(10, 1, 10);  // baked into the vertices

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(8f, h.Distance, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h));
        Assert.Equal(8.5f, h.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(7, 0, 3), -Vector3.UnitY, out h));
        Assert.Equal("track", h.Collider.Name);
    }

    [Fact]
    public void Overlap_sphere_lists_each_collider_once()
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        f.Add<SphereCollider>("near", new Vector3(0, 0.5f, 0));
        f.Add<SphereCollider>("far", new Vector3(0, 0.5f, 9));
        f.Add<SphereCollider>("sensor", new Vector3(0.5f, 0.5f, 0), s => s.IsTrigger = true);
        var found = new List<Collider>();

        // The sphere dips 1 unit below the strip and touches several of its triangles, yet the
        // track counts once. The sensor overlaps too but is left out as a trigger, and "far" is
        // out of reach.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1.5f, found));
        // Names are sorted first, so the test does not depend on the order in which colliders are
        // found.
        Assert.Equal(new[] { "near", "track" }, found.Select(c => c.Name).Order());
    }

    [Fact]
    public void Edited_mesh_is_rebuilt_on_the_next_step()
    {
        using var f = new PhysicsFixture();
        var track = f.Strip("track", Vector3.Zero);
        var mesh = track.Mesh!;
        var raised = mesh.Vertices;
        for (var i = 0; i < raised.Length; i++) raised[i].Y += 1f;
        // The vertices are edited in place, so the mesh has to be told; the next step then
        // rebuilds the collider. The surface rises to y = 1 and the ray from y = 5 travels 4.
        mesh.MarkChanged();
        f.Run(1);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5, 2.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f, 1, 9.5f)]    // upright capsule: only its radius faces the ray
    [InlineData(0f, 2, 8f)]      // lying along z: its cap reaches z = 8
    [InlineData(90f, 0, 8f)]     // along local x, turned to face z by the object's yaw
    public void Capsule_follows_its_direction_and_the_object_rotation(float yaw, int direction, float expected)
    {
        using var f = new PhysicsFixture();
        // Height includes both caps: lying along the ray, the capsule reaches 4 / 2 = 2 towards
        // it, giving 10 - 2 = 8, and upright it gives 10 - 0.5 = 9.5.
        var cap = f.Add<CapsuleCollider>("cap", new Vector3(0, 0, 10), c => { c.Radius = 0.5f; c.Height = 4f; c.Direction = direction; });
        cap.Transform.Rotation = MathX.Euler(0, yaw, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(expected, h.Distance, 3);
    }
}
