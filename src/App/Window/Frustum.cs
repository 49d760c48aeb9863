/*
 * Tests bounding spheres against a camera's view volume. Set stores the camera's axes and side
 * slopes, and SeesSphere reads them, so Set must run first and again whenever the camera or aspect
 * changes. BoundingSphere needs no camera: it turns a placed local box into the centre and radius
 * that SeesSphere takes.
 */
using System.Numerics;

namespace Gridiron.App.Window;

/// <summary>The camera's view volume in world space, for skipping what cannot be seen.</summary>
internal struct Frustum
{
    private Vector3 _pos, _fwd, _right, _up;
    private float _near, _far, _tanV, _tanH, _secV, _secH;

    public void Set(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        _pos = position;
        _fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _near = near; _far = far;
        _tanV = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        _tanH = _tanV * aspect;
        _secV = MathF.Sqrt(1 + _tanV * _tanV);
        _secH = MathF.Sqrt(1 + _tanH * _tanH);
    }

    public readonly bool SeesSphere(Vector3 center, float radius)
    {
        var d = center - _pos;
        float z = Vector3.Dot(d, _fwd);
        if (z < _near - radius || z > _far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right));
        // The left side is the distance past the side plane times the secant, so the radius is
        // scaled to match. With slope 1, depth 10 and x 12, radius 1 is rejected (2 > 1.41) and
        // radius 2 passes (2 <= 2.83).
        if (x - z * _tanH > radius * _secH) return false;
        float y = MathF.Abs(Vector3.Dot(d, _up));
        return y - z * _tanV <= radius * _secV;
    }

    /// <summary>A sphere holding a local box after it is placed by localToWorld.</summary>
    public static (Vector3 center, float radius) BoundingSphere(Vector3 min, Vector3 max, in Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform((min + max) * 0.5f, localToWorld);
        var half = (max - min) * 0.5f;
        // Row lengths are the scales along the box's own axes; rotation leaves them unchanged.
        float sx = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length();
        float sy = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length();
        float sz = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length();
        return (c, new Vector3(half.X * sx, half.Y * sy, half.Z * sz).Length());
    }
}
