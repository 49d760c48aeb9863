/*
 * Runs the holder's throw, from the animation trigger to the ball's release. Throw starts
 * ThrowRun, whose Step waits for the "Throw" state, then watches the clip's progress while
 * KeepPace moves him on. Late in the clip FrontCheck and then SideCheck look for an obstacle; a
 * hit releases the ball early along a mirrored direction, and otherwise it leaves at the halfway
 * mark. The throwing flag is up from the trigger until the release, or until the game is over.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed partial class PlayerScript
{
    /// <summary>The throw: animation, an obstacle check in front and to the side, then the release.</summary>
    public IEnumerator Throw() => _throw.Idle().Begin();

    private sealed class ThrowRun(PlayerScript p) : KeptRoutine<ThrowRun>
    {
        private GCM _gm = null!;
        private Vector3 _bounceDir;

        protected override ThrowRun Another() => new(p);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                    _gm = GCM.inst!;
                    // Refused before anything is changed, so a throw that cannot start leaves him
                    // ready and with his range still on.
                    if (!_gm.canThrow || p.anim == null) return false;
                    p.lastStandingPos = p.Transform.Position;
                    p.ready = false;
                    p.rangeDet?.SetActive(false);
                    p.throwing = true;
                    p.anim.SetTrigger("throw2");
                    p.anim.speed = 1;
                    At = 1;
                    goto case 1;
                case 1:
                    if (!p.anim!.GetCurrentAnimatorStateInfo(2).IsName("Throw"))
                    {
                        p.KeepPace(_gm);
                        // The flag must come down on this way out too, since no release will
                        // follow to clear it.
                        if (GCM.Over) { p.throwing = false; return false; }
                        return true;
                    }
                    if (p.thisCollider != null) p.thisCollider.Enabled = false;
                    // Fixed as the throw state begins; with no bounce the ball is given this
                    // direction even if he turns afterwards.
                    _bounceDir = p.Transform.Forward;
                    At = 2;
                    goto default;
                default:
                    bool bounce = false;
                    // Up to 0.44 he just keeps pace, and between 0.44 and 0.5 each call tests for
                    // obstacles. A wall found at 0.46 releases the ball there and then; with none,
                    // the first call at 0.5 or later releases it without a bounce.
                    if (p.anim!.GetCurrentAnimatorStateInfo(2).normalizedTime < 0.5f)
                    {
                        p.KeepPace(_gm);
                        if (GCM.Over) { p.throwing = false; return false; }
                        float nt = p.anim.GetCurrentAnimatorStateInfo(2).normalizedTime;
                        if (nt <= 0.44f) return true;
                        if (p.FrontCheck(_gm, ref _bounceDir)) bounce = true;
                        else if (p.SideCheck(_gm, ref _bounceDir)) bounce = true;
                        else return true;
                    }
                    BallScript.Instance?.Throw(bounce, _bounceDir);
                    if (!GCM.BonusStage) p.StartRoutine(p.WaitAndDisable());
                    p.throwing = false;
                    return false;
            }
        }
    }

    // The thrower keeps its stride while the carrier's run decays after the lift.
    private void KeepPace(GCM gm)
    {
        // Moves him by the gap between the two speeds less 0.25, per call: speeds of 1 and 0.5
        // give a step of 0.25.
        if (gm.speed > gm.varSpeed) Transform.Position += Transform.Forward * (gm.speed - gm.varSpeed - 0.25f);
    }

    private bool FrontCheck(GCM gm, ref Vector3 bounceDir)
    {
        // Only the first thing hit within 3 units counts, so an obstacle behind something with
        // another tag is not seen.
        if (!Physics.Raycast(Transform.Position + Vector3.UnitY, Transform.Forward, out var hit, 3, gm.defaultLayer)
            || !hit.Collider.Owner.CompareTag(GameTags.Obs)) return false;
        System.Diagnostics.Debug.WriteLine("First");
        // Flips the part of the direction along the obstacle's right axis: (0.6, 0, 0.8) against
        // (1, 0, 0) becomes (-0.6, 0, 0.8).
        bounceDir = Reflect(bounceDir, hit.Transform.Right);
        if (myPlat != null && BallScript.Instance is { } ball)
        {
            // Adding the direction to the platform's position and converting back gives it in
            // platform space. If it still leads forward, the ball is shifted 0.25 towards the side
            // it will bounce to.
            var local = myPlat.InverseTransformPoint(myPlat.Position + bounceDir);
            if (local.Z > 0) ball.Transform.Position += myPlat.Right * (local.X >= 0 ? 0.25f : -0.25f);
        }
        return true;
    }

    private bool SideCheck(GCM gm, ref Vector3 bounceDir)
    {
        if (myPlat == null) return false;
        float a = MathX.DeltaAngle(myPlat.LocalEulerAngles.Y, Transform.LocalEulerAngles.Y);
        // Within 10 degrees of the platform's heading he counts as throwing straight, and the
        // front check is enough.
        if (MathF.Abs(a) <= 10f) return false;
        // The side he is turned to: platform yaw 0 and body yaw 30 give 30, so the ray goes right.
        var side = myPlat.Right * (a >= 0 ? 1f : -1f);
        if (!Physics.Raycast(Transform.Position + Vector3.UnitY, side, out var hit, 1, gm.defaultLayer)
            || !hit.Collider.Owner.CompareTag(GameTags.Obs)) return false;
        System.Diagnostics.Debug.WriteLine("Second");
        bounceDir = Reflect(bounceDir, hit.Transform.Right);
        return true;
    }

    /// <summary>A direction mirrored off a wall whose right axis is r.</summary>
    public static Vector3 Reflect(Vector3 d, Vector3 r) => d - 2 * Vector3.Dot(d, r) * r;
}
