using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed partial class PlayerScript
{
    /// <summary>The throw: animation, an obstacle check in front and to the side, then the release.</summary>
    public IEnumerator Throw()
    {
        var gm = GCM.inst!;
        if (!gm.canThrow || anim == null) yield break;
        lastStandingPos = Transform.Position;
        ready = false;
        rangeDet?.SetActive(false);
        throwing = true;
        anim.SetTrigger("throw2");
        anim.speed = 1;

        while (!anim.GetCurrentAnimatorStateInfo(2).IsName("Throw"))
        {
            KeepPace(gm);
            if (GCM.Over) { throwing = false; yield break; }
            yield return null;
        }

        if (thisCollider != null) thisCollider.Enabled = false;
        bool bounce = false;
        var bounceDir = Transform.Forward;
        while (anim.GetCurrentAnimatorStateInfo(2).normalizedTime < 0.5f)
        {
            KeepPace(gm);
            if (GCM.Over) { throwing = false; yield break; }
            float nt = anim.GetCurrentAnimatorStateInfo(2).normalizedTime;
            if (nt <= 0.44f) { yield return null; continue; }
            if (FrontCheck(gm, ref bounceDir)) { bounce = true; break; }
            if (SideCheck(gm, ref bounceDir)) { bounce = true; break; }
            yield return null;
        }

        BallScript.Instance?.Throw(bounce, bounceDir);
        if (!GCM.BonusStage) StartRoutine(WaitAndDisable());
        throwing = false;
    }

    // The thrower keeps its stride while the carrier's run decays after the lift.
    private void KeepPace(GCM gm)
    {
        if (gm.speed > gm.varSpeed) Transform.Position += Transform.Forward * (gm.speed - gm.varSpeed - 0.25f);
    }

    private bool FrontCheck(GCM gm, ref Vector3 bounceDir)
    {
        if (!Physics.Raycast(Transform.Position + Vector3.UnitY, Transform.Forward, out var hit, 3, gm.defaultLayer)
            || !hit.Collider.Owner.CompareTag(GameTags.Obs)) return false;
        System.Diagnostics.Debug.WriteLine("First");
        bounceDir = Reflect(bounceDir, hit.Transform.Right);
        if (myPlat != null && BallScript.Instance is { } ball)
        {
            var local = myPlat.InverseTransformPoint(myPlat.Position + bounceDir);
            if (local.Z > 0) ball.Transform.Position += myPlat.Right * (local.X >= 0 ? 0.25f : -0.25f);
        }
        return true;
    }

    private bool SideCheck(GCM gm, ref Vector3 bounceDir)
    {
        if (myPlat == null) return false;
        float a = MathX.DeltaAngle(myPlat.LocalEulerAngles.Y, Transform.LocalEulerAngles.Y);
        if (MathF.Abs(a) <= 10f) return false;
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
