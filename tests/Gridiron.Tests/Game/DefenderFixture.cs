using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Tests.Game;

/// <summary>
/// Defenders on the flat test field: spawned as the director spawns them, and frozen in place
/// when a rule must be shown at an exact distance. The ball can be put anywhere held, thrown
/// or loose.
/// </summary>
public static class DefenderFixture
{
    /// <summary>
    /// The flat field with two team-mates 40 apart. The start platform is taken away: it overlaps
    /// the strip unlinked, and a ball over it would be out of every defender's reach.
    /// </summary>
    internal static PassField Field(int level = 5)
    {
        var f = PassField.Flat(level, new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        Scene.Current!.FindByName("InitialCylinder")?.SetActive(false);
        f.Gm.BuildNavMesh();
        return f;
    }

    internal static EnemyScript Spawn(PassField f, Vector3 at, Transform? plat = null)
    {
        var obj = OpponentArt.Defender.Instantiate(at, MathX.Euler(0, 180, 0));
        var e = obj.GetComponent<EnemyScript>()!;
        e.Set(plat ?? f.Platform!);
        e.StartRoutine(DefenderGround.CheckOnRail(e));
        return e;
    }

    /// <summary>Spawns, lets the defender settle, then holds it still: awake but not moving.</summary>
    internal static EnemyScript Frozen(PassField f, Vector3 at, bool chasing = true)
    {
        var e = Spawn(f, at);
        // Blind while it settles, so it cannot act before the test places it.
        e.startChasingDst = 0;
        f.Step(2);
        e.startChasingDst = 60;
        e.handler.enabled = false;
        e.Transform.Position = at;
        e.chasing = chasing;
        return e;
    }

    public enum BallState { Held, Thrown, Loose }

    /// <summary>The ball out of the hand at pos; held keeps a holder, the others leave nobody holding.</summary>
    internal static void PutBall(PassField f, Vector3 pos, BallState state)
    {
        var ball = f.Ball;
        ball.Transform.SetParent(null, true);
        ball.Transform.Position = pos;
        if (state != BallState.Held) f.Gm.current = null;
        var rb = ball.rb!;
        rb.IsKinematic = state != BallState.Loose;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
    }
}
