using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>
/// The built-in player. Each frame it looks at the screen and gives one finger sample, as a
/// person's finger would: taps through the screens, and for each pass presses, swings the holder
/// round to the next team-mate (or a bonus target), runs a little and lets go.
/// </summary>
public sealed class AutoPlayer : IFingerPlayer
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
    /// <summary>A wall nearer than this ahead at the release throws the ball back; a little spare.</summary>
    public const float FrontClear = 3.5f;
    /// <summary>How far from a team-mate the ball is already in his reach.</summary>
    public const float CatchReach = 1.5f;
    /// <summary>How far behind the ball the throw line is looked along.</summary>
    public const float LookBack = 1f;
    /// <summary>How far ahead a run is looked over for walls and the track's edge.</summary>
    public const float DodgeLook = 10f;
    /// <summary>Headings tried when the way to the team-mate is shut, spread either side of straight on.</summary>
    public const int DodgeHeadings = 9;
    public const float DodgeSpread = 60f;
    /// <summary>How far along a rail its centre line is steered for.</summary>
    public const float RailLook = 8f;
    /// <summary>A run passing a defender closer than this risks the tackle.</summary>
    public const float DefenderBerth = 5f;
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
    private Vector3 _lastAt;
    private float _stride;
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
                var now = holder!.Transform.Position;
                _stride = _held > 1 ? Vector3.Distance(now, _lastAt) : 0;
                _lastAt = now;
                Steer(holder);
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
        var rail = ScreenReader.RailUnder(at);
        bool danger = DefenderNear(at, rail != null);

        // Up on a rail he rides it down its middle, over its coins, and passes once off it:
        // from up there a pass flies over the next man's head.
        if (rail != null && !danger)
        {
            var to = rail.Ahead(at, RailLook) - at;
            float along = AimSwing.Wrap(AimSwing.Yaw(new Vector3(to.X, 0, to.Z)) - carrierYaw);
            _finger += AimSwing.Move(facing, along, 1f, minSens);
            _aimedFrames = 0;
            if (_held >= MaxHoldFrames) Release();
            return;
        }

        if (NextMate(holder) is { } mate)
        {
            var to = mate.Transform.Position - at;
            float toMate = AimSwing.Wrap(AimSwing.Yaw(new Vector3(to.X, 0, to.Z)) - carrierYaw);
            float wanted = RunHeading(at, carrierYaw, toMate);
            _finger += AimSwing.Move(facing, wanted, 1f, minSens);
            float err = MathF.Abs(Math.Clamp(toMate, -90f, 90f) - facing);
            _aimedFrames = err <= (danger ? HurriedAimTolerance : AimTolerance) ? _aimedFrames + 1 : 0;
            // A ball only flies so far: run closer to a team-mate out of reach first.
            bool ran = _held >= (danger ? 2 : MinRunFrames) && (danger || to.Length() <= MaxPass);
            // Let go in mid-flip and the ball sails over everyone.
            if ((_aimedFrames >= 2 && ran && !ScreenReader.Airborne(holder) && WayOpen(holder, mate)) || _held >= MaxHoldFrames) Release();
            return;
        }

        // The last team-mate: with no target up yet, throw on into the bonus stage, where the
        // targets rise into the ball's way; with targets swinging, wait for one on the line.
        var ball = ScreenReader.Ball ?? at;
        int best = _watch.BestAhead(at, carrier.Forward);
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

    /// <summary>
    /// Where to run, relative to the carrier: at the team-mate while that way is open; round a
    /// wall or a defender standing in it, on a heading that stays over the track.
    /// </summary>
    private float RunHeading(Vector3 at, float carrierYaw, float toMate)
    {
        ScreenReader.Defenders(_defenders);
        float best = toMate, bestCost = float.MaxValue;
        for (var i = -1; i < DodgeHeadings; i++)
        {
            float h = i < 0 ? Math.Clamp(toMate, -90f, 90f) : -DodgeSpread + 2 * DodgeSpread * i / (DodgeHeadings - 1);
            float cost = PathCost(at, carrierYaw + h);
            if (cost >= float.MaxValue) continue;
            cost += MathF.Abs(h - toMate) * 0.1f;
            if (cost < bestCost) { bestCost = cost; best = h; }
        }
        return best;
    }

    /// <summary>What running along a heading (world yaw) costs: a wall or the edge ahead rules it out, a defender near it weighs.</summary>
    private float PathCost(Vector3 at, float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        // His body and the ball in his hand both have to pass.
        var side = new Vector3(dir.Z, 0, -dir.X) * 0.5f;
        var eye = at + Vector3.UnitY - dir * LookBack;
        if (!float.IsPositiveInfinity(ScreenReader.WallAhead(eye + side, dir, DodgeLook))
            || !float.IsPositiveInfinity(ScreenReader.WallAhead(eye - side, dir, DodgeLook))) return float.MaxValue;
        if (!ScreenReader.GroundAt(at + dir * (DodgeLook * 0.5f)) || !ScreenReader.GroundAt(at + dir * DodgeLook)) return float.MaxValue;
        float cost = 0;
        foreach (var d in _defenders)
        {
            var rel = d - at;
            rel.Y = 0;
            float along = Math.Clamp(Vector3.Dot(rel, dir), 0, DodgeLook);
            float miss = (rel - dir * along).Length();
            if (miss < DefenderBerth) cost += (DefenderBerth - miss) * 10;
        }
        return cost;
    }

    /// <summary>
    /// No wall takes the pass: none on the line to the team-mate, and none just ahead of the
    /// holder, where a ball let go would bounce straight back off it.
    /// </summary>
    private bool WayOpen(PlayerScript holder, PlayerScript mate)
    {
        var at = holder.Transform.Position;
        var ball = ScreenReader.Ball ?? at + Vector3.UnitY;
        var to = mate.Transform.Position - ball;
        to.Y = 0;
        // Look from a step behind the hand: a ball already inside a wall does not see it.
        var fwd = holder.Transform.Forward with { Y = 0 };
        if (fwd.LengthSquared() < 1e-6f) return false;
        var eye = ball - Vector3.Normalize(fwd) * LookBack;
        float far = to.Length() + LookBack;
        // A wall anywhere before him keeps him from taking it, even one the ball would clear.
        if (!float.IsPositiveInfinity(ScreenReader.WallAhead(eye, to, far))) return false;
        if (ScreenReader.FlightBlocked(eye, fwd, MathF.Max(0, far - CatchReach))) return false;
        // He keeps running while the arm comes over, so look as far as he gets by the release.
        float ahead = FrontClear + _stride * TargetWatch.ReleaseFrames;
        return float.IsPositiveInfinity(ScreenReader.WallAhead(at + Vector3.UnitY, holder.Transform.Forward, ahead));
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

    // On a rail only a defender up there with him is a danger.
    private bool DefenderNear(Vector3 at, bool onRail)
    {
        ScreenReader.Defenders(_defenders);
        foreach (var d in _defenders)
            if (Vector3.Distance(d, at) < DangerRadius && (!onRail || ScreenReader.RailUnder(d) != null)) return true;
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
            // A flip lifts his body, and the ball with it, well above where he stands.
            float y = m.mainT?.Position.Y ?? p.Y;
            if (d < bestD && MathF.Abs(ball.Y - y) < 3f) { best = m; bestD = d; }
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
