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
        return Vector3.Distance(ball, Transform.Position) > mxDst && ball.Z < Transform.Position.Z;
    }

    /// <summary>Runs to the catch point, then catches, or dives and lets the ball fly on.</summary>
    public IEnumerator Catch(Vector3 _point)
    {
        var gm = GCM.inst!;
        var ball = BallScript.Instance!;
        point = _point with { Y = Transform.Position.Y };
        if (catchOnce) yield break;
        gm.reviveReady = this;
        catchOnce = true;
        Wave(false);
        const int catchLerpDst = 10;
        bool shortRange = Vector3.Distance(point, ball.Transform.Position) < mxDst;
        rangeDet?.SetActive(false);

        while (WhileRun())
        {
            if (GCM.Over) yield break;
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
                if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathX.Nlerp(Transform.Rotation, MathX.LookRotation(to, Vector3.UnitY), 0.25f);
                anim?.SetFloat("speed", 0);
            }
            yield return null;
        }

        float dist = Vector3.Distance(Transform.Position, point);
        float dy = ball.Transform.Position.Y - Transform.Position.Y;
        bool ground = Physics.Raycast(point + Vector3.UnitY, -Vector3.UnitY, out _, 10, gm.defaultLayer);
        bool rage = RageRunScript.Instance is { onRage: true };
        yDiffMax = rage ? 9 : 7;
        float reach = shortRange ? 3.5f : 2.5f;
        bool dive = dy > yDiffMax || (dist > 1 && !ground) || dist > reach;

        if (!dive)
        {
            rangeDet?.SetActive(true);
            // Ramps pop up only on wavy tracks.
            if (WavyStuff.Instance != null) FrontDetector.Attach(this);
            gm.securedCurrent = this;
            if (rage) runScript?.Initiate();
            ball.secured = true;
            anim?.SetFloat("catchMult", 1.7f);
            float dy2 = ball.Transform.Position.Y - Transform.Position.Y;
            catchType = dy2 > 3.5f ? 0 : 1;
            if (overrideController != null && catchClips.Length > 1) overrideController["Catch3"] = catchClips[catchType == 0 ? 0 : 1];
            anim?.SetTrigger("catch");

            if (!shortRange)
                while (Vector3.Distance(Transform.Position, ball.Transform.Position) > catchLerpDst) yield return null;

            ball.MakeKinematic();
            var s = ball.Transform.Position;
            var handPos = hand ?? Transform;
            if (GCM.Android)
            {
                float handDst = 0;
                for (var counter = 0; counter <= 10; counter++)
                {
                    handDst += GameTime.SmoothDeltaTime * 4;
                    ball.inAir = false;
                    ball.Transform.Position = s + (handPos.Position - s) * Math.Clamp(handDst, 0f, 1f);
                    if (handDst >= 0.95f) break;
                    yield return null;
                }
                ball.Transform.Position = handPos.Position;
            }
            else
            {
                for (var k = 1; k <= catchLerpDst; k++)
                {
                    ball.inAir = false;
                    ball.Transform.Position = s + (handPos.Position - s) * (k / (float)catchLerpDst);
                    yield return null;
                }
            }
            Grab();
            CatchEffect();
            yield break;
        }

        handler.isStopped = true;
        PlayTally.Dives++;
        var plat = gm.lastOrCurrent?.myPlat ?? myPlat ?? Transform;
        float side = plat.InverseTransformPoint(point).X - plat.InverseTransformPoint(Transform.Position).X;
        float sigma = side >= 0 ? 1 : -1;
        var moveDir = sigma * plat.Right + 0.1f * plat.Forward;
        float diveAug = MathF.Min(dist / 20f, 0.28f);
        float diveHeight = Math.Clamp(ball.Transform.Position.Y - 1.2f, 0.5f, 2.8f);
        anim?.SetFloat("catchMult", 1.5f);
        if (overrideController != null && catchClips.Length > 4)
            overrideController["Catch3"] = dy > yDiffMax && dist < 4 ? catchClips[4] : sigma < 0 ? catchClips[3] : catchClips[2];
        anim?.SetTrigger("catch");
        bool once = false;
        handler.enabled = false;
        ball.Raycast(ball.Transform.Forward);

        if (anim != null)
        {
            while (!anim.GetCurrentAnimatorStateInfo(1).IsName("Catch")) yield return null;
            var body = Transform.ChildCount > 2 ? Transform.GetChild(2) : null;
            while (anim.GetCurrentAnimatorStateInfo(1).IsName("Catch") && anim.GetCurrentAnimatorStateInfo(1).normalizedTime < 0.999f)
            {
                float t = Math.Clamp(anim.GetCurrentAnimatorStateInfo(1).normalizedTime * 1.428f, 0f, 1f);
                Transform.Position += moveDir * diveAug;
                if (body != null) body.LocalPosition = body.LocalPosition with { Y = gm.diveCurveY.Evaluate(t) * diveHeight };
                if (!once)
                {
                    once = true;
                    var handAt = (hand ?? Transform).Position;
                    BallNearMiss.Instance?.RewardEffect("Skip\n+5", (ball.Transform.Position + handAt) * 0.5f);
                }
                yield return null;
            }
        }
        dead = true;
        puppet?.Kill();
        StartRoutine(WaitAndDisable());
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
        handler.isStopped = true;
        UpdateLightAngle();
        FX.inst?.PlayCatch();
    }

    public void CatchEffect()
    {
        if (BallScript.Instance?.particles is { ChildCount: > 0 } fx)
        {
            var burst = fx.GetChild(0).Owner;
            burst.SetActive(false);
            burst.SetActive(true);
        }
        if (CanvasScript.inst is { IsActiveAndEnabled: true } canvas) canvas.StartRoutine(canvas.PlayWord());
        if (Transform.ChildCount > 5) Transform.GetChild(5).Owner.SetActive(true);
        Haptics.inst?.SuccessHaptic(false);
    }

    /// <summary>Turns from facing the thrower to facing along the carrier.</summary>
    public IEnumerator TurnAround()
    {
        for (var i = 0; i < 10; i++)
        {
            Transform.LocalRotation = MathX.Nlerp(Transform.LocalRotation, Quaternion.Identity, 0.3f);
            yield return null;
        }
        ready = true;
        yield return new WaitFrames(4);
        if (catchType == 0 && Transform.ChildCount > 4) Transform.GetChild(4).Owner.SetActive(true);
    }
}
