using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>One level played, as the report lists it.</summary>
public sealed record LevelEntry
{
    public int Level { get; init; }
    public int Seed { get; init; }
    public string Outcome { get; set; } = "unfinished";
    public int Frames { get; set; }
    public int Passes { get; set; }
    public int Catches { get; set; }
    public int Dives { get; set; }
    public int Revives { get; set; }
    public int Earned { get; set; }
    public int CoinsAwarded { get; set; }
    public float BonusMult { get; set; } = 1f;
    public int Players { get; set; }
    public int Enemies { get; set; }
    /// <summary>Passes that reached a receiver, and those whose receiver stood wholly in view and clear of the HUD at the release.</summary>
    public int Received { get; set; }
    public int ReceiverShown { get; set; }
    /// <summary>Where the receivers that were not shown stood.</summary>
    public IReadOnlyList<string> HiddenReceivers { get; set; } = Array.Empty<string>();
    /// <summary>How each run of the level was lost (a revived run and the last one alike).</summary>
    public List<string> Losses { get; } = new();
    public double? ReceiverVisibleShare => Received > 0 ? (double)ReceiverShown / Received : null;
    /// <summary>Rails in the level, frames a holder stood on one, and rail coins the ball took.</summary>
    public int Rails { get; set; }
    public int RailFrames { get; set; }
    public int RailCoins { get; set; }
}

/// <summary>
/// Watches the game after every frame and writes down each level played: the harness's view,
/// so it may read the game's own state, which the player never does.
/// </summary>
public sealed class LevelLog
{
    private readonly List<LevelEntry> _entries = new();
    private readonly ReleaseWatch _releases = new(new ScreenView());
    private readonly int _seed;
    private LevelEntry? _open;
    private Scene? _scene;
    private int _startCoins, _lastPassCount, _startCatches, _startDives, _startFrame, _tackles;
    private bool _wasOver, _played, _endNoted;

    public LevelLog(int seed) => _seed = seed;

    public IReadOnlyList<LevelEntry> Entries => _entries;
    /// <summary>Levels that ended in a win or a loss.</summary>
    public int Finished { get; private set; }
    /// <summary>Levels left, however they ended (unfinished ones included).</summary>
    public int Played => _entries.Count;

    /// <summary>Frames the level now running has taken so far (0 between levels).</summary>
    public int OpenFrames => _open != null ? GameTime.Frame - _startFrame : 0;

    /// <summary>Called after each frame.</summary>
    public void Observe()
    {
        var scene = Scene.Current;
        if (scene != _scene)
        {
            _scene = scene;
            if (_open != null && _open.Outcome == "unfinished") Close();
            if (scene?.Name == GameScenes.Main) Open();
        }
        if (_open == null || _open.Outcome != "unfinished" || GCM.inst is not { } gm) return;
        _open.Frames = GameTime.Frame - _startFrame;
        _open.Players = gm.players.Count;
        _open.Enemies = gm.enemies.Count;
        if (gm.passCount > _lastPassCount) _open.Passes += gm.passCount - _lastPassCount;
        _lastPassCount = gm.passCount; // the revive prompt starts it again from 0
        _open.Catches = PlayTally.Catches - _startCatches;
        _open.Dives = PlayTally.Dives - _startDives;
        if (_wasOver && !GCM.Over && GCM.Playing) { _open.Revives++; _endNoted = false; }
        // Every end of a run is noted; the one that turns out a win is taken back.
        if (!_wasOver && GCM.Over) { _open.Losses.Add(LossCause(gm)); _endNoted = true; }
        _wasOver = GCM.Over;
        _played |= GCM.Playing;
        _releases.Observe(gm);
        _open.Received = _releases.Received;
        _open.ReceiverShown = _releases.Shown;
        ObserveRails(gm);

        // The end screens count only once play has begun; before the menu is set up every screen is up.
        bool won = _played && GamePhase.Complete, lost = _played && GamePhase.Fail;
        if (!won && !lost)
        {
            _open.Earned = gm.earned;
            return;
        }
        _open.Outcome = won ? "won" : "lost";
        if (won && _endNoted) _open.Losses.RemoveAt(_open.Losses.Count - 1);
        _open.CoinsAwarded = GCM.coinBalance - _startCoins;
        _open.BonusMult = BonusScript.Instance?.bonusMult ?? 1f;
        Finished++;
        Close();
    }

    // What ended the run, told from the ball and the defenders in the frame it ended.
    private string LossCause(GCM gm)
    {
        int tackles = 0;
        foreach (var e in gm.enemies)
            if (!e.IsDestroyed && e.tackled) tackles++;
        bool tackled = tackles > _tackles;
        _tackles = tackles;
        if (tackled) return "tackled";
        // Brought down some other way: a goalkeeper, a stacked defender, a fall from a flip.
        if (gm.lastOrCurrent is { dead: true }) return "holder down";
        if (BallScript.Instance is not { } ball) return "other";
        float lowest = gm.lastOrCurrent?.lowest ?? Tuning.FlatTrackLowest;
        float y = ball.Transform.Position.Y;
        if (y < lowest - 1) return "ball off the track";
        if (y > lowest + 30) return "ball too high";
        return ball.idleCounter > 120 ? "ball came to rest" : "other";
    }

    private void ObserveRails(GCM gm)
    {
        if (WavyStuff.Instance is not { rails.Count: > 0 } wavy) return;
        _open!.Rails = wavy.rails.Count;
        if (gm.current is { } holder && wavy.OnRailTop(holder.Transform.Position)) _open.RailFrames++;
        int coins = 0;
        foreach (var r in wavy.rails) coins += r.CoinsTaken;
        _open.RailCoins = coins;
    }

    /// <summary>The level still running at the end is kept as unfinished.</summary>
    public void Finish()
    {
        if (_open != null) Close();
    }

    private void Open()
    {
        _open = new LevelEntry { Level = GCM.cl, Seed = _seed };
        _startCoins = GCM.coinBalance;
        _startFrame = GameTime.Frame;
        _startCatches = PlayTally.Catches;
        _startDives = PlayTally.Dives;
        _lastPassCount = _tackles = 0;
        _wasOver = _played = _endNoted = false;
        _releases.Reset();
    }

    private void Close()
    {
        _open!.HiddenReceivers = _releases.Notes.ToArray();
        _entries.Add(_open!);
        _open = null;
    }
}
