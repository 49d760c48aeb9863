using System.Diagnostics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App;

/// <summary>
/// One running game: the same frame path for the window and the headless host. Each step is
/// timed, its allocations counted, and an exception inside it recorded while the game goes on.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Frames left out of the allocation figure while each freshly loaded level settles.</summary>
    public const int WarmupFrames = 60;
    /// <summary>Messages kept; the count goes on past it.</summary>
    public const int MaxExceptionsKept = 100;

    // Room for about nine minutes of frames, so the record does not grow mid-play (and show up
    // in the very allocation figure it helps to report).
    private readonly List<double> _simMs = new(1 << 15);
    private readonly List<string> _exceptions = new();
    private readonly Action<Exception> _record;
    private long _allBytes, _steadyBytes;
    private int _steadyFrames, _settling = WarmupFrames, _loads;
    private readonly int[] _playCollections = new int[3];

    public GameSession(int seed)
    {
        Seed = seed;
        EngineLoop.Reset(seed);
        _record = Record;
        EngineLoop.ExceptionHandler = _record;
        GameScenes.Register();
        try { Scenes.LoadNow(GameScenes.Main); }
        catch (Exception ex) { Record(ex); }
    }

    public int Seed { get; }
    public int Frame => GameTime.Frame;
    /// <summary>The host should stop: asked by the host itself or by the game (its quit button).</summary>
    public bool QuitRequested
    {
        get => _quit || Platform.QuitRequested;
        set => _quit = value;
    }
    private bool _quit;
    public IReadOnlyList<double> SimMsPerFrame => _simMs;
    public IReadOnlyList<string> Exceptions => _exceptions;
    public int ExceptionCount { get; private set; }
    public int ObjectCount => Scene.Current?.ObjectCount ?? 0;

    /// <summary>
    /// Mean bytes allocated by a frame in steady state: level builds and the frames just after
    /// each load are left out (all frames count when there are no others).
    /// </summary>
    public double AllocatedBytesPerFrame =>
        _steadyFrames > 0 ? (double)_steadyBytes / _steadyFrames
        : _simMs.Count > 0 ? (double)_allBytes / _simMs.Count : 0;

    /// <summary>Settled frames of play (a level running, past its first frames), as the report counts them.</summary>
    public int PlayFrames { get; private set; }
    /// <summary>Of <see cref="PlayFrames"/>, those that allocated anything.</summary>
    public int PlayFramesAllocating { get; private set; }
    public long PlayBytes { get; private set; }
    /// <summary>Collections of generation 0, 1 and 2 that ran inside a play frame (a gen2 collection counts in all three).</summary>
    public IReadOnlyList<int> PlayCollections => _playCollections;

    /// <summary>Advances one 1/60 s frame with this finger sample.</summary>
    public void Step(in FingerSample finger)
    {
        if (Scenes.LoadCount != _loads) { _loads = Scenes.LoadCount; _settling = WarmupFrames; }
        bool playing = GCM.Playing;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        try { EngineLoop.Step(finger); }
        catch (Exception ex) { Record(ex); }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _simMs.Add(ms);
        _allBytes += used;
        // A frame that loads the next level builds it, which is no steady-state cost.
        if (Scenes.LoadCount != _loads) return;
        if (_settling > 0) { _settling--; return; }
        _steadyBytes += used;
        _steadyFrames++;
        if (!playing) return;
        PlayFrames++;
        PlayBytes += used;
        if (used > 0) PlayFramesAllocating++;
        _playCollections[0] += GC.CollectionCount(0) - gen0;
        _playCollections[1] += GC.CollectionCount(1) - gen1;
        _playCollections[2] += GC.CollectionCount(2) - gen2;
    }

    /// <summary>A frame while the game is paused: only the UI takes the finger; nothing is timed or counted.</summary>
    public void StepPaused(in FingerSample finger)
    {
        try { EngineLoop.StepUi(finger); }
        catch (Exception ex) { Record(ex); }
    }

    public double MedianSimMs()
    {
        if (_simMs.Count == 0) return 0;
        var sorted = _simMs.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>The frame time that p of the frames stay within (nearest rank).</summary>
    public double PercentileSimMs(double p)
    {
        if (_simMs.Count == 0) return 0;
        var sorted = _simMs.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private void Record(Exception ex)
    {
        ExceptionCount++;
        if (_exceptions.Count < MaxExceptionsKept)
            _exceptions.Add($"frame {GameTime.Frame}: {ex.GetType().Name}: {ex.Message}");
    }

    public void Dispose()
    {
        if (EngineLoop.ExceptionHandler == _record) EngineLoop.ExceptionHandler = null;
        Scenes.Unload();
    }
}
