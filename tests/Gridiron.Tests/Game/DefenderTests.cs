/*
 * Checks the defenders' rules one at a time: waking, tackling, kicking, diving, being dropped and
 * dying. Most tests open the flat field, put the ball at a chosen spot, place a defender at a
 * measured distance with Frozen, and take a single step so that one decision is seen. Frozen
 * itself steps the game twice, so the ball is usually placed first. Publisher, scene and game
 * flags are static, and tests that change the publisher restore or reset it in a finally block.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using static Gridiron.Tests.Game.DefenderFixture;

namespace Gridiron.Tests.Game;

public sealed class DefenderTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 1)]
    [InlineData(12, 2)]
    [InlineData(17, 3)]
    [InlineData(27, 5)]
    public void Defenders_and_their_riders_wear_the_zone_look(int level, int zone)
    {
        // The cohort must be set before the field loads, because the riders this test needs come
        // with it.
        Platform.Publisher = new NullPublisher { Cohort = "StackedEnemy" };
        FieldFixture.Load(level, seed: 3, frames: 3);
        try
        {
            Assert.Equal(zone, GeneralUIScript.Instance!.currentZone);
            var look = SkinArt.EnemyZoneLooks[zone];
            var wearers = new List<MeshRenderer>();
            foreach (var e in GCM.inst!.enemies)
            {
                wearers.Add(e.smr!);
                wearers.AddRange(e.stackEnemies.Select(r => r.smr!));
            }
            // More wearers than defenders proves at least one rider, without which the checks
            // below would say nothing about riders.
            Assert.True(wearers.Count > GCM.inst.enemies.Count, "no rider to look at");
            Assert.All(wearers, smr => Assert.Equal(look.Build, smr.Transform.Parent!.LocalScale));
            Assert.All(wearers, smr => Assert.True(Head(smr).Colors.Contains(look.SkinTone)));
        }
        finally
        {
            Platform.Publisher = new NullPublisher();
            Scenes.Unload();
        }
    }

    /// <summary>
    /// The torso and the head are both children of the hips, so the search goes up one level and
    /// then through the siblings.
    /// </summary>
    private static MeshData Head(MeshRenderer torso)
    {
        var hips = torso.Transform.Parent!;
        for (var i = 0; i < hips.ChildCount; i++)
            if (hips.GetChild(i).Owner.Name == "Head") return hips.GetChild(i).Owner.GetComponent<MeshRenderer>()!.Mesh!;
        throw new InvalidOperationException("no head");
    }

    /// <summary>
    /// The difference is taken the short way round and must be strictly under 30: 350 and 19 differ
    /// by 331, which is 29 across zero.
    /// </summary>
    [Theory]
    [InlineData(29f, 0f, true)]
    [InlineData(30f, 0f, false)]
    [InlineData(0f, 30f, false)]
    [InlineData(350f, 19f, true)]   // 29 the short way round
    [InlineData(10f, 340f, false)]  // 30 the short way round
    [InlineData(180f, 0f, false)]
    public void Wakes_only_for_a_holder_on_a_platform_turned_under_30_degrees(float own, float holder, bool wakes)
    {
        Assert.Equal(wakes, EnemyScript.FacesAlike(own, holder));
    }

    [Theory]
    [InlineData(29f, true)]
    [InlineData(30f, false)]
    public void A_defender_on_a_turned_platform_wakes_by_the_turn(float yaw, bool wakes)
    {
        using var f = Field();
        var plat = Scene.Current!.CreateObject("Turned").Transform;
        plat.Rotation = MathX.Euler(0, yaw, 0);
        var e = Spawn(f, new Vector3(3, 0, 20), plat);
        f.Step(5);
        Assert.Equal(wakes, e.chasing);
        // The holder's own platform always wakes, whatever its turn.
        var same = Spawn(f, new Vector3(-3, 0, 20));
        f.Step(3);
        Assert.True(same.chasing);
    }

    /// <summary>
    /// At first the ball is near the holder at the start, too far from z 75. Moving it to z 20
    /// leaves 55, inside the limit.
    /// </summary>
    [Fact]
    public void A_waiting_defender_stays_put_until_the_ball_comes_within_60()
    {
        using var f = Field();
        var far = Spawn(f, new Vector3(0, 0, 75));
        f.Step(5);
        Assert.False(far.chasing);
        Assert.Equal(75f, far.Transform.Position.Z, 3);
        PutBall(f, new Vector3(0, 1, 20), BallState.Held);
        f.Step(2);
        Assert.True(far.chasing);
    }

    /// <summary>
    /// The limit is strict and ignores height: with the ball 1 above the ground, 6.99 along the
    /// field would otherwise come to about 7.06 and miss.
    /// </summary>
    [Theory]
    [InlineData(7f, false)]
    [InlineData(6.99f, true)]
    public void Tackles_only_inside_7(float d, bool tackles)
    {
        using var f = Field();
        PutBall(f, new Vector3(0, 1, 100), BallState.Held);
        var e = Frozen(f, new Vector3(0, 0, 100 + d));
        f.Step();
        Assert.Equal(tackles, e.tackled);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void On_a_rail_stretch_only_a_defender_level_with_the_holder_tackles(float lower, bool tackles)
    {
        using var f = Field();
        // A rail under the director's probe ahead of the holder; the defender stands beside it.
        var rail = Scene.Current!.CreateObject("Rail");
        rail.Tag = GameTags.Rail;
        rail.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 20), Center = new Vector3(0, -0.099f, 20) });
        var holder = f.Mate(0);
        var g = f.Ball.NullYPos;
        // It starts without chasing, so the first step can register the rail before the defender
        // is able to act.
        var e = Frozen(f, new Vector3(g.X + 5, 0, g.Z), false);
        f.Step();
        // The holder's height is read only after that step, and the defender is set level with it
        // or 0.01 below, which is already too low.
        e.Transform.Position = e.Transform.Position with { Y = holder.Transform.Position.Y - lower };
        e.chasing = true;
        f.Step();
        Assert.True(WavyStuff.Instance!.onRail);
        Assert.Equal(tackles, e.tackled);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(1.99f, true)]
    public void Kicks_a_loose_ball_only_inside_2_and_loses_the_run(float d, bool kicks)
    {
        using var f = Field();
        PutBall(f, new Vector3(0, 0.5f, 100), BallState.Loose);
        // The distance is measured from the ball's flattened position, so its height of 0.5
        // doesn't count towards the 2.
        var g = f.Ball.NullYPos;
        var e = Frozen(f, g + new Vector3(0, 0, d));
        f.Step();
        Assert.Equal(kicks, e.tackled);
        Assert.Equal(kicks, f.Ball.lockedIn);
        Assert.Equal(kicks, GCM.Over);
    }

    /// <summary>
    /// The defender is first shown chasing the loose ball, so that standing still later can be put
    /// down to the lock alone. Setting lockedIn by hand plays the part of another defender's kick.
    /// </summary>
    [Fact]
    public void While_one_defender_kicks_the_loose_ball_the_others_stand()
    {
        using var f = Field();
        PutBall(f, new Vector3(0, 0.5f, 100), BallState.Loose);
        var other = Frozen(f, new Vector3(4, 0, 110));
        other.handler.enabled = true;
        f.Step(15);
        Assert.True(other.handler.enabled);
        Assert.True(Vector3.Distance(other.Transform.Position, new Vector3(4, 0, 110)) > 0.05f, "chases the loose ball");

        f.Ball.lockedIn = true;
        f.Step();
        // The position is taken one step after the lock, once the defender has had its turn to
        // react.
        var at = other.Transform.Position;
        f.Step(3);
        Assert.False(other.handler.enabled);
        Assert.False(other.tackled);
        Assert.Equal(at, other.Transform.Position);
    }

    /// <summary>
    /// The limit lies between 99 and 101 behind the ball. A dropped defender leaves the list and is
    /// destroyed without turning into a ragdoll, and one that never started chasing stays however
    /// far back it is.
    /// </summary>
    [Theory]
    [InlineData(true, 101f, true)]
    [InlineData(true, 99f, false)]
    [InlineData(false, 101f, false)]
    public void A_chasing_defender_far_behind_the_ball_is_dropped_a_waiting_one_never(bool chasing, float behind, bool dropped)
    {
        using var f = Field();
        PutBall(f, new Vector3(0, 1, 150), BallState.Thrown);
        var g = f.Ball.NullYPos;
        var e = Frozen(f, new Vector3(0, 0, g.Z - behind), chasing);
        f.Step(2);
        Assert.Equal(dropped, e.Owner.IsDestroyed);
        Assert.Equal(!dropped, f.Gm.enemies.Contains(e));
        Assert.False(e.puppet!.IsLimp);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_jumper_dives_at_a_thrown_ball_unless_it_carries_riders(bool riders, bool dives)
    {
        using var f = Field();
        PutBall(f, new Vector3(0, 2, 100), BallState.Thrown);
        f.Ball.dir = Vector3.UnitZ;
        var e = Frozen(f, new Vector3(3, 0, 110));
        // One rider is enough to rule out the dive; the defender then goes on chasing.
        if (riders) e.stackEnemies.Add(Scene.Current!.CreateObject("Rider", e.Transform).AddComponent<StackEnemy>());
        e.jumping = true;
        f.Step();
        Assert.False(e.jumping);
        Assert.Equal(dives, e.tackled);
        if (!dives)
        {
            Assert.True(e.chasing);
            return;
        }
        // Off the ground while the dive clip plays, then down as a ragdoll.
        float top = 0;
        // The peak is tracked on each step because the defender is down again by the time it is
        // dead, and 40 steps bound the wait.
        for (var i = 0; i < 40 && !e.dead; i++)
        {
            f.Step();
            top = MathF.Max(top, e.Transform.Position.Y);
        }
        Assert.True(top > 0.5f, $"dive peaked at {top}");
        Assert.True(e.Transform.Position.X < 2.5f, $"dived across towards the ball's line, ended at x {e.Transform.Position.X}");
        Assert.True(e.dead);
        Assert.True(e.puppet!.IsLimp);
    }

    /// <summary>
    /// A small offset to either side gives clip 2; beyond that the sign decides, 1 for positive and
    /// 0 for negative.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 2)]
    [InlineData(-1.9f, 2)]
    [InlineData(2.5f, 1)]
    [InlineData(-2.5f, 0)]
    public void The_dive_clip_follows_the_side_of_the_line(float offset, int kind) => Assert.Equal(kind, EnemyScript.DiveKind(offset));

    /// <summary>
    /// At 5 away the first defender would normally tackle, so its standing by is due to the fever.
    /// The second, 1.5 from the ball, counts as having reached the holder and pays one coin.
    /// </summary>
    [Fact]
    public void In_the_fever_a_defender_never_tackles_and_one_reaching_the_holder_bursts_for_one_coin()
    {
        using var f = Field();
        RageRunScript.Instance!.onRage = true;
        PutBall(f, new Vector3(0, 1, 100), BallState.Held);
        var near = Frozen(f, new Vector3(0, 0, 105));
        var close = Frozen(f, new Vector3(1.5f, 0, 100));
        int earned = f.Gm.earned;
        f.Step();
        Assert.False(near.tackled);
        Assert.True(close.dead);
        Assert.Equal(earned + 1, f.Gm.earned);
        var from = close.Transform.Position;
        f.Step(20);
        Assert.True(Vector3.Distance(from, close.Transform.Position) > 3f, "blown away");
    }

    /// <summary>
    /// Both ways take the defender off the enemies list at once, but a ragdoll's object stays for
    /// about 300 steps, five seconds at 60 a second. The checks at 295 and 305 bracket that moment,
    /// and the second Die call must not restart the wait.
    /// </summary>
    [Fact]
    public void Die_removes_at_once_or_as_a_ragdoll_five_seconds_later()
    {
        using var f = Field();
        var a = Frozen(f, new Vector3(-4, 0, 60), false);
        var b = Frozen(f, new Vector3(4, 0, 60), false);
        a.Die(false);
        b.Die(true);
        b.Die(true);
        Assert.True(a.Owner.IsDestroyed);
        Assert.DoesNotContain(a, f.Gm.enemies);
        Assert.DoesNotContain(b, f.Gm.enemies);
        Assert.False(b.Owner.IsDestroyed);
        Assert.True(b.puppet!.IsLimp);
        f.Step(295);
        Assert.False(b.Owner.IsDestroyed);
        f.Step(10);
        Assert.True(b.Owner.IsDestroyed);
    }

    /// <summary>
    /// Levels below 3 run at 85 percent of the full 11, while the acceleration of 22 is the same at
    /// every level tested.
    /// </summary>
    [Theory]
    [InlineData(0, 9.35f)]
    [InlineData(2, 9.35f)]
    [InlineData(3, 11f)]
    [InlineData(30, 11f)]
    public void Run_speed_by_level(int level, float speed)
    {
        using var f = Field(level);
        var e = Spawn(f, new Vector3(0, 0, 80));
        f.Step(2);
        Assert.Equal(speed, e.handler.speed, 3);
        Assert.Equal(22f, e.handler.acceleration, 3);
    }

    [Fact]
    public void The_off_screen_cohort_drops_defenders_left_behind_the_ball()
    {
        var publisher = Platform.Publisher;
        try
        {
            using var f = Field();
            // Set after the field is built but before the defenders spawn, since each must carry
            // noChase from the start.
            Platform.Publisher = new NullPublisher { Cohort = "NoOffScreenChase" };
            PutBall(f, new Vector3(0, 1, 100), BallState.Thrown);
            // The defenders stand 11 and 8 behind the ball, and the cut-off lies between. Neither
            // is chasing, so this rule, unlike the one at 100, also drops a waiting defender.
            var behind = Frozen(f, new Vector3(0, 0, 89), false);
            var ahead = Frozen(f, new Vector3(5, 0, 92), false);
            Assert.True(behind.noChase);
            f.Step();
            Assert.True(behind.dead);
            Assert.DoesNotContain(behind, f.Gm.enemies);
            Assert.False(ahead.dead);
            // The defender is dead and off the list at once, but its object is only required to be
            // gone after these further steps.
            f.Step(125);
            Assert.True(behind.Owner.IsDestroyed);
        }
        finally { Platform.Publisher = publisher; }
    }

    /// <summary>
    /// Nothing is frozen here: the defender runs under its own power. The three waits follow the
    /// chain in order, tackle, holder down, run over, and each has its own step limit, so a failure
    /// shows which link broke.
    /// </summary>
    [Fact]
    public void A_defender_chases_the_running_holder_and_tackles_him()
    {
        using var f = Field(3);
        var e = Spawn(f, new Vector3(1, 0, 30));
        f.Hold(0.5f, 0.3f);
        Assert.True(f.Until(() => e.tackled, 400), "the defender reached the holder");
        Assert.True(f.Until(() => f.Mate(0).dead, 120), "the holder went down");
        Assert.True(f.Until(() => GCM.Over, 120));
    }
}
