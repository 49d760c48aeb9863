using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Marks a piece of walkable ground for the navigation build: a corridor along a centre line
/// (a strip, a bridge deck, a rail top) or a disc. Points are in the object's local space.
/// </summary>
public sealed class NavWalkable : Component
{
    /// <summary>Centre line of a corridor, local; two or more points.</summary>
    public Vector3[] CenterLine { get; private set; } = Array.Empty<Vector3>();
    /// <summary>Half the corridor's width in local x units.</summary>
    public float HalfWidth { get; private set; }
    public bool IsDisc { get; private set; }
    public Vector3 DiscCenter { get; private set; }
    public float DiscRadius { get; private set; }

    public void SetCorridor(Vector3[] centerLine, float halfWidth)
    {
        CenterLine = centerLine;
        HalfWidth = halfWidth;
        IsDisc = false;
    }

    public void SetDisc(Vector3 center, float radius)
    {
        IsDisc = true;
        DiscCenter = center;
        DiscRadius = radius;
    }
}
