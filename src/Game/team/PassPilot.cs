using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// A scripted player for tests, benchmarks and demos: taps to start, then for every pass holds,
/// swings the finger so the holder faces the next team-mate (or a bonus target), runs a few
/// frames and lifts. It reads the game only as a player would see it.
/// </summary>
public sealed class PassPilot
{
    private const float SwingLength = 0.8f;
    private const int LeadFrames = 16;
    private readonly int _runFrames;
    private int _held;
    private bool _down;

    public PassPilot(int runFrames = 12) => _runFrames = runFrames;

    /// <summary>The finger for the coming frame.</summary>
    public FingerSample Next()
    {
        var gm = GCM.inst;
        var ball = BallScript.Instance;
        if (gm == null || ball == null || GCM.Over) return Up();
        if (!GCM.Playing) return _down ? Up() : Press(new Vector2(0.5f, 0.3f));

        var holder = gm.current;
        if (holder == null || holder.throwing || ball.inAir) return Up();
        var carrier = holder.Carrier;
        bool release;
        Vector3 aimAt;
        if (GCM.BonusStage)
        {
            bool lined = Target(ball, out aimAt);
            if (!lined && aimAt == default) aimAt = holder.Transform.Position + carrier.Forward * 50;
            release = lined && _held >= _runFrames;
        }
        else if (NextMate(gm, holder) is { } mate)
        {
            aimAt = mate.Transform.Position;
            release = _held >= _runFrames && holder.ready;
        }
        else
        {
            // The last one runs into the bonus stage with the ball.
            aimAt = holder.Transform.Position + carrier.Forward * 50;
            release = false;
        }

        if (!_down) return Press(new Vector2(0.5f, 0.3f));
        if (release) return Up();
        // The ball leaves from the hand, a little off the body's line.
        var d = aimAt - (GCM.BonusStage ? ball.Transform.Position : holder.Transform.Position);
        float want = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float theta = Math.Clamp(MathX.DeltaAngle(carrier.EulerAngles.Y, want), -89f, 89f) * MathX.Deg2Rad;
        var to = gm.startMouse + new Vector2(MathF.Sin(theta), MathF.Cos(theta)) * SwingLength;
        _held++;
        return Sample(to);
    }

    private static PlayerScript? NextMate(GCM gm, PlayerScript holder)
    {
        for (var i = holder.myIndex + 1; i < gm.players.Count; i++)
        {
            var p = gm.players[i].Owner.GetComponent<PlayerScript>();
            if (p is { dead: false, catchOnce: false } && p.Owner.ActiveInHierarchy) return p;
        }
        return null;
    }

    /// <summary>
    /// Where to aim at a swinging target so the ball meets it, and whether, at the moment of
    /// release, some target will also stand on that line (the throw only leaves for a target).
    /// </summary>
    private static bool Target(BallScript ball, out Vector3 at)
    {
        at = default;
        var targets = BonusScript.Instance?.targets;
        if (targets == null || targets.Count == 0 || !targets[0].move) return false;
        var from = ball.Transform.Position;
        foreach (var t in targets)
        {
            if (!t.Owner.ActiveInHierarchy) continue;
            float flight = Vector3.Distance(from, t.Transform.Position) / MathF.Max(ball.speed, 0.01f);
            var meet = Swing(t, LeadFrames + flight);
            if (at == default) at = meet;
            var line = meet - from;
            line.Y = 0;
            line = MathX.Normalized(line);
            foreach (var other in targets)
            {
                var p = Swing(other, LeadFrames) - from;
                p.Y = 0;
                float along = Vector3.Dot(p, line);
                if (along > 0 && (p - line * along).Length() < 0.8f)
                {
                    at = meet;
                    return true;
                }
            }
        }
        return false;
    }

    private static Vector3 Swing(TargetScript t, float frames) =>
        t.PathPoint((MathF.Sin((t.angle + t.speed * frames) * MathX.Deg2Rad) + 1f) / 2f);

    private FingerSample Press(Vector2 viewport)
    {
        _down = true;
        _held = 0;
        return Sample(viewport);
    }

    private FingerSample Up()
    {
        _down = false;
        _held = 0;
        return default;
    }

    private static FingerSample Sample(Vector2 viewport) =>
        new() { Down = true, Position = new Vector2(viewport.X * Screen.Width, (1 - viewport.Y) * Screen.Height) };
}
