/*
 * Runs a defender's four committed actions as step machines. Each public method takes an idle run
 * and begins it; Step then continues at the case stored in At, returning true to be called again
 * and false when the action is over. Tackle, Kick and Jump share the tackled flag: each refuses to
 * start when it is set and sets it itself, so only one of them can hold a defender. ExplosionDeath
 * checks dead instead and can therefore overtake them. Since Begin restarts a run, the fields it
 * uses are set afresh along the way.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>What a defender commits to: the tackle, the kick of a loose ball, the dive, the fever blow-up.</summary>
public sealed partial class EnemyScript
{
    /// <summary>
    /// Units moved per step, not per second. A tackle that waits out the full StateWaitLimit covers
    /// 90 × 0.05 = 4.5 units.
    /// </summary>
    public const float ApproachSpeed = 0.05f;
    // A routine that waits for its animation state gives up after this many frames (no animator, say).
    private const int StateWaitLimit = 90;

    private bool InState(int layer, string state) => anim != null && anim.GetCurrentAnimatorStateInfo(layer).IsName(state);
    /// <summary>
    /// Without an animator this reads 1, a finished clip, so no wait on it can hang.
    /// </summary>
    private float StateTime(int layer) => anim?.GetCurrentAnimatorStateInfo(layer).normalizedTime ?? 1f;

    /// <summary>
    /// Turns the defender towards a point while keeping it upright: the point is first brought to
    /// its own height. A point within about a thousandth of a unit gives no direction and is
    /// ignored.
    /// </summary>
    private void Face(Vector3 point)
    {
        var p = Transform.Position;
        point.Y = p.Y;
        if (Vector3.DistanceSquared(point, p) > 1e-6f) Transform.LookAt(point);
    }

    public IEnumerator Tackle() => _tackle.Idle().Begin();

    private sealed class TackleRun(EnemyScript e) : KeptRoutine<TackleRun>
    {
        private int _i;

        protected override TackleRun Another() => new(e);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                    if (e.tackled) return false;
                    if (AB.StackedEnemy)
                        foreach (var rider in e.stackEnemies) rider.Tackle();
                    e.puppet?.Owner.SetActive(true);
                    e.handler.enabled = false;
                    e.tackled = true;
                    e.anim?.SetTrigger("tackle");
                    e.puppet?.SetMode(PuppetMode.Active);
                    // Aims two units ahead of the holder, so the lunge meets a moving one. The
                    // direction is set once and not corrected later.
                    if (GCM.inst?.lastOrCurrent is { } holder) e.Face(holder.Transform.Position + 2 * holder.Transform.Forward);
                    _i = 0;
                    At = 1;
                    // Falls straight into the wait, so the approach starts in this same step.
                    goto case 1;
                case 1:
                    // The trigger takes time to bring the animator into its Tackle state, and the
                    // defender keeps closing in meanwhile. If the state never comes, the limit
                    // ends the wait and the next case goes directly to Die.
                    if (_i < StateWaitLimit && !e.InState(BodyLayer, "Tackle"))
                    {
                        e.Transform.Position += e.Transform.Forward * ApproachSpeed;
                        _i++;
                        return true;
                    }
                    if (!GCM.Over) Haptics.inst?.SuccessHaptic(true);
                    At = 2;
                    goto default;
                default:
                    // Moves on until the clip is 99% played, or until the animator leaves the
                    // state early.
                    if (e.InState(BodyLayer, "Tackle") && e.StateTime(BodyLayer) < 0.99f)
                    {
                        e.Transform.Position += e.Transform.Forward * ApproachSpeed;
                        return true;
                    }
                    e.Die(true);
                    return false;
            }
        }
    }

    public IEnumerator Kick() => _kick.Idle().Begin();

    private sealed class KickRun(EnemyScript e) : KeptRoutine<KickRun>
    {
        private BallScript _ball = null!;
        private int _i;

        protected override KickRun Another() => new(e);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                    if (e.tackled) return false;
                    // Checked before tackled is set, so a defender that finds no ball stays free
                    // for another action.
                    if (BallScript.Instance is not { } ball) return false;
                    _ball = ball;
                    e.handler.enabled = false;
                    e.tackled = true;
                    e.anim?.SetTrigger("kick");
                    e.Face(ball.NullYPos);
                    // Stops the ball's own motion, which would otherwise work against DrawBall.
                    if (ball.rb != null) ball.rb.Velocity = Vector3.Zero;
                    ball.GameOver();
                    _i = 0;
                    At = 1;
                    goto case 1;
                case 1:
                    // Trap the ball at the foot while the leg swings back.
                    if (_i < StateWaitLimit && !e.InState(BodyLayer, "Kick"))
                    {
                        e.DrawBall(_ball);
                        _i++;
                        return true;
                    }
                    At = 2;
                    goto default;
                default:
                    // The first 30% of the clip is the back-swing; after that the foot strikes and
                    // the ball is let go.
                    if (e.InState(BodyLayer, "Kick") && e.StateTime(BodyLayer) < 0.3f)
                    {
                        e.DrawBall(_ball);
                        return true;
                    }
                    Haptics.inst?.HapticVibrate(3);
                    var fwd = e.Transform.Forward;
                    // Sends the ball along the defender's facing, rising at half its forward
                    // speed: facing +Z gives (0, 25, 50).
                    _ball.MakeDynamic(new Vector3(fwd.X * 50, 25, fwd.Z * 50), false);
                    // The defender is not put through Die here; its object is removed after a
                    // delay, leaving time for the kick to play out.
                    e.Scene.Destroy(e.Owner, 5f);
                    if (e.rightFoot != null) FX.inst?.PlayMainHit(e.rightFoot.Position);
                    return false;
            }
        }
    }

    /// <summary>
    /// Closes a tenth of the remaining distance to a spot one unit in front of the defender, at the
    /// height of its own position. The ball eases in rather than jumping: after 10 calls about 35%
    /// of the distance is left.
    /// </summary>
    private void DrawBall(BallScript ball)
    {
        var target = Transform.Position + Transform.Forward;
        ball.Transform.Position += (target - ball.Transform.Position) * 0.1f;
    }

    /// <summary>A dive across the thrown ball's line, aimed a little short of where it is heading.</summary>
    public IEnumerator Jump() => _jump.Idle().Begin();

    private sealed class JumpRun(EnemyScript e) : KeptRoutine<JumpRun>
    {
        private BallScript _ball = null!;
        private GCM _gm = null!;
        private Vector3 _move;
        private float _aug, _height, _startY;
        private int _kind, _i;
        private bool _touched;
        private Curve _curve = null!;

        protected override JumpRun Another() => new(e);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                {
                    // A defender carrying riders does not dive.
                    if (e.tackled || e.stackEnemies.Count > 0) return false;
                    var ball = BallScript.Instance;
                    var gm = GCM.inst;
                    if (ball == null || gm == null) return false;
                    _ball = ball;
                    _gm = gm;
                    e.tackled = true;
                    e.handler.enabled = false;
                    // The dive is measured across the holder's platform, then the defender's own;
                    // with neither, the defender's own axes serve.
                    var plat = gm.lastOrCurrent?.myPlat ?? e.myPlat ?? e.Transform;

                    // With jumpDst at 10, the aim is 7 units from the ball along its direction.
                    var aim = ball.NullYPos + (e.jumpDst - 3f) * ball.dir;
                    // The sideways offset from the aim in platform space, positive when the
                    // defender is on the right. Dividing by a negative number turns the dive back
                    // towards the line: an offset of 4 gives -0.2 per step, and anything beyond 6
                    // units is held at 0.3.
                    float o = plat.InverseTransformPoint(e.Transform.Position).X - plat.InverseTransformPoint(aim).X;
                    _aug = Math.Clamp(o / -20f, -0.3f, 0.3f);
                    // The leap follows the ball's height within limits: a ball at 3 gives 1.5, one
                    // at 10 gives the full 3.
                    _height = Math.Clamp(ball.Transform.Position.Y - 1.5f, 1f, 3f);
                    _move = plat.Right + 0.33f * plat.Forward;
                    _kind = DiveKind(o);

                    e.anim?.SetFloat("catchMult", 1.5f);
                    // The clip is swapped in before the trigger fires, so the state starts with
                    // the right dive. With too few clips the current one stays.
                    if (e.overrideController != null && e.catchClips.Length > _kind) e.overrideController["Catch3"] = e.catchClips[_kind];
                    e.anim?.SetTrigger("catch");
                    _startY = e.Transform.Position.Y;
                    _touched = false;
                    _i = 0;
                    At = 1;
                    goto case 1;
                }
                case 1:
                    if (_i < StateWaitLimit && !e.InState(ActionLayer, "Catch"))
                    {
                        _i++;
                        return true;
                    }
                    _curve = _gm.diveCurveY;
                    At = 2;
                    goto default;
                default:
                    if (e.InState(ActionLayer, "Catch") && e.StateTime(ActionLayer) < 0.999f)
                    {
                        e.Transform.Position += _move * _aug;
                        // Sideways dives run through the height curve in the first 70% of the clip
                        // (1 / 1.428) and then stay at its end; the straight jump spreads it over
                        // the whole clip.
                        float t = Math.Clamp(e.StateTime(ActionLayer) * (_kind != 2 ? 1.428f : 1f), 0f, 1f);
                        var p = e.Transform.Position;
                        // Height is set from the starting height each time rather than added up,
                        // so the curve alone decides it, while the sideways motion accumulates.
                        e.Transform.Position = p with { Y = _startY + _curve.Evaluate(t) * _height };
                        // The flag limits the buzz to one per dive, although the hand may stay
                        // near the ball for many steps.
                        if (!_touched && e.rightHand != null && Vector3.Distance(e.rightHand.Position, _ball.Transform.Position) < 2f)
                        {
                            _touched = true;
                            Haptics.inst?.SuccessHaptic(true);
                        }
                        return true;
                    }
                    e.Die(true);
                    return false;
            }
        }
    }

    /// <summary>Which dive clip: 2 straight up when within 2 of the line, else 1 to one side, 0 to the other.</summary>
    public static int DiveKind(float offset) => MathF.Abs(offset) < 2f ? 2 : offset > 0 ? 1 : 0;

    /// <summary>Fever contact: a coin, and the body blown off the holder's path.</summary>
    public IEnumerator ExplosionDeath() => _explosionDeath.Idle().Begin();

    private sealed class ExplosionDeathRun(EnemyScript e) : KeptRoutine<ExplosionDeathRun>
    {
        private Vector3 _push;
        private float _step;
        private int _loops, _i;

        protected override ExplosionDeathRun Another() => new(e);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                {
                    // Tests dead and not tackled, so a defender in the middle of a tackle or dive
                    // can still be blown up.
                    if (e.dead) return false;
                    var pos = e.Transform.Position;
                    PlusPointScript.Instance?.PlayRiseString(pos + Vector3.UnitY * 2, "+1", 600);
                    if (GCM.inst is { } gm) gm.earned += 1;
                    e.handler.enabled = false;
                    e.tackled = true;
                    // Die comes before the flight: the cases below go on moving a defender that is
                    // already dead.
                    e.Die(true);
                    FX.inst?.PlayHit(pos + Vector3.UnitY * 1.5f - 2 * e.Transform.Forward);
                    Haptics.inst?.HapticVibrate(2);
                    FX.inst?.PlayOthers(3, 0.45f);
                    foreach (var rider in e.stackEnemies) rider.HitByBall();
                    At = 1;
                    return true;
                }
                case 1:
                {
                    var holder = GCM.inst?.lastOrCurrent?.Transform;
                    // The blast starts one unit behind the holder, so the body flies away from it.
                    // Without a holder it starts one unit behind the defender, which is then
                    // thrown forward.
                    var from = holder != null ? holder.Position - holder.Forward : e.Transform.Position - e.Transform.Forward;
                    _push = e.Transform.Position - from;
                    // Replaces the height difference with a small random lift, so the push never
                    // points downwards.
                    _push.Y = Rng.Range(0f, 0.5f);
                    _loops = e.actor ? 20 : 30;
                    float strength = Rng.Range(15f, 25f);
                    Blow(strength);
                    _step = 0;
                    _i = _loops;
                    At = 2;
                    goto case 2;
                }
                case 2:
                    if (_i >= 5)
                    {
                        // The share of the push applied per step shrinks as _i counts down. With
                        // 30 loops it goes from 0.67 to 0.11 over 26 steps; with 20 it ends at
                        // 0.17 after 16.
                        _step = _i / (float)_loops / 1.5f;
                        e.Transform.Position += _push * _step;
                        _i--;
                        return true;
                    }
                    _i = 0;
                    At = 3;
                    goto default;
                default:
                    // Coasts for 60 more steps at the last share reached, which for 30 loops adds
                    // about 6.7 push lengths.
                    if (_i < 60)
                    {
                        e.Transform.Position += _push * _step;
                        _i++;
                        return true;
                    }
                    return false;
            }
        }

        // Two of the limbs at random take the blast.
        private void Blow(float strength)
        {
            var rbs = e.rbs;
            int bodies = 0;
            foreach (var r in rbs) if (r != null) bodies++;
            // With no body to push, it returns before any random numbers are drawn.
            if (bodies == 0) return;
            Span<int> picks = stackalloc int[Math.Min(2, rbs.Length)];
            // The scratch list lives on the stack for up to 64 bodies and on the heap beyond that,
            // which bounds the stack use.
            MF.RandomPopNumbers(rbs.Length <= 64 ? stackalloc int[rbs.Length] : new int[rbs.Length], picks);
            // An empty slot may be picked and is skipped, so fewer than two limbs may be hit.
            // Multiplying by mass gives light and heavy limbs the same change of speed.
            foreach (int k in picks) rbs[k]?.AddImpulse(strength * _push * rbs[k]!.Mass);
        }
    }
}
