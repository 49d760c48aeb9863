/*
 * Interpolates a value over time through sorted keys. The constructor settles the tangents on both
 * sides of each key once, and Evaluate only finds the segment around t and blends its two ends.
 * Nothing changes after construction.
 */
namespace Gridiron.Engine;

/// <summary>A curve of keyframes evaluated with cubic Hermite segments (auto tangents when not given).</summary>
public sealed class Curve
{
    /// <summary>
    /// NaN marks a tangent as not given, because 0 is a valid, flat one. Tangents are slopes in
    /// value per unit of time.
    /// </summary>
    public readonly record struct Key(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

    private readonly Key[] _keys;
    private readonly float[] _in, _out;

    public Curve(params Key[] keys)
    {
        if (keys.Length == 0) keys = new[] { new Key(0, 0) };
        // Sorting makes a new array, so the caller's keys keep their order.
        _keys = keys.OrderBy(k => k.Time).ToArray();
        _in = new float[_keys.Length];
        _out = new float[_keys.Length];
        for (var i = 0; i < _keys.Length; i++)
        {
            // An inner key takes the slope between its neighbours: for (0,0), (1,2), (4,3) the
            // middle gets 3 / 4 = 0.75. End keys use their only segment, and a lone key stays
            // flat.
            float auto = 0;
            if (i > 0 && i < _keys.Length - 1)
                auto = (_keys[i + 1].Value - _keys[i - 1].Value) / (_keys[i + 1].Time - _keys[i - 1].Time);
            else if (_keys.Length > 1 && i == 0) auto = (_keys[1].Value - _keys[0].Value) / (_keys[1].Time - _keys[0].Time);
            else if (_keys.Length > 1) auto = (_keys[i].Value - _keys[i - 1].Value) / (_keys[i].Time - _keys[i - 1].Time);
            _in[i] = float.IsNaN(_keys[i].InTangent) ? auto : _keys[i].InTangent;
            _out[i] = float.IsNaN(_keys[i].OutTangent) ? auto : _keys[i].OutTangent;
        }
    }

    /// <summary>Straight line from (0, a) to (1, b).</summary>
    public static Curve Linear(float a, float b) => new(new Key(0, a, b - a, b - a), new Key(1, b, b - a, b - a));

    /// <summary>Flat ends, smooth in between.</summary>
    public static Curve EaseInOut(float t0, float a, float t1, float b) => new(new Key(t0, a, 0, 0), new Key(t1, b, 0, 0));

    public IReadOnlyList<Key> Keys => _keys;

    /// <summary>The value at time t; clamped to the first and last keys outside their range.</summary>
    public float Evaluate(float t)
    {
        // These two exits also cover a single key, so the code below has a following key to read.
        if (t <= _keys[0].Time) return _keys[0].Value;
        int last = _keys.Length - 1;
        if (t >= _keys[last].Time) return _keys[last].Value;
        int i = 0;
        while (i < last - 1 && t > _keys[i + 1].Time) i++;
        var a = _keys[i]; var b = _keys[i + 1];
        float dt = b.Time - a.Time;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        // Tangents are scaled by dt because s runs 0..1 over the segment. EaseInOut(0, 0, 2, 10)
        // at t = 0.5 has s = 0.25 and h01 = 0.15625, giving 1.5625.
        return h00 * a.Value + h10 * dt * _out[i] + h01 * b.Value + h11 * dt * _in[i + 1];
    }
}
