using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Bringing a lost run back after a watched revive video: the parts that are not the team-mate's own.</summary>
public static class ReviveFlow
{
    /// <summary>Defenders closer than this to the revive point are removed so the holder is not tackled at once.</summary>
    public const float ClearRadius = 100f;

    private static readonly List<EnemyScript> Near = new();
    private static readonly Action<EnemyScript> RemoveDefault = RemoveDefender;
    private static readonly Action<EnemyScript> WakeDefault = e => e.handler.enabled = true;

    /// <summary>How a defender leaves and how a far one resumes; the defenders' code plugs in its own.</summary>
    public static Action<EnemyScript> Remove { get; set; } = RemoveDefault;
    public static Action<EnemyScript> Wake { get; set; } = WakeDefault;

    static ReviveFlow() => Scenes.RegisterStaticReset(() => Near.Clear());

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
            else Wake(e);
        }
        for (var i = 0; i < Near.Count; i++) Remove(Near[i]);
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

    private static void RemoveDefender(EnemyScript e)
    {
        e.Die(false);
    }
}
