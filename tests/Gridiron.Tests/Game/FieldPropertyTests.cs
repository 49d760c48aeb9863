/*
 * Builds levels 0 to 200 with three seeds each and checks rules that must hold for every layout,
 * not one known result. For each of the 603 scenes it tests that geometry is finite, that active
 * team-mates stand on ground in running order, and that the bonus stage joins the end of the last
 * track. Failure messages carry level and seed, so a broken layout can be loaded again by itself.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class FieldPropertyTests
{
    [Fact]
    public void Every_level_builds_a_standing_chain_ending_at_the_bonus_stage()
    {
        for (var level = 0; level <= 200; level++)
        for (var seed = 0; seed < 3; seed++)
        {
            // Gives each pair its own seed: level 2 with seed 1 loads 15839.
            var scene = FieldFixture.Load(level, level * 7919 + seed, frames: 2);
            string at = $"level {level} seed {seed}";
            var gm = GCM.inst!;
            var segs = FieldFixture.Segments(scene);
            Assert.Equal(level == 0 ? 1 : 2, segs.Count);
            foreach (var s in segs)
            {
                Assert.True(s.mainPoints.TrueForAll(FieldFixture.Finite), at);
                Assert.True(Array.TrueForAll(s.mesh!.Vertices, FieldFixture.Finite), at);
            }

            // The last active mate. Inactive ones are skipped and do not move it, and a mate may
            // stand up to one unit behind his predecessor.
            Transform? prev = null;
            foreach (var body in gm.players)
            {
                var p = body.Position;
                Assert.True(FieldFixture.Finite(p), at);
                if (!body.Owner.ActiveInHierarchy) continue;
                Assert.True(OnSurface(body, segs), $"{at}: {body.Owner.GetComponent<PlayerScript>()?.creator?.Name} mate at {p} is off the ground");
                Assert.True(WavyStuff.Instance!.MyStanding(p) is "Platform" or "Rail", $"{at}: no track under the mate at {p}");
                if (prev != null) Assert.True(p.Z >= prev.Position.Z - 1f, $"{at}: chain out of order at {p}");
                prev = body;
            }
            // The first man plus at least two per track: 3 on level 0, 5 on the others.
            Assert.True(gm.players.Count >= 1 + 2 * segs.Count, at);

            var stage = BonusScript.Instance!;
            var last = segs[^1];
            // The track's last main point in world space. The stage must match its height and not
            // begin before it, and the targets must lie more than 40 beyond it.
            var lastEnd = last.Transform.TransformPoint(last.mainPoints[^1]);
            Assert.Equal(lastEnd.Y, stage.Transform.Position.Y, 1e-3f);
            Assert.True(stage.Transform.Position.Z >= lastEnd.Z - 0.01f, at);
            Assert.True(stage.targets.TrueForAll(t => t.Transform.Position.Z > lastEnd.Z + 40), at);
            scene.Dispose();
        }
    }

    // On the start disc, on its own strip, or on the rail above it.
    private static bool OnSurface(Transform body, List<WavyCreator> segs)
    {
        var p = body.Position;
        var creator = body.Owner.GetComponent<PlayerScript>()?.creator;
        // Someone without a creator belongs to no track, so he must be on the start disc around
        // the world origin at height 0.
        if (creator is null)
            return new Vector2(p.X, p.Z).Length() <= FieldTemplates.StartRadius && MathF.Abs(p.Y) < 1e-3f;
        var local = creator.Transform.InverseTransformPoint(p);
        // The last team-mate of a level stands just past the track's end, on the stage's run-in.
        if (creator.final && local.Z > creator.length)
        {
            var stage = BonusScript.Instance!.Transform;
            var onStage = stage.InverseTransformPoint(p);
            return onStage.Z >= 0 && MathF.Abs(onStage.X) <= FieldTemplates.StageHalfWidth && MathF.Abs(onStage.Y) < 1e-2f;
        }
        // Outside the strip's sides or ends fails at once. Within them, either the track's height
        // at that spot or the rail's height will do, each to within 0.01.
        if (MathF.Abs(local.X) > creator.halfWidth || local.Z < 0 || local.Z > creator.length) return false;
        if (MathF.Abs(p.Y - creator.WorldHeightAt(local.X, local.Z)) < 1e-2f) return true;
        return creator.rail is { } rail && MathF.Abs(p.Y - rail.Position.Y) < 1e-2f;
    }
}
