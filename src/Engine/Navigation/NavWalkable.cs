using System.Numerics;
using System.Runtime.InteropServices;

namespace Gridiron.Engine;

/// <summary>
/// Marks a piece of walkable ground for the navigation build: a corridor along a centre line
/// (a strip, a bridge deck, a rail top) or a disc. Points are in the object's local space.
/// </summary>
public sealed class NavWalkable : Component
{
    private Vector3[] _line = Array.Empty<Vector3>();
    private List<Vector3>? _lineList;

    /// <summary>Centre line of a corridor, local; two or more points.</summary>
    public ReadOnlySpan<Vector3> CenterLine => _lineList is { } l ? CollectionsMarshal.AsSpan(l) : _line;
    /// <summary>Half the corridor's width in local x units.</summary>
    public float HalfWidth { get; private set; }
    public bool IsDisc { get; private set; }
    public Vector3 DiscCenter { get; private set; }
    public float DiscRadius { get; private set; }

    public void SetCorridor(Vector3[] centerLine, float halfWidth)
    {
        _line = centerLine;
        _lineList = null;
        HalfWidth = halfWidth;
        IsDisc = false;
    }

    /// <summary>The same along the caller's list, not a copy: each navigation build reads it as it is then.</summary>
    public void SetCorridor(List<Vector3> centerLine, float halfWidth)
    {
        _line = Array.Empty<Vector3>();
        _lineList = centerLine;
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
