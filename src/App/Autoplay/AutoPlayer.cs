using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>
/// The built-in player. Each frame it looks at the screen and gives one finger sample, as a
/// person's finger would: taps through the screens, and for each pass presses, swings the holder
/// round to the next team-mate (or a bonus target), runs a little and lets go.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Frames a screen or button is looked at before it is tapped.</summary>
    public const int ReactFrames = 30;
    /// <summary>Frames the ball must rest with one team-mate before he is played.</summary>
    public const int SettleFrames = 16;
    /// <summary>Frames the holder runs before the ball may leave.</summary>
    public const int MinRunFrames = 8;
    /// <summary>A hold never lasts longer than this; the last run into the bonus stage may take longer.</summary>
    public const int MaxHoldFrames = 600, MaxBonusHoldFrames = 600;
    /// <summary>The longest pass worth trying, in metres; a ball flies a little over a hundred.</summary>
    public const float MaxPass = 80f;
    /// <summary>Aim good enough to let go, degrees; looser when a defender is close.</summary>
    public const float AimTolerance = 1.5f, HurriedAimTolerance = 5f;
    /// <summary>A defender this close to the holder makes him throw at once.</summary>
    public const float DangerRadius = 8f;
    /// <summary>Ball within this of a team-mate (across the ground) is in his hands.</summary>
    public const float HandRadius = 1.6f;
    /// <summary>Where each hold begins: low in the middle, so the swing stays on the screen.</summary>
    public static readonly Vector2 PressAt = new(0.5f, 0.25f);

    private enum Phase { Free, Holding, Thrown }

    private readonly ScreenReader _screen = new();
    private readonly List<PlayerScript> _mates = new();
    private readonly List<Vector3> _defenders = new();
    private readonly List<(Vector3 pos, float mult)> _targets = new();
    private readonly TargetWatch _watch = new();

    private Phase _phase;
    private Vector2 _finger; // viewport, y up
    private bool _down;
    private PlayerScript? _holder, _candidate;
    private int _settled, _held, _sinceThrow, _menuSeen, _aimedFrames;
    private string? _watching;
    private int _watchedFor;
    private bool _tapRelease;
    private Scene? _scene;

    /// <summary>Holds released so far, and taps on buttons (for the report and tests).</summary>
    public int Throws { get; private set; }
    public int Taps { get; private set; }

    /// <summary>The finger for the next frame.</summary>
    public FingerSample Next()
    {
        if (Scene.Current != _scene) { _scene = Scene.Current; ResetPlay(); _menuSeen = 0; _watching = null; }
        if (_tapRelease)
        {
            // Second half of a tap: the same point, lifted.
            _tapRelease = false;
            _down = false;
            return Sample();
        }
        if (TapButtons(out var tap)) return tap;
        if (ScreenReader.MenuShowing)
        {
            ResetPlay();
            if (++_menuSeen >= ReactFrames)
            {
                _menuSeen = 0;
                return Tap(MenuTapPoint());
            }
            return Lifted();
        }
        _menuSeen = 0;
        if (!ScreenReader.PlayShowing)
        {
            ResetPlay();
            return Lifted();
        }
        Play();
        return Sample();
    }

    private bool TapButtons(out FingerSample tap)
    {
        tap = default;
        // Revive when offered; never close a sponsor break; then next or retry.
        var b = _screen.Button("ReviveButton") ?? _screen.Button("Next") ?? _screen.Button("Retry");
        if (b == null) { _watching = null; return false; }
        string name = b.Owner.Name;
        if (_watching != name) { _watching = name; _watchedFor = 0; }
        if (++_watchedFor < ReactFrames) { tap = Lifted(); ResetPlay(); return true; }
        _watchedFor = 0;
        ResetPlay();
        tap = Tap(ScreenReader.CentreOf(b));
        return true;
    }

    private Vector2 MenuTapPoint()
    {
        // Somewhere on the field, away from the menu's buttons.
        ReadOnlySpan<float> ys = stackalloc[] { 0.55f, 0.45f, 0.65f, 0.35f, 0.75f };
        foreach (var y in ys)
        {
            var p = new Vector2(Screen.Width * 0.5f, Screen.Height * y);
            if (!_screen.OnAnyButton(p)) return p;
        }
        return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
    }

    private void Play()
    {
        ScreenReader.TeamMates(_mates);
        ScreenReader.Targets(_targets);
        _watch.Update(_targets);
        var holder = HolderNow();
        switch (_phase)
        {
            case Phase.Free:
                _down = false;
                if (holder != null && holder == _candidate) _settled++;
                else { _candidate = holder; _settled = 0; }
                if (holder != null && _settled >= SettleFrames)
                {
                    _holder = holder;
                    _phase = Phase.Holding;
                    _held = _aimedFrames = 0;
                    _finger = PressAt;
                    _down = true;
                }
                break;
            case Phase.Holding:
                if (holder != _holder) { Release(); break; }
                _held++;
                Steer(holder!);
                break;
            case Phase.Thrown:
                _down = false;
                _sinceThrow++;
                // Wait until the ball has left the thrower, or the lift was not taken as a throw.
                if (holder != _holder || _sinceThrow > 90) { _phase = Phase.Free; _candidate = null; _settled = 0; }
                break;
        }
    }

    private void Steer(PlayerScript holder)
    {
        var carrier = holder.Carrier;
        var at = holder.Transform.Position;
        float carrierYaw = AimSwing.Yaw(carrier.Forward);
        float facing = AimSwing.Wrap(AimSwing.Yaw(holder.Transform.Forward) - carrierYaw);
        float minSens = Math.Clamp(ScreenReader.ShownLevel, 0, 8) * 0.05f + 0.8f;
        bool danger = DefenderNear(at);

        if (NextMate(holder) is { } mate)
        {
            var to = mate.Transform.Position - at;
            float wanted = AimSwing.Wrap(AimSwing.Yaw(new Vector3(to.X, 0, to.Z)) - carrierYaw);
            _finger += AimSwing.Move(facing, wanted, 1f, minSens);
            float err = MathF.Abs(Math.Clamp(wanted, -90f, 90f) - facing);
            _aimedFrames = err <= (danger ? HurriedAimTolerance : AimTolerance) ? _aimedFrames + 1 : 0;
            // A ball only flies so far: run closer to a team-mate out of reach first.
            bool ran = _held >= (danger ? 2 : MinRunFrames) && (danger || to.Length() <= MaxPass);
            if ((_aimedFrames >= 2 && ran) || _held >= MaxHoldFrames) Release();
            return;
        }

        // The last team-mate: with no target up yet, throw on into the bonus stage, where the
        // targets rise into the ball's way; with targets swinging, wait for one on the line.
        var ball = ScreenReader.Ball ?? at;
        int best = BestTarget(at, carrier.Forward);
        if (best < 0)
        {
            if (_held > MinRunFrames) Release();
            return;
        }
        var lead = _watch.Lead(best, ball) - at;
        float want = AimSwing.Wrap(AimSwing.Yaw(new Vector3(lead.X, 0, lead.Z)) - carrierYaw);
        _finger += AimSwing.Move(facing, want, 1f, minSens);
        if ((_watch.OnLine(ball, holder.Transform.Forward) >= 0 && _held >= MinRunFrames) || _held >= MaxBonusHoldFrames) Release();
    }

    /// <summary>The next standing team-mate down the field.</summary>
    private PlayerScript? NextMate(PlayerScript holder)
    {
        int i = _mates.IndexOf(holder);
        var fwd = holder.Carrier.Forward;
        for (var j = i + 1; j >= 1 && j < _mates.Count; j++)
        {
            var d = _mates[j].Transform.Position - holder.Transform.Position;
            if (Vector3.Dot(d, fwd) > 2f) return _mates[j];
        }
        return null;
    }

    /// <summary>The swinging target with the highest multiplier ahead, or -1 while none swings.</summary>
    private int BestTarget(Vector3 at, Vector3 fwd)
    {
        int best = -1;
        float mult = -1;
        for (var i = 0; i < _watch.Count; i++)
        {
            if (!_watch.Moving(i)) continue;
            var d = _watch.Predict(i, 0) - at;
            d.Y = 0;
            if (d.LengthSquared() < 1 || Vector3.Dot(Vector3.Normalize(d), fwd) < 0.3f) continue;
            if (_watch.Mult(i) > mult) { mult = _watch.Mult(i); best = i; }
        }
        return best;
    }

    private bool DefenderNear(Vector3 at)
    {
        ScreenReader.Defenders(_defenders);
        foreach (var d in _defenders)
            if (Vector3.Distance(d, at) < DangerRadius) return true;
        return false;
    }

    /// <summary>The team-mate with the ball in his hands, if any.</summary>
    private PlayerScript? HolderNow()
    {
        if (ScreenReader.Ball is not { } ball) return null;
        PlayerScript? best = null;
        float bestD = HandRadius;
        foreach (var m in _mates)
        {
            var p = m.Transform.Position;
            float d = new Vector2(ball.X - p.X, ball.Z - p.Z).Length();
            if (d < bestD && MathF.Abs(ball.Y - p.Y) < 3f) { best = m; bestD = d; }
        }
        return best;
    }

    private void Release()
    {
        _down = false;
        _phase = Phase.Thrown;
        _sinceThrow = 0;
        Throws++;
    }

    private void ResetPlay()
    {
        _phase = Phase.Free;
        _down = false;
        _holder = _candidate = null;
        _settled = 0;
        _watch.Clear();
    }

    private FingerSample Tap(Vector2 screenPoint)
    {
        Taps++;
        _finger = new Vector2(screenPoint.X / Screen.Width, 1f - screenPoint.Y / Screen.Height);
        _down = true;
        _tapRelease = true;
        return Sample();
    }

    private FingerSample Lifted()
    {
        _down = false;
        return Sample();
    }

    private FingerSample Sample() => new()
    {
        Down = _down,
        Position = new Vector2(_finger.X * Screen.Width, (1f - _finger.Y) * Screen.Height),
    };
}
