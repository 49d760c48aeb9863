using System.Diagnostics;

namespace Gridiron.App.Window;

/// <summary>
/// Drawn-frame cost and draw calls over a run, printed at exit when GRIDIRON_RENDER_STATS is set;
/// the samples live in arrays sized up front so measuring adds nothing to the frame.
/// </summary>
internal sealed class FrameCost
{
    public const string Variable = "GRIDIRON_RENDER_STATS";
    private const int Capacity = 1 << 16;
    private readonly double[] _ms = new double[Capacity];
    private readonly int[] _calls = new int[Capacity];
    private readonly Stopwatch _sw = new();
    private int _count;

    public static FrameCost? FromEnvironment() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) ? null : new FrameCost();

    public void Begin() => _sw.Restart();

    public void End()
    {
        if (_count >= Capacity) return;
        _ms[_count] = _sw.Elapsed.TotalMilliseconds;
        _calls[_count] = RenderStats.DrawCalls;
        _count++;
    }

    public void Print(TextWriter w)
    {
        if (_count == 0) return;
        var ms = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(ms);
        long sum = 0;
        int max = 0;
        for (var i = 0; i < _count; i++) { sum += _calls[i]; max = Math.Max(max, _calls[i]); }
        w.WriteLine($"render: {_count} drawn frames, draw median {ms[_count / 2]:F2} ms p99 {ms[Math.Min(_count - 1, (int)(_count * 0.99))]:F2} ms, draw calls mean {(double)sum / _count:F1} max {max}");
    }
}
