using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A waiting team-mate sidesteps, body only, as the holder runs past him, and steps back once
/// the holder has gone by. Only a picture: his place and his catch range stay where they are.
/// </summary>
public sealed class ClearOfHolder : Component, ILateFrameUpdate
{
    /// <summary>Distance kept between the holder's line and the body: two bodies' half widths and some air.</summary>
    public const float Clear = 1.2f;
    /// <summary>How far ahead of and behind the holder, along his run, the step aside holds.</summary>
    public const float Reach = 3f;
    /// <summary>Share of the way to the wanted step taken each frame.</summary>
    public const float Ease = 0.35f;

    public PlayerScript? player;
    public Transform? body;

    private Vector3 _offset;

    /// <summary>The body's sideways step from the team-mate's place, in world units.</summary>
    public Vector3 Offset => _offset;

    public void OnLateFrame()
    {
        if (player == null || body == null) return;
        var want = Wanted(GCM.inst?.current);
        if (want == Vector3.Zero && _offset == Vector3.Zero) return;
        _offset += (want - _offset) * Ease;
        if (want == Vector3.Zero && _offset.LengthSquared() < 1e-6f) _offset = Vector3.Zero;
        var t = player.Transform;
        var local = t.InverseTransformDirection(_offset) / Vector3.Max(Vector3.Abs(t.LossyScale), new Vector3(1e-4f));
        // The dive lifts the body on y; the step aside owns x and z.
        body.LocalPosition = new Vector3(local.X, body.LocalPosition.Y, local.Z);
    }

    private Vector3 Wanted(PlayerScript? holder)
    {
        if (holder == null || holder == player || player!.catchOnce || player.dead) return Vector3.Zero;
        var f = holder.Transform.Forward with { Y = 0 };
        if (f.LengthSquared() < 1e-6f) return Vector3.Zero;
        f = Vector3.Normalize(f);
        var r = player.Transform.Position - holder.Transform.Position;
        r.Y = 0;
        float along = Vector3.Dot(r, f);
        if (MathF.Abs(along) >= Reach) return Vector3.Zero;
        var lateral = r - f * along;
        float side = lateral.Length();
        if (side >= Clear) return Vector3.Zero;
        // Straight in his path: step to the holder's right.
        var away = side > 1e-3f ? lateral / side : Vector3.Cross(Vector3.UnitY, f);
        return away * (Clear - side);
    }
}
