using System.Numerics;
using System.Reflection;
using Gridiron.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;
using JWorld = Jitter2.World;

namespace Gridiron.Tests.Engine;

/// <summary>What one level's physics hands on to the next: nothing of the old level comes with it.</summary>
public sealed class PhysicsHandOnTests
{
    [Fact]
    public void The_next_scene_gets_the_kit_with_nothing_of_the_old_level_in_it()
    {
        WorldKit kit;
        MeshCollider oldTrack;
        RigidBodyShape oldTriangle;
        using (var a = new PhysicsFixture())
        {
            // Touching solids, a trigger holding a pair, a kept (switched-off) body: every table gets something.
            a.Add<BoxCollider>("floor", new Vector3(0, -0.5f, 0), b => b.Size = new Vector3(10, 1, 10));
            var ball = a.Ball("ball", new Vector3(0, 0.2f, 0));
            ball.Owner.AddComponent<EventLog>();
            var zone = a.Add<BoxCollider>("zone", new Vector3(0, 0.5f, 0), b => { b.IsTrigger = true; b.Size = new Vector3(3, 3, 3); });
            zone.Owner.AddComponent<EventLog>();
            a.Add<BoxCollider>("post", new Vector3(4, 1, 0)).Owner.SetActive(false);
            oldTrack = a.Strip("old track", new Vector3(0, -5, 0), segments: 10);
            a.Run(20);
            oldTriangle = oldTrack.Shapes[0];
            Assert.Contains("enter:ball", zone.Owner.GetComponent<EventLog>()!.Events);
            Assert.Contains("hit:floor", ball.Owner.GetComponent<EventLog>()!.Events);
            kit = a.Scene.Physics.Kit;
        }

        using var b = new PhysicsFixture();
        Assert.Same(kit, b.Scene.Physics.Kit);
        Assert.Empty(OldLevelReachedFrom(kit));

        var log = b.Add<BoxCollider>("gate", new Vector3(20, 0, 0), g => g.IsTrigger = true).Owner.AddComponent<EventLog>();
        b.Ball("runner", new Vector3(20, 0, 0));
        var track = b.Strip("track", new Vector3(30, 0, 0), width: 8f);
        b.Run(3);
        Assert.Equal(new[] { "enter:runner" }, log.Events);
        Assert.False(b.Scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 20f, ~0, true));
        // The new track, wider and longer, is made of the old one's triangles, which now answer for it alone.
        Assert.Same(oldTriangle, track.Shapes[0]);
        Assert.True(b.Scene.Physics.Raycast(new Vector3(33, 5, -10), -Vector3.UnitY, out var hit, 20f, ~0, true));
        Assert.Same(track, hit.Collider);
        Assert.All(kit.ShapeOwners.Values, c => Assert.Same(b.Scene, c.Scene));
    }

    /// <summary>
    /// Scene objects, bodies and shapes still in a body that the kit leads to, past the package's
    /// world (emptied on its own). Triangles kept to be made over are out of every body.
    /// </summary>
    private static List<string> OldLevelReachedFrom(WorldKit kit)
    {
        var found = new List<string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<object>();
        todo.Push(kit);
        while (todo.Count > 0)
        {
            var o = todo.Pop();
            if (!seen.Add(o)) continue;
            if (o is Scene or SceneObject or Component or PhysicsBody or PhysicsWorld or Jitter2.Dynamics.RigidBody or RigidBodyShape { RigidBody: not null })
            {
                found.Add(o.GetType().Name);
                continue;
            }
            if (o is Delegate d) { if (d.Target is { } target) todo.Push(target); continue; }
            if (o is Array arr)
            {
                if (arr.GetType().GetElementType()!.IsPrimitive) continue;
                foreach (var e in arr) if (e != null) todo.Push(e);
                continue;
            }
            for (var t = o.GetType(); t != null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer || f.FieldType == typeof(string)) continue;
                    if (f.GetValue(o) is { } v and not JWorld and not MemberInfo) todo.Push(v);
                }
        }
        return found;
    }

    private static MeshData Strips()
    {
        // Two strips of quads side by side: each quad has its own corners, so neighbours only meet through shared places.
        var mb = new MeshBuilder();
        for (var s = 0; s < 2; s++)
            for (var i = 0; i < 6; i++)
                mb.Quad(new(s, 0, i), new(s, 0.1f * i, i + 1), new(s + 1, 0.1f * i, i + 1), new(s + 1, 0, i), Rgba.White, Vector3.UnitY);
        return mb.ToMesh("strips");
    }

    private static MeshData Fan() => new()
    {
        // A fan round a shared centre, with one triangle folded flat and a duplicate corner.
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), new(-1, 0, 1), new(2, 0, 0), new(1, 0, 0)],
        Indices = [0, 2, 1, 0, 3, 2, 0, 4, 3, 1, 5, 1, 0, 6, 5],
    };

    [Fact]
    public void Kept_buffers_build_each_mesh_as_the_package_does()
    {
        // One builder for all, bigger mesh first, each level taking over the last one's arrays:
        // what it kept from the last must not show in the next.
        var builder = new MeshShapes();
        foreach (var (mesh, scale) in new[] { (Strips(), 1f), (Fan(), 2.5f), (Strips(), -0.5f) })
        {
            builder.Clear();
            var s = new Vector3(scale, 1, scale);
            var verts = mesh.Vertices.Select(v => JitterMath.ToJ(v * s)).ToArray();
            var expected = new TriangleMesh(verts, mesh.Indices, true);
            var built = builder.Mesh(mesh.Vertices, mesh.Indices, s, out int vertices, out int triangles);
            // A second track of the same level must not write over the first.
            var fan = Fan();
            builder.Mesh(fan.Vertices, fan.Indices, Vector3.One, out _, out _);
            Assert.Equal(expected.Vertices.ToArray(), built.Vertices[..vertices].ToArray());
            Assert.Equal(Rows(expected.Indices), Rows(built.Indices[..triangles]));
        }
    }

    private static string[] Rows(ReadOnlySpan<TriangleMesh.Triangle> triangles) => triangles.ToArray().Select(t =>
        $"{t.IndexA} {t.IndexB} {t.IndexC} | {t.NeighborA} {t.NeighborB} {t.NeighborC} | {t.Normal.X:R} {t.Normal.Y:R} {t.Normal.Z:R}").ToArray();
}
