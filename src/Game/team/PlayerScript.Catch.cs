/*
 * Takes a team-mate through one pass: he runs to the catch point while the ball is far, then takes
 * it into his hand, or dives and is out of play. Catch starts CatchRun, a step machine where At
 * holds the step, true from Step asks for another call and false ends it. Settle picks the ending
 * once WhileRun turns false. The clean ending carries the ball to the hand and calls Grab, which
 * makes him the holder and starts TurnAround; the dive ends by marking him dead.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed partial class PlayerScript
{
    /// <summary>True while the ball is still far and has not yet come level with this team-mate.</summary>
    public bool WhileRun()
    {
        var ball = BallScript.Instance!.Transform.Position;
        // Both tests must hold, so the run ends as soon as the ball is within mxDst or its world Z
        // reaches his, even if it is then still far off to one side.
        return Vector3.Distance(ball, Transform.Position) > mxDst && ball.Z < Transform.Position.Z;
    }

    /// <summary>Runs to the catch point, then catches, or dives and lets the ball fly on.</summary>
    public IEnumerator Catch(Vector3 _point) => _catch.Idle().Begin(_point);

    private sealed class CatchRun(PlayerScript p) : KeptRoutine<CatchRun>
    {
        /// <summary>
        /// Used twice: as the ball distance that ends step 2, in units, and as the number of moves
        /// in step 5's hand-over.
        /// </summary>
        private const int CatchLerpDst = 10;
        private GCM _gm = null!;
        private BallScript _ball = null!;
        private Vector3 _point;
        private bool _shortRange;
        // The hand-over of a clean catch.
        private Vector3 _from;
        private Transform _handPos = null!;
        private float _handDst;
        private int _k;
        // The dive.
        private Vector3 _moveDir;
        private float _diveAug, _diveHeight;
        private bool _once;
        private Transform? _body;

        protected override CatchRun Another() => new(p);

        public IEnumerator Begin(Vector3 point)
        {
            _point = point;
            return Restart();
        }

        /// <summary>
        /// Step 0 sets up, 1 runs, 2 to 6 are the clean catch, 10 to 12 the dive, and the default
        /// marks him dead. The gotos and nested Step calls enter the next step within the same
        /// call, so no frame is lost between them.
        /// </summary>
        protected override bool Step()
        {
            // On entry to step 0 this is null or left from an earlier run, which is why that step
            // sets the field and the local together.
            var ball = _ball;
            switch (At)
            {
                case 0:
                    _gm = GCM.inst!;
                    _ball = ball = BallScript.Instance!;
                    // Taking his own height keeps a height difference out of the distances to the
                    // point. It is written before the catchOnce test, so a repeated call still
                    // changes point.
                    p.point = _point with { Y = p.Transform.Position.Y };
                    if (p.catchOnce) return false;
                    _gm.reviveReady = p;
                    p.catchOnce = true;
                    p.Wave(false);
                    // Judged once, at the start: a ball already within mxDst of the point skips
                    // the wait in step 2 and gives the longer reach in Settle.
                    _shortRange = Vector3.Distance(p.point, ball.Transform.Position) < p.mxDst;
                    p.rangeDet?.SetActive(false);
                    At = 1;
                    goto case 1;
                case 1:
                    if (p.WhileRun())
                    {
                        // Leaves with catchOnce still set and neither a catch nor a dive chosen.
                        if (GCM.Over) return false;
                        p.RunToCatch(ball);
                        return true;
                    }
                    if (Settle(ball)) { At = 10; goto case 10; }
                    At = _shortRange ? 3 : 2;
                    return Step();
                case 2:
                    if (Vector3.Distance(p.Transform.Position, ball.Transform.Position) > CatchLerpDst) return true;
                    At = 3;
                    goto case 3;
                case 3:
                    ball.MakeKinematic();
                    _from = ball.Transform.Position;
                    _handPos = p.hand ?? p.Transform;
                    _handDst = 0;
                    // The timed hand-over counts from 0 in step 4; the counted one starts at 1 so
                    // that its first move already covers a tenth of the way.
                    _k = GCM.Android ? 0 : 1;
                    At = GCM.Android ? 4 : 5;
                    return Step();
                case 4:
                    if (_k <= 10)
                    {
                        // Progress follows time, with _k as a cap. At 1/30 s a frame it gains
                        // 0.133, passes 0.95 on the eighth call and snaps to the hand; at 1/60 s
                        // it reaches just 0.73 in eleven calls, and the cap forces the snap on the
                        // twelfth.
                        _handDst += GameTime.SmoothDeltaTime * 4;
                        ball.inAir = false;
                        ball.Transform.Position = _from + (_handPos.Position - _from) * Math.Clamp(_handDst, 0f, 1f);
                        if (_handDst < 0.95f)
                        {
                            _k++;
                            return true;
                        }
                    }
                    ball.Transform.Position = _handPos.Position;
                    At = 6;
                    goto case 6;
                case 5:
                    if (_k <= CatchLerpDst)
                    {
                        ball.inAir = false;
                        // The start is fixed but the hand is read anew on every call, so the ball
                        // closes on a moving hand and is exactly there at _k = 10.
                        ball.Transform.Position = _from + (_handPos.Position - _from) * (_k / (float)CatchLerpDst);
                        _k++;
                        return true;
                    }
                    At = 6;
                    goto case 6;
                case 6:
                    p.Grab();
                    p.CatchEffect();
                    return false;
                case 10:
                    if (p.anim == null) { At = 13; goto default; }
                    At = 11;
                    goto case 11;
                case 11:
                    // The trigger does not switch the state at once; reading the clip's time
                    // before "Catch" is playing on layer 1 would measure another state.
                    if (!p.anim!.GetCurrentAnimatorStateInfo(1).IsName("Catch")) return true;
                    _body = p.Transform.ChildCount > 2 ? p.Transform.GetChild(2) : null;
                    At = 12;
                    goto case 12;
                case 12:
                {
                    var anim = p.anim!;
                    if (anim.GetCurrentAnimatorStateInfo(1).IsName("Catch") && anim.GetCurrentAnimatorStateInfo(1).normalizedTime < 0.999f)
                    {
                        // Runs the height curve over the first 70% of the clip: 0.35 gives 0.5,
                        // and from about 0.7 on it stays at 1.
                        float t = Math.Clamp(anim.GetCurrentAnimatorStateInfo(1).normalizedTime * 1.428f, 0f, 1f);
                        // A fixed step per call, not scaled by frame time.
                        p.Transform.Position += _moveDir * _diveAug;
                        if (_body != null) _body.LocalPosition = _body.LocalPosition with { Y = _gm.diveCurveY.Evaluate(t) * _diveHeight };
                        // This step repeats through the whole clip, so the flag keeps the reward
                        // to one per dive.
                        if (!_once)
                        {
                            _once = true;
                            var handAt = (p.hand ?? p.Transform).Position;
                            BallNearMiss.Instance?.RewardEffect("Skip\n+5", (ball.Transform.Position + handAt) * 0.5f);
                        }
                        return true;
                    }
                    At = 13;
                    goto default;
                }
                default:
                    p.dead = true;
                    p.puppet?.Kill();
                    p.StartRoutine(p.WaitAndDisable());
                    return false;
            }
        }

        // Where the run ends: a clean catch is set up (false), or the dive is (true).
        private bool Settle(BallScript ball)
        {
            var gm = _gm;
            float dist = Vector3.Distance(p.Transform.Position, p.point);
            float dy = ball.Transform.Position.Y - p.Transform.Position.Y;
            // Looks for track from 1 above the catch point to 9 below it.
            bool ground = Physics.Raycast(p.point + Vector3.UnitY, -Vector3.UnitY, out _, 10, gm.defaultLayer);
            bool rage = RageRunScript.Instance is { onRage: true };
            p.yDiffMax = rage ? 9 : 7;
            float reach = _shortRange ? 3.5f : 2.5f;
            // Three ways to miss: the ball is too high, the point is over 1 away with no track
            // under it, or he is still beyond his reach. With track there and a low ball, 3 units
            // away is a clean catch at short range (3.5) but a dive otherwise (2.5).
            bool dive = dy > p.yDiffMax || (dist > 1 && !ground) || dist > reach;

            if (!dive)
            {
                p.rangeDet?.SetActive(true);
                // Ramps pop up only on wavy tracks.
                if (WavyStuff.Instance != null) FrontDetector.Attach(p);
                gm.securedCurrent = p;
                if (rage) p.runScript?.Initiate();
                ball.secured = true;
                p.anim?.SetFloat("catchMult", 1.7f);
                float dy2 = ball.Transform.Position.Y - p.Transform.Position.Y;
                // Type 0 is the high catch. It selects the clip here and is read again at the end
                // of TurnAround.
                p.catchType = dy2 > 3.5f ? 0 : 1;
                if (p.overrideController != null && p.catchClips.Length > 1) p.overrideController["Catch3"] = p.catchClips[p.catchType == 0 ? 0 : 1];
                p.anim?.SetTrigger("catch");
                return false;
            }

            p.handler.isStopped = true;
            PlayTally.Dives++;
            var plat = gm.lastOrCurrent?.myPlat ?? p.myPlat ?? p.Transform;
            // Compared in the platform's own space, so left and right stay correct on a turned
            // track; a tie counts as right.
            float side = plat.InverseTransformPoint(p.point).X - plat.InverseTransformPoint(p.Transform.Position).X;
            float sigma = side >= 0 ? 1 : -1;
            _moveDir = sigma * plat.Right + 0.1f * plat.Forward;
            // The farther the point, the faster the dive: 3 units gives 0.15 a step, and the cap
            // of 0.28 is reached at 5.6.
            _diveAug = MathF.Min(dist / 20f, 0.28f);
            // Uses the ball's world height, not its height above him: a ball at 3 lifts the body
            // by up to 1.8 times the curve.
            _diveHeight = Math.Clamp(ball.Transform.Position.Y - 1.2f, 0.5f, 2.8f);
            p.anim?.SetFloat("catchMult", 1.5f);
            // Clip 4 is for a ball too high but under 4 units away; otherwise 3 goes left and 2
            // right. The swap comes before the trigger so that the state starts with the chosen
            // clip.
            if (p.overrideController != null && p.catchClips.Length > 4)
                p.overrideController["Catch3"] = dy > p.yDiffMax && dist < 4 ? p.catchClips[4] : sigma < 0 ? p.catchClips[3] : p.catchClips[2];
            p.anim?.SetTrigger("catch");
            _once = false;
            // From here step 12 writes his position itself, so the handler must not steer him too.
            p.handler.enabled = false;
            ball.Raycast(ball.Transform.Forward);
            return true;
        }
    }

    // One frame of the run to the catch point, turning to the ball once there.
    private void RunToCatch(BallScript ball)
    {
        Wave(false);
        if (Vector3.Distance(Transform.Position, point) > 0.1f)
        {
            handler.SetDestination(point);
            anim?.SetFloat("speed", 0.2f);
        }
        else
        {
            var p = Transform.Position;
            var bp = ball.Transform.Position;
            var to = new Vector3(bp.X - p.X, p.Y, bp.Z - p.Z);
            // Covers a quarter of the remaining turn per call, so it eases in.
            if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathX.Nlerp(Transform.Rotation, MathX.LookRotation(to, Vector3.UnitY), 0.25f);
            anim?.SetFloat("speed", 0);
        }
    }

    /// <summary>Takes the ball into the hand and becomes the holder.</summary>
    public void Grab()
    {
        var gm = GCM.inst!;
        BallScript.Instance!.MakeParent(this);
        PlayTally.Catches++;
        if (thisCollider != null) thisCollider.Enabled = true;
        ConformParent();
        StartRoutine(TurnAround());
        NotifyNextAllies();
        gm.earned += 5;
        // RunToCatch left a destination set; without this he could keep heading for it as the
        // holder.
        handler.isStopped = true;
        UpdateLightAngle();
        FX.inst?.PlayCatch();
    }

    public void CatchEffect()
    {
        if (BallScript.Instance?.particles is { ChildCount: > 0 } fx)
        {
            var burst = fx.GetChild(0).Owner;
            // Switching it off first restarts a burst that is still on from an earlier catch.
            burst.SetActive(false);
            burst.SetActive(true);
        }
        if (CanvasScript.inst is { IsActiveAndEnabled: true } canvas) canvas.StartRoutine(canvas.PlayWord());
        if (Transform.ChildCount > 5) Transform.GetChild(5).Owner.SetActive(true);
        Haptics.inst?.SuccessHaptic(false);
    }

    /// <summary>Turns from facing the thrower to facing along the carrier.</summary>
    public IEnumerator TurnAround() => _turnAround.Idle().Begin();

    private sealed class TurnAroundRun(PlayerScript p) : KeptRoutine<TurnAroundRun>
    {
        private readonly WaitFrames _settle = new(4);
        private int _i;

        protected override TurnAroundRun Another() => new(p);

        public IEnumerator Begin()
        {
            _i = 0;
            return Restart();
        }

        protected override bool Step()
        {
            if (At == 0)
            {
                if (_i < 10)
                {
                    // Local identity means facing the way his parent faces. Ten moves of 0.3 leave
                    // about 3% of a small turn (0.7 to the tenth).
                    p.Transform.LocalRotation = MathX.Nlerp(p.Transform.LocalRotation, Quaternion.Identity, 0.3f);
                    _i++;
                    return true;
                }
                // Set on the eleventh call, before the short wait, so being ready does not depend
                // on the effect below.
                p.ready = true;
                At = 1;
                Yielded = _settle;
                return true;
            }
            if (p.catchType == 0 && p.Transform.ChildCount > 4) p.Transform.GetChild(4).Owner.SetActive(true);
            return false;
        }
    }
}
