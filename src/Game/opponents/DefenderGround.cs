using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Settling new defenders on the ground, and clearing those that ended up on a rail.</summary>
public static class DefenderGround
{
    /// <summary>The box a team-mate is tackled by: body-high, a little deep for the lunge.</summary>
    public static readonly Vector3 TackleBoxSize = new(1f, 1f, 2.5f);
    public static readonly Vector3 TackleBoxCenter = new(0, 1f, 0);

    /// <summary>One frame on, drops the defender onto the track below and gives it its tackle box.</summary>
    public static IEnumerator CheckOnRail(EnemyScript enemy)
    {
        yield return null;
        if (enemy.IsDestroyed || enemy.Owner.IsDestroyed) yield break;
        var p = enemy.Transform.Position;
        if (Physics.Raycast(p + Vector3.UnitY * 50f, -Vector3.UnitY, out var hit, 100f, Mask)
            && hit.Collider.Owner.CompareTag(GameTags.Platform))
            enemy.Transform.Position = p with { Y = hit.Point.Y };
        if (enemy.GetComponent<BoxCollider>() != null) yield break;
        enemy.Owner.AddComponent(new BoxCollider { IsTrigger = true, Center = TackleBoxCenter, Size = TackleBoxSize });
    }

    /// <summary>Removes every defender that stands on a rail, or within half a unit of one sideways.</summary>
    public static void RemoveOnRails(List<EnemyScript> enemies, WavyStuff wavy)
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i >= enemies.Count) continue;
            var e = enemies[i];
            if (e.IsDestroyed || e.Owner.IsDestroyed) continue;
            var p = e.Transform.Position;
            if (wavy.MyStanding(p - 0.5f * Vector3.UnitX) == GameTags.Rail || wavy.MyStanding(p) == GameTags.Rail
                || wavy.MyStanding(p + 0.5f * Vector3.UnitX) == GameTags.Rail)
                e.Die(false);
        }
    }

    private static int Mask => GCM.inst is { defaultLayer: not 0 } gm ? gm.defaultLayer : Layers.GetMask("Default");
}
