using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A rail's running surface: up the start support, along the bar, down the end support. It is
/// walkable ground, linked to the track at both feet, and says who stands on it.
/// Lengths are in the rail's own space: z 0 at the start foot, the bar's top at y 0.
/// </summary>
public sealed class RailLine : Component
{
    /// <summary>Half the bar's width (the bar is 4 wide).</summary>
    public const float HalfWidth = 2f;
    /// <summary>On a rail only a defender this close to the rider's height reaches him.</summary>
    public const float Level = 0.005f;
    // Within this of the track (a support's foot) it is still the track that carries him.
    private const float StandTolerance = 0.3f;

    public float length;
    /// <summary>Height of the bar above the track at the start foot, and at the end foot.</summary>
    public float rise, endDrop;
    public readonly List<CoinScript> coins = new();

    public void Set(float _length, float _rise, float _endDrop)
    {
        length = _length;
        rise = _rise;
        endDrop = _endDrop;
        Owner.AddComponent<NavWalkable>().SetCorridor(new[]
        {
            new Vector3(0, -rise, 0), new Vector3(0, 0, 2 * rise), new Vector3(0, 0, length - 2 * rise), new Vector3(0, -endDrop, length),
        }, HalfWidth);
    }

    /// <summary>Coins on the rail the ball has taken.</summary>
    public int CoinsTaken
    {
        get
        {
            int n = 0;
            foreach (var c in coins) if (c.once) n++;
            return n;
        }
    }

    // The running surface's height at rail-local z, and how far it stands above the track there.
    private float Surface(float z, out float lift)
    {
        if (z < 2 * rise) { lift = z / 2; return lift - rise; }
        if (z > length - 2 * rise) { lift = endDrop * (length - z) / (2 * rise); return lift - endDrop; }
        lift = rise;
        return 0;
    }

    /// <summary>True when p stands on the rail (a support's slope or the bar), not on the track beneath it.</summary>
    public bool Carries(Vector3 p)
    {
        var local = Transform.InverseTransformPoint(p);
        if (MathF.Abs(local.X) > HalfWidth || local.Z < 0 || local.Z > length) return false;
        float top = Surface(local.Z, out float lift);
        return lift > StandTolerance && local.Y > top - StandTolerance;
    }

    /// <summary>The point of the rail's centre line that lies distance further along than p (at most its end foot).</summary>
    public Vector3 Ahead(Vector3 p, float distance)
    {
        float z = Math.Clamp(Transform.InverseTransformPoint(p).Z + distance, 0, length);
        return Transform.TransformPoint(new Vector3(0, Surface(z, out _), z));
    }
}
