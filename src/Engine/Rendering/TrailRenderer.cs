using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Leaves a fading ribbon behind its object: the world position is sampled every game frame
/// and each point lives for <see cref="Time"/> seconds, thinning and fading toward the tail.
/// </summary>
public sealed class TrailRenderer : Component, ILateFrameUpdate
{
    public const int Capacity = 256;

    private readonly Vector3[] _points = new Vector3[Capacity];
    private readonly float[] _born = new float[Capacity];
    private int _head, _count;

    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);
    /// <summary>A new point is laid only once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>While false no new points are laid; the old ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    /// <summary>Point i, 0 the newest, and its age in seconds.</summary>
    public (Vector3 position, float age) GetPoint(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        int k = (_head - 1 - i + Capacity) % Capacity;
        return (_points[k], GameTime.Time - _born[k]);
    }

    /// <summary>Forgets every point (a ball teleported back to the hands must not draw a streak).</summary>
    public void Clear() { _head = 0; _count = 0; }

    public void OnLateFrame() => Sample(Transform.Position, GameTime.Time);

    internal void Sample(Vector3 position, float now)
    {
        while (_count > 0)
        {
            int tail = (_head - _count + Capacity) % Capacity;
            if (now - _born[tail] <= Time) break;
            _count--;
        }
        if (!Emitting) return;
        if (_count > 0)
        {
            int last = (_head - 1 + Capacity) % Capacity;
            if (Vector3.DistanceSquared(_points[last], position) < MinVertexDistance * MinVertexDistance)
            {
                // Keep the head glued to the object without laying a new point.
                _points[last] = position;
                if (_count > 1) return;
                _born[last] = now;
                return;
            }
        }
        _points[_head] = position;
        _born[_head] = now;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
    }

    protected internal override void OnDisabled() => Clear();
}
