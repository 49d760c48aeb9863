using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Autoplay;

/// <summary>
/// The built-in player held to what a person can do. It knows only the picture (<see cref="Sight"/>):
/// what is drawn in the view and not under the HUD, the buttons that are up, the HUD's text; it
/// acts on that picture <see cref="LateFrames"/> frames late, moves the pointer at most
/// <see cref="MaxPointerPixels"/> a frame, and aims each pass up to <see cref="MaxAimError"/> off.
/// To bridge its lateness it keeps its own guess of the holder's facing from what its hand did,
/// set right by what it sees, as a person does.
/// </summary>
public sealed class HumanPlayer : IFingerPlayer
{
    public const int LateFrames = 15;
    public const float MaxPointerPixels = 40f;
    public const float MaxAimError = 2f;
    /// <summary>Frames a screen or button is looked at before it is tapped.</summary>
    public const int ReactFrames = AutoPlayer.ReactFrames;
    /// <summary>Frames the ball must be seen resting with one team-mate before he is played.</summary>
    public const int SettleFrames = 12;
    public const int MinRunFrames = AutoPlayer.MinRunFrames;
    public const int MaxHoldFrames = AutoPlayer.MaxHoldFrames;
    /// <summary>With no team-mate in sight, run on this long to bring one into view, then throw on.</summary>
    public const int BlindRunFrames = 120;
    /// <summary>
    /// Frames of play with no holder in sight and no ball seen flying (say, the holder under a
    /// rail) before the hand holds on anyway, to bring the runner out where he can be seen.
    /// </summary>
    public const int UnseenHolderFrames = 90;
    public const float AimTolerance = AutoPlayer.AimTolerance, HurriedAimTolerance = AutoPlayer.HurriedAimTolerance;
    public const float DangerRadius = AutoPlayer.DangerRadius, HandRadius = AutoPlayer.HandRadius;
    /// <summary>Longest pass thrown by choice: an aim a degree or two off still finds the receiver.</summary>
    public const float MaxPass = 60f;
    /// <summary>How far off straight on a team-mate may stand and still be the next one.</summary>
    public const float MateCone = 75f;
    /// <summary>A wall this near the line of a run or a pass is in its way, metres either side.</summary>
    public const float WallBerth = 0.8f;
    /// <summary>How far the thrower is seen to run on between the lift and the ball leaving his hand, metres.</summary>
    public const float ThrowRun = 2.4f;

    private enum Phase { Free, Holding, Thrown }

    private readonly ScreenView _view = new();
    // Pictures of the last frames, the late one and the one before it included.
    private readonly Sight[] _seen = new Sight[LateFrames + 2];
    private readonly float[] _guessed = new float[LateFrames + 2];
    private readonly List<(Vector3 pos, float mult)> _targets = new();
    private readonly TargetWatch _watch = new() { Late = LateFrames };
    private readonly Random _random;

    private int _frame;
    private Vector2 _pointer = new(Screen.Width * 0.5f, Screen.Height * 0.5f);
    private bool _down;
    private Phase _phase;
    private int _holder = -1, _settled, _held, _aimed, _sinceThrow, _receiver = -1, _blind, _unseen;
    private float _straightOn, _facing, _aimError;
    private string? _watching;
    private int _watchedFor, _menuSeen;
    private Vector2? _tapAt;
    private bool _tapping;

    /// <param name="seed">The run's seed; the player's own chance comes from it, so runs repeat.</param>
    public HumanPlayer(int seed)
    {
        _random = new Random(unchecked(seed * 7919 + 0x48554D));
        for (var i = 0; i < _seen.Length; i++) _seen[i] = new Sight();
    }

    public int Throws { get; private set; }

    public FingerSample Next()
    {
        int slot = _frame % _seen.Length;
        _view.Look(_seen[slot]);
        _guessed[slot] = _facing;
        _frame++;
        if (_frame <= LateFrames + 1) return Sample();
        // The picture that reaches the hand now is the one taken LateFrames ago.
        int late = (_frame - 1 - LateFrames) % _seen.Length;
        var s = _seen[late];
        if (_tapAt is { } goal) return Tap(goal);
        if (Screens(s)) return Sample();
        Play(s, late);
        return Sample();
    }

    // ---- the screens ----

    private bool Screens(Sight s)
    {
        // Revive when offered; never close a sponsor break; then next or retry.
        string? name = s.Button("ReviveButton", out var at) ? "ReviveButton" : s.Button("Next", out at) ? "Next" : s.Button("Retry", out at) ? "Retry" : null;
        if (name != null)
        {
            ResetPlay();
            if (_watching != name) { _watching = name; _watchedFor = 0; }
            if (++_watchedFor >= ReactFrames) { _watchedFor = 0; _tapAt = at; }
            return true;
        }
        _watching = null;
        if (s.Menu)
        {
            ResetPlay();
            if (++_menuSeen >= ReactFrames) { _menuSeen = 0; _tapAt = FieldPoint(s); }
            return true;
        }
        _menuSeen = 0;
        if (!s.Play) { ResetPlay(); return true; }
        return false;
    }

    // Somewhere on the field, away from the buttons.
    private static Vector2 FieldPoint(Sight s)
    {
        ReadOnlySpan<float> ys = stackalloc[] { 0.55f, 0.45f, 0.65f, 0.35f, 0.75f };
        foreach (var y in ys)
        {
            var p = new Vector2(Screen.Width * 0.5f, Screen.Height * y);
            if (!s.OnButton(p)) return p;
        }
        return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
    }

    // The pointer travels to the point, presses for a frame and lets go.
    private FingerSample Tap(Vector2 goal)
    {
        if (_tapping)
        {
            _tapping = false;
            _tapAt = null;
            _down = false;
            return Sample();
        }
        _down = false;
        if (Travel(goal)) { _down = true; _tapping = true; }
        return Sample();
    }

    /// <summary>Moves the pointer towards a window point by at most a hand's move; true once it is there.</summary>
    private bool Travel(Vector2 goal)
    {
        var d = goal - _pointer;
        float len = d.Length();
        if (len <= MaxPointerPixels) { _pointer = goal; return true; }
        _pointer += d / len * MaxPointerPixels;
        return false;
    }

    // ---- play ----

    private void Play(Sight s, int late)
    {
        int holder = HolderIn(s);
        switch (_phase)
        {
            case Phase.Free:
                _down = false;
                if (holder >= 0 && holder == _holder) _settled++;
                else { _holder = holder; _settled = 0; }
                // The hand waits low in the middle, where every hold begins.
                bool ready = Travel(PressPoint);
                _unseen = holder < 0 && !BallFlying(s, late) ? _unseen + 1 : 0;
                if (holder >= 0 && _settled >= SettleFrames && ready) Press(s, holder);
                else if (_unseen >= UnseenHolderFrames && ready) Press(s, -1);
                break;
            case Phase.Holding:
                _held++;
                Steer(s, late);
                break;
            case Phase.Thrown:
                _down = false;
                // Wait until the ball is seen to have left the thrower.
                if (++_sinceThrow > LateFrames + 30 || (_sinceThrow > LateFrames && holder != _holder)) { _phase = Phase.Free; _holder = -1; _settled = 0; }
                break;
        }
    }

    private static Vector2 PressPoint => new(Screen.Width * AutoPlayer.PressAt.X, Screen.Height * (1f - AutoPlayer.PressAt.Y));

    /// <summary>Puts the finger down for the holder seen, or for one not yet seen (-1): he is taken in once he shows.</summary>
    private void Press(Sight s, int holder)
    {
        _phase = Phase.Holding;
        _held = _aimed = _blind = _unseen = 0;
        _receiver = -1;
        _holder = holder;
        if (holder >= 0) FaceFrom(Mate(s, holder)!.Value);
        _aimError = (float)(_random.NextDouble() * 2 - 1) * MaxAimError;
        _down = true;
    }

    // The hand has not moved since the press: the holder's facing now is straight on.
    private void FaceFrom(Sight.Figure me)
    {
        _straightOn = AimSwing.Yaw(me.Facing with { Y = 0 });
        _facing = 0;
        Array.Clear(_guessed);
    }

    private void Steer(Sight s, int late)
    {
        if (_held > MaxHoldFrames + LateFrames) { Release(); return; }
        if (_holder < 0)
        {
            // Held on without seeing him: the hand has stayed put, so he still runs straight on.
            if (HolderIn(s) is var h && h < 0) return;
            _holder = h;
            FaceFrom(Mate(s, h)!.Value);
        }
        // Lost from sight for a moment: the hand holds still.
        if (Mate(s, _holder) is not { } me) return;
        // What is seen of the facing is LateFrames old: add what the hand has done since.
        float seen = AimSwing.Wrap(AimSwing.Yaw(me.Facing with { Y = 0 }) - _straightOn);
        float facing = _facing + AimSwing.Wrap(seen - _guessed[late]);
        var stride = Stride(late, me);
        var at = me.At + stride * LateFrames;
        int level = Math.Max(0, s.Level);
        float minSens = Math.Clamp(level, 0, 8) * 0.05f + 0.8f;
        float xFix = GCM.ScreenFactor(new Vector2(Screen.Width, Screen.Height), false);
        float threat = FramesToTackle(s, _seen[(late + _seen.Length - 1) % _seen.Length], at, stride);
        // Coming: throw as soon as the aim is good, however far; on him: throw with what aim there is.
        bool danger = threat < TargetWatch.ReleaseFrames + DangerLead, hurried = threat < TargetWatch.ReleaseFrames + HurryLead;

        float wanted;
        bool letGo;
        if (NextMate(s, me, at) is { } mate)
        {
            _blind = 0;
            // The pass leaves from the ball in his hand, where he will be once the arm comes over.
            var release = at + Hand(s, me) + Heading(facing) * ThrowRun;
            var to = mate.At - release;
            float toMate = AimSwing.Wrap(AimSwing.Yaw(to with { Y = 0 }) - _straightOn) + _aimError;
            wanted = RunHeading(s, at, toMate);
            float err = MathF.Abs(Math.Clamp(toMate, -90f, 90f) - facing);
            _aimed = err <= (hurried ? HurriedAimTolerance : AimTolerance) ? _aimed + 1 : 0;
            bool ran = _held >= (danger ? 2 : MinRunFrames) && (danger || to.Length() <= MaxPass);
            letGo = _aimed >= 2 && ran && WayOpen(s, release, mate.At, facing, stride.Length());
        }
        else if (TargetAim(s, at, facing, out wanted, out letGo)) { }
        else
        {
            // Nobody in sight ahead: run on to bring the next one into view; in the end throw on.
            wanted = 0;
            letGo = ++_blind > BlindRunFrames || (s.BonusSeen && _held > MinRunFrames && _watch.Count == 0 && Beyond(s, at));
        }
        if (letGo) { Release(); return; }
        Swing(AimSwing.Move(facing, wanted, xFix, minSens), xFix, minSens);
    }

    // The bonus stage: aim where a swinging target will be when the ball gets there.
    private bool TargetAim(Sight s, Vector3 at, float facing, out float wanted, out bool letGo)
    {
        wanted = 0;
        letGo = false;
        _targets.Clear();
        for (var i = 0; i < s.TargetCount; i++) _targets.Add(s.Targets[i]);
        _watch.Update(_targets);
        var ball = s.BallSeen ? s.Ball : at + Vector3.UnitY;
        float r = (_straightOn + facing) * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        int best = _watch.BestAhead(at, dir);
        if (best < 0) return false;
        var lead = _watch.Lead(best, ball) - at;
        wanted = AimSwing.Wrap(AimSwing.Yaw(lead with { Y = 0 }) - _straightOn) + _aimError;
        letGo = _watch.OnLine(ball, dir) >= 0 && _held >= MinRunFrames;
        return true;
    }

    // The holder is past the stage's entry, where a throw on meets the targets as they rise.
    private bool Beyond(Sight s, Vector3 at) => Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(s.Bonus.X, s.Bonus.Z)) < 25f;

    /// <summary>Moves the finger by a wanted drag, cut to a hand's move, and guesses the turn it gives.</summary>
    private void Swing(Vector2 move, float xFix, float minSens)
    {
        var px = new Vector2(move.X * Screen.Width, -move.Y * Screen.Height);
        float len = px.Length();
        if (len > MaxPointerPixels) px *= MaxPointerPixels / len;
        var next = Vector2.Clamp(_pointer + px, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
        var d = new Vector2((next.X - _pointer.X) / Screen.Width, -(next.Y - _pointer.Y) / Screen.Height);
        _pointer = next;
        float c = d.Length();
        if (c <= 1e-5f) return;
        // The feel of the aim: a drag's direction names a facing, its length how far to go there.
        var u = d / c;
        float a = MathX.Angle(Vector2.UnitY, u) * (-u.X >= 0 ? 1 : -1);
        var goal = MathX.Euler(0, -Math.Clamp(a, -90f, 90f), 0);
        var q = MathX.Nlerp(MathX.Euler(0, _facing, 0), goal, AimSwing.TurnFraction(c, xFix, minSens));
        _facing = MathX.DeltaAngle(0, MathX.ToEuler(q).Y);
    }

    /// <summary>Where to run, relative to straight on: at the team-mate while the way is open, else round what stands in it.</summary>
    private float RunHeading(Sight s, Vector3 at, float toMate)
    {
        float best = toMate, bestCost = float.MaxValue;
        for (var i = -1; i < AutoPlayer.DodgeHeadings; i++)
        {
            float h = i < 0 ? Math.Clamp(toMate, -90f, 90f) : -AutoPlayer.DodgeSpread + 2 * AutoPlayer.DodgeSpread * i / (AutoPlayer.DodgeHeadings - 1);
            float r = (_straightOn + h) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
            if (WallOn(s, at, at + dir * AutoPlayer.DodgeLook)) continue;
            float cost = MathF.Abs(h - toMate) * 0.1f;
            for (var k = 0; k < s.DefenderCount; k++)
            {
                var rel = s.Defenders[k] - at;
                rel.Y = 0;
                float along = Math.Clamp(Vector3.Dot(rel, dir), 0, AutoPlayer.DodgeLook);
                float miss = (rel - dir * along).Length();
                if (miss < AutoPlayer.DefenderBerth) cost += (AutoPlayer.DefenderBerth - miss) * 10;
            }
            if (cost < bestCost) { bestCost = cost; best = h; }
        }
        return best;
    }

    // The ball is seen moving faster than anyone runs: a pass on its way, or a ball on the loose.
    private bool BallFlying(Sight s, int late)
    {
        var before = _seen[(late + _seen.Length - 1) % _seen.Length];
        return s.BallSeen && before.BallSeen && Vector3.Distance(s.Ball, before.Ball) > FlyingStep;
    }

    /// <summary>A ball moving more than this in a frame is not in anyone's hands, metres.</summary>
    public const float FlyingStep = 0.5f;

    // Where the ball sits off his middle, as last seen (nothing when it is not in his hands).
    private static Vector3 Hand(Sight s, Sight.Figure me)
    {
        if (!s.BallSeen) return Vector3.Zero;
        var d = (s.Ball - me.At) with { Y = 0 };
        return d.Length() < HandRadius ? d : Vector3.Zero;
    }

    private Vector3 Heading(float facing)
    {
        float r = (_straightOn + facing) * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    // No seen wall on the pass, nor just ahead of the holder where a ball let go would bounce back.
    private bool WayOpen(Sight s, Vector3 at, Vector3 mate, float facing, float stride)
    {
        if (WallOn(s, at, mate)) return false;
        float r = (_straightOn + facing) * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        // He keeps running while the arm comes over.
        float ahead = AutoPlayer.FrontClear + stride * TargetWatch.ReleaseFrames;
        return !WallOn(s, at, at + dir * ahead);
    }

    private static bool WallOn(Sight s, Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        for (var i = 0; i < s.WallCount; i++)
        {
            var w = s.Walls[i];
            if (SegmentGap(a, b, w.A, w.B) < w.HalfWidth + WallBerth) return true;
        }
        return false;
    }

    /// <summary>The least distance between two segments on the ground.</summary>
    public static float SegmentGap(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Crosses(a, b, c, d)) return 0;
        return MathF.Min(MathF.Min(PointGap(a, c, d), PointGap(b, c, d)), MathF.Min(PointGap(c, a, b), PointGap(d, a, b)));
    }

    private static bool Crosses(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static float PointGap(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The nearest standing team-mate seen ahead of the holder.</summary>
    private Sight.Figure? NextMate(Sight s, Sight.Figure me, Vector3 at)
    {
        float r = _straightOn * MathF.PI / 180f;
        var ahead = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        Sight.Figure? best = null;
        float bestD = float.MaxValue;
        for (var i = 0; i < s.MateCount; i++)
        {
            var m = s.Mates[i];
            if (m.Id == me.Id || !m.Standing) continue;
            var d = m.At - at;
            d.Y = 0;
            float along = Vector3.Dot(d, ahead);
            if (along <= 2f) continue;
            float off = MathF.Abs(AimSwing.Wrap(AimSwing.Yaw(d) - _straightOn));
            if (off > MateCone) continue;
            // Keep to the one already chosen unless another stands clearly nearer.
            float score = d.Length() * (m.Id == _receiver ? 0.8f : 1f);
            if (score < bestD) { bestD = score; best = m; }
        }
        _receiver = best?.Id ?? -1;
        return best;
    }

    /// <summary>
    /// Frames until the nearest seen defender would be on the holder: 0 when one is already near,
    /// infinity when none comes on. Where each is now is guessed from how he moved between the
    /// last two pictures, as the eye follows a runner.
    /// </summary>
    public static float FramesToTackle(Sight s, Sight before, Vector3 at, Vector3 stride)
    {
        bool consecutive = before.Frame == s.Frame - 1;
        float soonest = float.PositiveInfinity;
        for (var i = 0; i < s.DefenderCount; i++)
        {
            var d = s.Defenders[i];
            var v = consecutive && Nearest(before, d) is { } was ? (d - was) with { Y = 0 } : Vector3.Zero;
            var rel = (d + v * LateFrames - at) with { Y = 0 };
            float dist = rel.Length();
            if (dist < DangerRadius) return 0;
            float closing = -Vector3.Dot(rel, v - stride) / MathF.Max(dist, 1e-3f);
            if (closing > 0) soonest = MathF.Min(soonest, MathF.Max(0, dist - TackleReach) / closing);
        }
        return soonest;
    }

    /// <summary>A defender this near starts his tackle, metres.</summary>
    public const float TackleReach = 7f;
    /// <summary>Frames of room, beyond the throw itself, at which a charging defender makes any pass worth throwing.</summary>
    public const int DangerLead = 30;
    /// <summary>Frames of room at which the aim has to do as it is.</summary>
    public const int HurryLead = 4;
    /// <summary>A defender moves at most this far between two pictures, metres.</summary>
    private const float DefenderStep = 2f;

    // The defender of the earlier picture that is this one, if any.
    private static Vector3? Nearest(Sight s, Vector3 p)
    {
        Vector3? best = null;
        float bestD = DefenderStep;
        for (var i = 0; i < s.DefenderCount; i++)
        {
            float d = Vector3.Distance(s.Defenders[i], p);
            if (d < bestD) { bestD = d; best = s.Defenders[i]; }
        }
        return best;
    }

    /// <summary>The standing team-mate seen with the ball in his hands, or -1.</summary>
    private static int HolderIn(Sight s)
    {
        if (!s.BallSeen) return -1;
        int best = -1;
        float bestD = HandRadius;
        for (var i = 0; i < s.MateCount; i++)
        {
            var m = s.Mates[i];
            if (!m.Standing) continue;
            float d = new Vector2(s.Ball.X - m.At.X, s.Ball.Z - m.At.Z).Length();
            if (d < bestD && MathF.Abs(s.Ball.Y - m.At.Y) < 3f) { best = m.Id; bestD = d; }
        }
        return best;
    }

    private static Sight.Figure? Mate(Sight s, int id)
    {
        for (var i = 0; i < s.MateCount; i++)
            if (s.Mates[i].Id == id) return s.Mates[i];
        return null;
    }

    // How far the holder is seen to move a frame, from the picture before the late one.
    private Vector3 Stride(int late, Sight.Figure me)
    {
        var before = _seen[(late + _seen.Length - 1) % _seen.Length];
        return before.Frame == _seen[late].Frame - 1 && Mate(before, me.Id) is { } b ? (me.At - b.At) with { Y = 0 } : Vector3.Zero;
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
        if (_phase == Phase.Holding) _down = false;
        _phase = Phase.Free;
        _holder = -1;
        _settled = _unseen = 0;
        _watch.Clear();
    }

    private FingerSample Sample() => new() { Down = _down, Position = _pointer };
}
