using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Which team-mate a ball leaving a point along a line would reach: the first catch range on
/// the line, unless an obstacle stands before it (the fever run knocks obstacles aside); in the
/// bonus stage, whether the line strikes a target. The throw uses it at the release, the aim
/// guide every frame before it.
/// </summary>
public static class CatcherSearch
{
    public const float Reach = 500f;

    /// <summary>
    /// The catcher and where the line meets his catch range, or null. A team-mate named in
    /// <paramref name="past"/> is looked through: the holder's own range is on until he throws.
    /// </summary>
    public static PlayerScript? Find(Vector3 from, Vector3 dir, out Vector3 point, PlayerScript? past = null)
    {
        point = default;
        var gm = GCM.inst;
        if (gm == null) return null;
        int mask = 1 << GameLayers.CatchRangeLayer;
        bool worldHit = Physics.Raycast(from, dir, out var a, Reach, gm.defaultLayer);
        if (!Physics.Raycast(from, dir, out var b, Reach, mask, true)) return null;
        var catcher = b.Collider.Owner.GetComponentInParent<PlayerScript>();
        if (catcher != null && catcher == past)
        {
            float skip = ExitDistance(b.Collider, from, dir) + 0.01f;
            if (!Physics.Raycast(from + dir * skip, dir, out b, Reach - skip, mask, true)) return null;
            catcher = b.Collider.Owner.GetComponentInParent<PlayerScript>();
        }
        if (worldHit && a.Collider.Owner.CompareTag(GameTags.Obs) && RageRunScript.Instance is not { onRage: true })
        {
            var plat = gm.lastOrCurrent?.myPlat;
            float obsZ = plat != null ? plat.InverseTransformPoint(a.Point).Z : a.Point.Z;
            float catchZ = plat != null ? plat.InverseTransformPoint(b.Point).Z : b.Point.Z;
            if (!(obsZ > catchZ)) return null;
        }
        if (catcher is not { IsActiveAndEnabled: true }) return null;
        point = b.Point;
        return catcher;
    }

    /// <summary>Whether a bonus-stage throw from <paramref name="from"/> along <paramref name="fwd"/> strikes a target, and where.</summary>
    public static bool TargetAhead(Vector3 from, Vector3 fwd, GCM gm, out Vector3 point)
    {
        bool hit = Physics.Raycast(from, fwd, out var h, Reach, gm.defaultLayer) && h.Collider.Owner.CompareTag(GameTags.Bonus);
        point = hit ? h.Point : default;
        return hit;
    }

    /// <summary>The distance along the line to the first wall on it, with nothing of the field before it; none in the fever run, which knocks walls aside.</summary>
    public static bool WallAhead(Vector3 from, Vector3 dir, GCM gm, out float distance)
    {
        distance = 0f;
        if (RageRunScript.Instance is { onRage: true }) return false;
        if (!Physics.Raycast(from, dir, out var h, Reach, gm.defaultLayer) || !h.Collider.Owner.CompareTag(GameTags.Obs)) return false;
        distance = h.Distance;
        return true;
    }

    // How far along dir a line from inside a box collider runs before it leaves the box.
    private static float ExitDistance(Collider c, Vector3 from, Vector3 dir)
    {
        if (c is not BoxCollider box) return 0f;
        var t = c.Transform;
        var o = t.InverseTransformPoint(from) - box.Center;
        var d = t.InverseTransformDirection(dir) / t.LossyScale;
        var half = box.Size * 0.5f;
        float exit = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < 1e-6f) continue;
            exit = MathF.Min(exit, ((di > 0 ? half[i] : -half[i]) - o[i]) / di);
        }
        return exit == float.MaxValue ? 0f : MathF.Max(0f, exit);
    }
}
