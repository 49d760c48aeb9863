using System.Diagnostics;

namespace Gridiron.App.Window;

/// <summary>
/// Drawn-frame cost and draw calls over a run, and the time from process start to the first drawn
/// frame. The samples live in arrays sized up front so measuring adds nothing to the frame.
/// </summary>
internal sealed class FrameCost
{
    public const string Variable = "GRIDIRON_RENDER_STATS";
    public const string OptionName = "--frame-stats";
    private const int Capacity = 1 << 16;
    private readonly double[] _ms = new double[Capacity];
    private readonly int[] _calls = new int[Capacity];
    private long _begin;
    private int _count;

    public static FrameCost? FromEnvironment() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) ? null : new FrameCost();

    /// <summary>Milliseconds from process start to the end of the first drawn frame; null before it.</summary>
    public double? StartupMs { get; private set; }

    /// <summary>The GL renderer and whether its framebuffer is multisampled.</summary>
    public string? Renderer { get; set; }
    public bool Msaa { get; set; }

    /// <summary>Drawn frames timed, the first (which carries the start-up's uploads) left out.</summary>
    public int Count => Math.Max(0, _count - 1);

    public void Begin() => _begin = Stopwatch.GetTimestamp();

    public void End()
    {
        if (StartupMs is null)
        {
            using var self = Process.GetCurrentProcess();
            StartupMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        if (_count >= Capacity) return;
        _ms[_count] = Stopwatch.GetElapsedTime(_begin).TotalMilliseconds;
        _calls[_count] = RenderStats.DrawCalls;
        _count++;
    }

    /// <summary>The draw time at quantile q (0.5 the median) of the frames after the first.</summary>
    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        var ms = _ms.AsSpan(1, Count).ToArray();
        Array.Sort(ms);
        return ms[Math.Min(ms.Length - 1, (int)(ms.Length * q))];
    }

    public void Print(TextWriter w)
    {
        if (Count == 0) return;
        long sum = 0;
        int max = 0;
        for (var i = 1; i < _count; i++) { sum += _calls[i]; max = Math.Max(max, _calls[i]); }
        w.WriteLine($"render: {Count} drawn frames, draw median {Percentile(0.5):F2} ms p95 {Percentile(0.95):F2} ms p99 {Percentile(0.99):F2} ms, " +
                    $"draw calls mean {(double)sum / Count:F1} max {max}, start-up {StartupMs:F0} ms, {Renderer ?? "unknown renderer"}{(Msaa ? ", 4x MSAA" : ", no MSAA")}");
    }
}
