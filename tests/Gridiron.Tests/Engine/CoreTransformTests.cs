using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>The world frame: x right, y up, z forward, positive yaw clockwise seen from above.</summary>
public sealed class CoreTransformTests
{
    [Theory]
    [InlineData(90, 0, 1, 0, 0)]   // positive yaw turns forward toward +x (right)
    [InlineData(-90, 0, -1, 0, 0)]
    [InlineData(180, 0, 0, 0, -1)]
    [InlineData(0, 90, 0, -1, 0)]  // positive pitch tips forward down
    public void Euler_turns_forward_the_left_handed_way(float yaw, float pitch, float fx, float fy, float fz)
    {
        var q = MathX.Euler(pitch, yaw, 0);
        Near.Equal(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // Roll first leaves forward alone, so forward shows pitch then yaw only.
        var q = MathX.Euler(30, 90, 45);
        Near.Equal(new Vector3(MathF.Cos(30 * MathX.Deg2Rad), -MathF.Sin(30 * MathX.Deg2Rad), 0), Vector3.Transform(Vector3.UnitZ, q));
        // Composing one by one in that order gives the same rotation.
        var stepwise = MathX.Euler(0, 90, 0) * MathX.Euler(30, 0, 0) * MathX.Euler(0, 0, 45);
        Assert.True(MathX.Angle(q, stepwise) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 15)]
    [InlineData(80, 270, 300)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.05f, $"{e}");
        Assert.InRange(e.X, 0, 360);
        // A pitch beyond 90 comes back as its equivalent; a plain one comes back as given.
        if (x < 90 || x > 270) Assert.Equal(MathX.Wrap360(y), e.Y, 2);
    }

    [Fact]
    public void A_drag_to_the_left_turns_the_holder_left()
    {
        // Signed angle from screen up to the drag: positive for a drag to the left.
        var u = new Vector2(-1, 0);
        float a = MathX.Angle(new Vector2(0, 1), u) * (-u.X >= 0 ? 1 : -1);
        Assert.Equal(90, a, 3);
        var target = MathX.AngleAxis(-Math.Clamp(a, -90, 90), Vector3.UnitY);
        Near.Equal(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitZ, target));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0.0001f)] // almost straight up: up must be chosen another way
    public void LookRotation_points_forward_along_the_direction_with_up_kept_up(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathX.LookRotation(dir, Vector3.UnitY);
        Near.Equal(dir, Vector3.Transform(Vector3.UnitZ, q), 1e-3f);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(up.Y >= -1e-3f);
        // Right is forward turned clockwise from above: the cross of up and forward.
        Near.Equal(Vector3.Normalize(Vector3.Cross(up, dir)), right, 1e-3f);
    }

    [Fact]
    public void Child_pose_follows_parent_and_inverse_undoes_it()
    {
        using var t = new EmptyScene();
        var p = t.Scene.CreateObject("p");
        p.Transform.Position = new Vector3(0, 1, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        var c = t.Scene.CreateObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near.Equal(new Vector3(2, 1, 0), c.Transform.Position);
        Near.Equal(new Vector3(1, 0, 0), c.Transform.Forward);
        Near.Equal(new Vector3(0, 0, 2), p.Transform.InverseTransformPoint(c.Transform.Position));
        c.Transform.Position = new Vector3(0, 1, 3);
        Near.Equal(new Vector3(-3, 0, 0), c.Transform.LocalPosition);
        Assert.Equal(90, c.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void An_unset_rotation_reads_as_identity_not_NaN()
    {
        using var t = new EmptyScene();
        var p = t.Scene.CreateObject("p");
        var c = t.Scene.CreateObject("c", new System.Numerics.Vector3(0, 0, 1), p.Transform);
        p.Transform.LocalRotation = default;
        Near.Equal(new Vector3(0, 0, 1), c.Transform.Position);
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
    }
}
