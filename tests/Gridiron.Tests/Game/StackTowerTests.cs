/*
 * Checks the riders stacked on defenders: who gets a tower, what riders wear and what brings them
 * down. Tests of level building set the publisher's cohort through InCohort and load a level,
 * while the others put a tower by hand on a defender in DefenderFixture's field. A rider's once
 * flag shows that its fall has begun, its parent whether it is still attached to its base, and
 * IsLimp on its puppet that it has gone limp. A ball hit or a fever burst detaches the riders; in
 * the cohort, a tackle by the base makes them slide down while still attached.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using static Gridiron.Tests.Game.DefenderFixture;

namespace Gridiron.Tests.Game;

public sealed class StackTowerTests
{
    /// <summary>
    /// Swaps the static publisher for one with the given cohort and puts the old one back even when
    /// an assertion in body throws. Scenes must be loaded inside body to see the cohort. A body
    /// with nothing to report returns 0.
    /// </summary>
    private static T InCohort<T>(string? cohort, Func<T> body)
    {
        var publisher = Platform.Publisher;
        try
        {
            Platform.Publisher = new NullPublisher { Cohort = cohort };
            return body();
        }
        finally { Platform.Publisher = publisher; }
    }

    /// <summary>A tower of n riders on e, as the level builds one.</summary>
    private static List<StackEnemy> Tower(EnemyScript e, int n)
    {
        // Counting starts at 1 so the first rider stands one RiderStep above the base. Index 0 of
        // the list is therefore the bottom rider, which the tests below rely on.
        for (var i = 1; i <= n; i++)
        {
            var obj = KeeperArt.Rider.Instantiate(e.Transform.Position + Vector3.UnitY * (KeeperArt.RiderStep * i), e.Transform.Rotation, e.Transform);
            var rider = obj.GetComponent<StackEnemy>()!;
            rider.Set(e);
            e.stackEnemies.Add(rider);
        }
        return e.stackEnemies;
    }

    /// <summary>
    /// The lower-case row expects no towers: the cohort name must match in case too.
    /// </summary>
    [Theory]
    [InlineData("StackedEnemy", 3)]
    [InlineData("StackedEnemy", 8)]
    [InlineData(null, 3)]
    [InlineData("stackedenemy", 3)]
    public void Only_the_cohort_puts_towers_on_four_to_seven_defenders_off_the_rails(string? cohort, int seed)
    {
        InCohort(cohort, () =>
        {
            var scene = FieldFixture.Load(6, seed, 3);
            var enemies = GCM.inst!.enemies;
            var stacked = enemies.FindAll(e => e.stackEnemies.Count > 0);
            var riders = new List<StackEnemy>();
            scene.FindAll(riders);
            if (cohort != "StackedEnemy")
            {
                Assert.Empty(riders);
                scene.Dispose();
                return 0;
            }
            int eligible = enemies.Count(e => !e.onRailPlatform);
            // The range shrinks when few defenders are off the rails: with 3 eligible exactly 3
            // must be stacked, with 5 it is 4 or 5.
            Assert.InRange(stacked.Count, Math.Min(4, eligible), Math.Min(7, eligible));
            foreach (var e in stacked)
            {
                Assert.False(e.onRailPlatform);
                Assert.InRange(e.stackEnemies.Count, 1, 3);
                for (var i = 0; i < e.stackEnemies.Count; i++)
                {
                    var r = e.stackEnemies[i];
                    Assert.Same(e.Transform, r.Transform.Parent);
                    Assert.Same(e, r.enemyScript);
                    Assert.Equal(KeeperArt.RiderStep * (i + 1), r.Transform.LocalPosition.Y, 2);
                }
            }
            // The scene holds no riders beyond those listed by some base, so none was left loose.
            Assert.Equal(riders.Count, stacked.Sum(e => e.stackEnemies.Count));
            scene.Dispose();
            return 0;
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(SkinArt.BananaSkin)]
    public void Riders_wear_what_their_base_wears(int skin)
    {
        InCohort("StackedEnemy", () =>
        {
            var scene = FieldFixture.Load(6, 3, 5, skin);
            var stacked = GCM.inst!.enemies.FindAll(e => e.stackEnemies.Count > 0);
            // Without this the loop below would pass on an empty list and prove nothing.
            Assert.NotEmpty(stacked);
            foreach (var e in stacked)
                Assert.All(e.stackEnemies, r => Assert.Same(e.smr!.Mesh, r.smr!.Mesh));
            scene.Dispose();
            return 0;
        });
    }

    [Fact]
    public void A_ball_touching_the_top_rider_knocks_off_the_whole_tower_and_pays_once()
    {
        using var f = Field();
        var e = Frozen(f, new Vector3(0, 0, 100), false);
        var tower = Tower(e, 3);
        f.Step();
        int earned = f.Gm.earned;
        var top = tower[2].Transform.Position;

        // Ten units above the top rider is out of reach, so this step shows that a thrown ball
        // alone triggers nothing; one unit above is a touch.
        PutBall(f, top + Vector3.UnitY * 10, BallState.Thrown);
        f.Ball.dir = Vector3.UnitZ;
        f.Step();
        Assert.All(tower, r => Assert.False(r.once));
        f.Ball.Transform.Position = top + Vector3.UnitY;
        f.Step();
        Assert.All(tower, r => Assert.True(r.once));
        Assert.All(tower, r => Assert.Null(r.Transform.Parent));
        Assert.All(tower, r => Assert.True(r.puppet!.IsLimp));
        // Five coins for the whole tower, not five for each of the three riders, and the base
        // itself is left standing.
        Assert.Equal(earned + 5, f.Gm.earned);
        Assert.False(e.tackled);

        // A second touch of a rider already down does nothing more.
        f.Ball.Transform.Position = tower[0].Transform.Position + Vector3.UnitY * 20;
        f.Step();
        f.Ball.Transform.Position = tower[0].Transform.Position + Vector3.UnitY;
        f.Step();
        Assert.Equal(earned + 5, f.Gm.earned);
        // Fallen riders are removed in the end; 250 steps are enough for all three to be
        // destroyed.
        f.Step(250);
        Assert.All(tower, r => Assert.True(r.Owner.IsDestroyed));
    }

    [Fact]
    public void Only_the_ball_knocks_a_rider_off()
    {
        using var f = Field();
        var e = Frozen(f, new Vector3(0, 0, 100), false);
        var tower = Tower(e, 1);
        f.Step();
        var stranger = Scene.Current!.CreateObject("Stranger");
        // A trigger with a kinematic body, placed where the ball would touch the rider, so an
        // overlap alone must not be enough.
        stranger.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.5f });
        stranger.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        stranger.Transform.Position = tower[0].Transform.Position + Vector3.UnitY;
        f.Step(2);
        Assert.False(tower[0].once);
        Assert.Same(e.Transform, tower[0].Transform.Parent);
    }

    [Fact]
    public void The_bottom_rider_is_pushed_three_times_as_far_as_those_above()
    {
        using var f = Field();
        var e = Frozen(f, new Vector3(0, 0, 100), false);
        var tower = Tower(e, 3);
        f.Step();
        // The ball is at z 98 and the riders at z 100, so a push away from it must have a positive
        // Z.
        PutBall(f, new Vector3(0, 3, 98), BallState.Thrown);
        f.Ball.dir = Vector3.UnitZ;
        var from = tower.ConvertAll(r => r.Transform.Position);
        // Each rider is hit directly, so the distances do not depend on which one a moving ball
        // reaches first.
        foreach (var r in tower) r.HitByBall();
        f.Step(32);
        var moved = tower.ConvertAll(r => r.Transform.Position - from[tower.IndexOf(r)]);
        // Height stays the same over these 32 steps, so the lengths below are measured on the
        // ground plane only: if the bottom rider moves 3 units, the two above must move 1 each.
        Assert.All(moved, m => Assert.Equal(0f, m.Y, 3));
        float bottom = new Vector2(moved[0].X, moved[0].Z).Length();
        Assert.True(bottom > 1f, $"bottom rider moved {bottom}");
        Assert.True(moved[0].Z > 0, "pushed away from the ball");
        Assert.Equal(bottom / 3f, new Vector2(moved[1].X, moved[1].Z).Length(), 3);
        Assert.Equal(bottom / 3f, new Vector2(moved[2].X, moved[2].Z).Length(), 3);
    }

    [Theory]
    [InlineData("StackedEnemy", true)]
    [InlineData(null, false)]
    public void In_the_cohort_the_riders_slide_down_with_their_tackling_base(string? cohort, bool drop)
    {
        InCohort(cohort, () =>
        {
            using var f = Field();
            PutBall(f, new Vector3(0, 1, 100), BallState.Held);
            // Five units from the held ball is near enough for the defender to tackle in the first
            // step.
            var e = Frozen(f, new Vector3(0, 0, 105));
            var tower = Tower(e, 2);
            f.Step();
            Assert.True(e.tackled);
            Assert.All(tower, r => Assert.Equal(drop, r.once));
            float lowest = float.MaxValue;
            // Follows the upper rider until it goes limp, for at most 90 steps, and keeps its
            // lowest height relative to the base. Outside the cohort it never goes limp, so all 90
            // steps run.
            for (var i = 0; i < 90 && !tower[1].puppet!.IsLimp; i++)
            {
                f.Step();
                lowest = MathF.Min(lowest, tower[1].Transform.LocalPosition.Y);
            }
            if (!drop)
            {
                Assert.False(tower[1].puppet!.IsLimp);
                return 0;
            }
            Assert.Equal(StackEnemy.DropHeight, lowest, 3);
            Assert.All(tower, r => Assert.True(r.puppet!.IsLimp));
            // Unlike after a ball hit, the riders stay children of the base.
            Assert.All(tower, r => Assert.Same(e.Transform, r.Transform.Parent));
            return 0;
        });
    }

    [Fact]
    public void A_fever_burst_knocks_the_riders_off_without_the_hit_reward()
    {
        using var f = Field();
        // Set before the step, so that contact with the carrier 1.5 units away kills the defender
        // where it would otherwise be a tackle.
        RageRunScript.Instance!.onRage = true;
        PutBall(f, new Vector3(0, 1, 100), BallState.Held);
        var e = Frozen(f, new Vector3(1.5f, 0, 100));
        var tower = Tower(e, 2);
        int earned = f.Gm.earned;
        f.Step();
        Assert.True(e.dead);
        Assert.All(tower, r => Assert.True(r.once));
        Assert.All(tower, r => Assert.Null(r.Transform.Parent));
        // One coin in all; the five paid for a ball hit on a tower must not be added.
        Assert.Equal(earned + 1, f.Gm.earned);
    }
}
