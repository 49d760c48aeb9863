using System.Numerics;

namespace Gridiron.Engine;

/// <summary>A ribbon through a list of points, turned to face the camera; width and colour run from start to end.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = new Vector3[8];

    public int PositionCount { get; private set; }
    /// <summary>When false the points are in this object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White;

    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, PositionCount);

    /// <summary>Grows the point buffer only when asked for more points than ever before.</summary>
    public void SetPositionCount(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        if (count > _points.Length) Array.Resize(ref _points, Math.Max(count, _points.Length * 2));
        PositionCount = count;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)PositionCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        SetPositionCount(positions.Length);
        positions.CopyTo(_points);
    }

    /// <summary>A point in world space, whichever space the line keeps.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);
}
