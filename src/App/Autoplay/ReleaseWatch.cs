using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>
/// The harness's check on the framing: at every release it notes which team-mates and targets
/// stood wholly in view and clear of the HUD, and once the pass ends in a catch or a target hit
/// it counts whether that receiver was among them. It reads the game's state; no player does.
/// </summary>
public sealed class ReleaseWatch
{
    /// <summary>Hidden receivers described per level, at most.</summary>
    public const int MaxNotes = 12;

    private readonly ScreenView _view;
    private readonly Dictionary<Component, (bool shown, bool boxed, RectF box)> _atRelease = new();
    private readonly List<TargetScript> _hitBefore = new();
    private PlayerScript? _thrower;
    private bool _pending;
    private int _lastPassCount;

    public ReleaseWatch(ScreenView view) => _view = view;

    /// <summary>Passes that ended with a receiver, and those whose receiver was shown at the release.</summary>
    public int Received { get; private set; }
    public int Shown { get; private set; }
    /// <summary>Where each receiver that was not shown stood on the screen.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>Starts a fresh level.</summary>
    public void Reset()
    {
        Received = Shown = 0;
        Notes.Clear();
        _atRelease.Clear();
        _hitBefore.Clear();
        _pending = false;
        _thrower = null;
        _lastPassCount = 0;
    }

    /// <summary>Called after each frame of play.</summary>
    public void Observe(GCM gm)
    {
        if (GCM.Over && !GCM.BonusStage) _pending = false;
        if (gm.passCount < _lastPassCount) _lastPassCount = gm.passCount;
        if (gm.passCount > _lastPassCount)
        {
            _lastPassCount = gm.passCount;
            Snapshot(gm);
            return;
        }
        if (!_pending) return;
        if (gm.current is { } catcher && catcher != _thrower)
        {
            Resolve(catcher, "team-mate " + gm.players.IndexOf(catcher.Transform), "down or gone");
            return;
        }
        if (BonusScript.Instance is { } bonus)
            foreach (var t in bonus.targets)
                if (t.playedEffect && !_hitBefore.Contains(t)) { Resolve(t, "target x" + t.mult.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), "not risen yet"); return; }
    }

    private void Snapshot(GCM gm)
    {
        _pending = true;
        _thrower = gm.lastOrCurrent;
        _atRelease.Clear();
        foreach (var t in gm.players)
            if (t.Owner.GetComponent<PlayerScript>() is { } p && p != _thrower && p.Owner.ActiveInHierarchy && !p.dead)
                Note(p, _view.Box(p.Owner, p.cone, out var b), b);
        _hitBefore.Clear();
        if (BonusScript.Instance is { } bonus)
            foreach (var t in bonus.targets)
            {
                if (t.playedEffect) _hitBefore.Add(t);
                else if (t.Owner.ActiveInHierarchy) Note(t, _view.Box(t.Owner, null, out var b), b);
            }
    }

    private void Note(Component c, bool boxed, RectF box) => _atRelease[c] = (boxed && _view.Clear(box), boxed, box);

    private void Resolve(Component receiver, string who, string absent)
    {
        _pending = false;
        Received++;
        if (_atRelease.TryGetValue(receiver, out var seen) && seen.shown) { Shown++; return; }
        if (Notes.Count >= MaxNotes) return;
        Notes.Add(!_atRelease.ContainsKey(receiver) ? $"{who}: {absent} at the release"
            : !seen.boxed ? $"{who}: partly behind the camera"
            : $"{who}: at x {seen.box.X:0}-{seen.box.X + seen.box.Width:0}, y {seen.box.Y:0}-{seen.box.Y + seen.box.Height:0} px of {Screen.Width}x{Screen.Height}, {Why(seen.box)}");
    }

    private string Why(in RectF box)
    {
        var v = ScreenView.View;
        if (box.X < 0 || box.Y < 0 || box.X + box.Width > v.Width || box.Y + box.Height > v.Height) return "outside the view";
        return "under the HUD";
    }
}
