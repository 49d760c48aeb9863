using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Bringing a lost run back after a watched revive video: the parts that are not the team-mate's own.</summary>
public static class ReviveFlow
{
    /// <summary>Defenders closer than this to the revive point are removed so the holder is not tackled at once.</summary>
    public const float ClearRadius = 100f;

    private static List<EnemyScript> Near => NearOf.Value;
    private static readonly SceneState<List<EnemyScript>> NearOf = new();

    /// <summary>
    /// Removes the defenders near <paramref name="at"/> and wakes the others. The near ones are
    /// collected first because removing one takes it out of the list being walked.
    /// </summary>
    public static void ClearDefenders(Vector3 at, List<EnemyScript> enemies)
    {
        Near.Clear();
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (Vector3.Distance(e.Transform.Position, at) < ClearRadius) Near.Add(e);
            else e.handler.enabled = true;
        }
        for (var i = 0; i < Near.Count; i++) Near[i].Die(false);
        Near.Clear();
    }

    /// <summary>
    /// Resumes play at the team-mate kept for revival: back on its feet where it last stood
    /// safely, ball in hand, with the defenders around it gone.
    /// </summary>
    public static void Revive(PlayerScript p)
    {
        var gcm = GCM.inst;
        if (gcm == null) return;
        // A finger that is still down must not carry on an old hold.
        gcm.holding = false;
        BallScript.Instance?.MakeParent(p);
        p.dead = false;
        p.puppet?.SetAlive(PuppetMode.Disabled);
        var standAt = p.lastStandingPos;
        p.Transform.SetPositionAndRotation(standAt, p.myPlat?.Rotation ?? p.Transform.Rotation);
        p.ConformParent();
        if (p.thisCollider != null) p.thisCollider.Enabled = true;
        p.handler.enabled = true;
        p.handler.isStopped = true;
        p.throwing = false;
        BallScript.Instance?.detector?.SetActive(false);
        p.rangeDet?.SetActive(false);
        // No new catch for the revived holder.
        p.catchOnce = true;
        p.anim?.SetBool("wave", false);
        p.anim?.Play("Idle", 0);
        p.anim?.ResetTrigger("catch");
        ClearDefenders(standAt, gcm.enemies);
        p.UpdateLightAngle();
        FX.inst?.PlayReviveFX(p.Transform.Position);
        p.Owner.SetActive(true);
        p.NotifyNextAllies();
        GCM.Playing = true;
        GCM.Over = false;
        if (p.cone is { ChildCount: > 0 } cone) cone.GetChild(0).Owner.SetActive(true);
        p.ResetConePos();
    }
}
