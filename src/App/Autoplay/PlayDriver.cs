using Gridiron.App.Replay;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>A built-in player: the finger it gives for the next frame.</summary>
public interface IFingerPlayer
{
    FingerSample Next();
}

/// <summary>
/// Chooses each frame's finger (the built-in player, a recording, or the host's own pointer),
/// records it when asked, logs the levels and says when the run is over. The window and the
/// headless host both go through it, one call per game frame.
/// </summary>
public sealed class PlayDriver
{
    private readonly IFingerPlayer? _player;
    private readonly Recording? _replay;
    private readonly Recording? _record;
    private readonly int? _levels;
    private readonly bool _restarts;
    private int _next;

    /// <summary>
    /// A level still running after this many frames is stuck (say, a ball that nothing takes
    /// for lost): it is logged as unfinished and started again, as a person would restart.
    /// </summary>
    public const int LevelFrameLimit = 60 * 60 * 2;

    public PlayDriver(int seed, IFingerPlayer? player, Recording? replay, Recording? record, int? levels)
    {
        _player = player;
        _replay = replay;
        _record = record;
        _levels = levels;
        _restarts = player != null || replay is { Autoplayed: true };
        Log = new LevelLog(seed);
        Started = DateTime.UtcNow;
    }

    public LevelLog Log { get; }
    public DateTime Started { get; }
    public TimeSpan Elapsed => DateTime.UtcNow - Started;

    /// <summary>The recording has run out, or the levels asked for are played.</summary>
    public bool Done => (_replay != null && _next >= _replay.Samples.Count) || (_levels is { } n && Log.Played >= n);

    /// <summary>Looks at the frame just run; call before asking for the next finger.</summary>
    public void Observe()
    {
        Log.Observe();
        // The restart is the harness's, not the player's, so a replay of the run restarts on the same frame.
        if (!_restarts || Log.OpenFrames <= LevelFrameLimit) return;
        if (_levels is { } n && Log.Played + 1 >= n) Log.Finish();
        else if (Scenes.PendingLoad == null) Scenes.Load(GameScenes.Main);
    }

    /// <summary>The finger for the next frame; <paramref name="pointer"/> is the host's own.</summary>
    public FingerSample Next(in FingerSample pointer)
    {
        var s = _replay != null ? (_next < _replay.Samples.Count ? _replay.Samples[_next] : default)
            : _player != null ? _player.Next()
            : pointer;
        _next++;
        _record?.Samples.Add(s);
        return s;
    }

    /// <summary>Runs headless until done or <paramref name="maxFrames"/> frames have run.</summary>
    public void RunHeadless(GameSession session, int maxFrames)
    {
        for (var f = 0; f < maxFrames && !session.QuitRequested; f++)
        {
            Observe();
            if (Done) break;
            session.Step(Next(default));
        }
        Finish();
    }

    /// <summary>The window's hook: the same steps, one game frame at a time.</summary>
    public FingerSample WindowFrame(GameSession session, FingerSample pointer)
    {
        Observe();
        if (Done) session.QuitRequested = true;
        return Next(pointer);
    }

    public void Finish()
    {
        Log.Observe();
        Log.Finish();
    }
}
