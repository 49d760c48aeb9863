using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// A level with its ball held in the air over the middle of the first track and every defender in
/// reach chasing it at once: nobody to tackle, so the chase runs as long as the harness wants.
/// </summary>
public static class ChaseField
{
    public static GCM Load(int seed, int level, bool noDefenders = false)
    {
        EngineLoop.Reset(seed);
        GCM.cl = level;
        Scenes.LoadNow(GameScenes.Main);
        for (var i = 0; i < 10; i++) EngineLoop.Step();
        var gm = GCM.inst!;
        var ball = BallScript.Instance!;
        var seg = Scene.Current!.FindFirst<WavyCreator>()!;
        GCM.Playing = true;
        ball.Transform.SetParent(null, true);
        ball.Transform.Position = seg.SurfacePoint(0, seg.length * 0.5f) + Vector3.UnitY;
        gm.current = null;
        ball.MakeKinematic();
        var g = ball.NullYPos;
        for (var k = gm.enemies.Count - 1; k >= 0; k--)
        {
            var e = gm.enemies[k];
            e.jumping = false;
            if (noDefenders) e.Die(false);
            else if (Vector3.Distance(e.Transform.Position, g) < 95f) e.chasing = true;
        }
        return gm;
    }
}
