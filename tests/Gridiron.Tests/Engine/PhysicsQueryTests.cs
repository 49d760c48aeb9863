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

        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3.5f));
    }

    [Fact]
    public void Mesh_floor_is_hit_from_above_only()
    {
        using var f = new PhysicsFixture();
        f.Strip("track", Vector3.Zero);
        Assert.True(Physics.Raycast(new Vector3(0.3f, 5, 2.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f);
        Assert.False(Physics.Raycast(new Vector3(0.3f, -5, 2.7f), Vector3.UnitY, out _));
    }
}
