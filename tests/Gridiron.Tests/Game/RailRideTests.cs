using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>
/// Riding a rail: up its start support, along the bar balancing, over its coins and down off its
/// end; held on it when steered off its side; and who may tackle a rider up there.
/// </summary>
public sealed class RailRideTests
{
    // Level 1 of seed 2: its first track carries a centred rail, 92 long and 3.5 high. The
    // level's own defenders are cleared so that only the ones a test places act.
    private static PassField RailField(out RailLine rail)
    {
        var f = PassField.Generated(2, 1);
        f.Step(10);
        foreach (var e in f.Gm.enemies.ToArray()) e.Die(false);
        rail = WavyStuff.Instance!.rails.Single();
        return f;
    }

    // Rail-local z of a point, and the point of the rail's centre line at rail-local z.
    private static Vector3 Local(RailLine r, Vector3 p) => r.Transform.InverseTransformPoint(p);
    private static Vector3 Along(RailLine r, float z) => r.Ahead(r.Transform.Position, z);

    // Sets the holder down at p, facing along the rail, turned by yaw.
    private static PlayerScript Place(PassField f, RailLine r, Vector3 p, float yaw = 0)
    {
        var h = f.Gm.current!;
        h.Carrier.SetPositionAndRotation(p, r.Transform.Rotation);
        h.Transform.LocalPosition = Vector3.Zero;
        h.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        f.Step();
        return h;
    }

    private static bool Balancing(PlayerScript p) => p.anim!.GetCurrentAnimatorStateInfo(0).IsName("Balance");

    [Fact]
    public void The_holder_runs_up_onto_the_rail_balances_along_it_takes_its_coins_and_comes_down_off_its_end()
    {
        using var f = RailField(out var rail);
        var seg = rail.Transform.Parent!.Owner.GetComponent<WavyCreator>()!;
        var h = Place(f, rail, Along(rail, -4) with { Y = seg.WorldHeightAt(0, seg.railStartEnd[0].Y - 4) });
        int earned = f.Gm.earned;
        f.Hold(0.5f, 0.4f);

        Assert.True(f.Until(() => Local(rail, h.Transform.Position).Z > rail.length / 2));
        Assert.Equal(rail.Transform.Position.Y, h.Transform.Position.Y, 0.01f);
        Assert.True(WavyStuff.Instance!.OnRailTop(h.Transform.Position));
        f.Step(10);
        Assert.True(Balancing(h));
        Assert.Equal(5, rail.CoinsTaken);
        Assert.Equal(earned + 5, f.Gm.earned);

        Assert.True(f.Until(() => Local(rail, h.Transform.Position).Z > rail.length + 4));
        f.Step(10);
        var p = h.Transform.Position;
        Assert.Equal(WavyStuff.Instance.CheckHeight(p).Y, p.Y, 0.05f);
        Assert.False(Balancing(h));
        Assert.False(h.dead);
    }

    public static TheoryData<string> Controllers => new() { "Character", "Rider", "Keeper" };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_character_balances_on_a_rail_without_allocating(string name)
    {
        var controller = name switch
        {
            "Rider" => KeeperArt.RiderController,
            "Keeper" => KeeperArt.KeeperController,
            _ => CharacterAnimations.Controller,
        };
        using var s = new Gridiron.Tests.Engine.EmptyScene();
        var anim = s.Scene.CreateObject(name).AddComponent<Animator>();
        anim.overrideController = new AnimatorOverrideController(controller);
        EngineLoop.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        anim.SetBool(WavyStuff.BalanceFlag, true);
        anim.SetFloat("idleSpeed", 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(anim.GetBool(WavyStuff.BalanceFlag));
    }

    [Fact]
    public void Steered_off_the_side_of_the_bar_he_slides_along_it_at_its_height()
    {
        using var f = RailField(out var rail);
        var h = Place(f, rail, Along(rail, 30), yaw: 60);
        f.Hold(0.5f, 0.4f);
        for (var i = 0; i < 60; i++)
        {
            f.Step();
            var local = Local(rail, h.Transform.Position);
            Assert.InRange(local.X, -RailLine.HalfWidth, RailLine.HalfWidth);
            Assert.Equal(rail.Transform.Position.Y, h.Transform.Position.Y, 0.01f);
        }
        Assert.True(Local(rail, h.Transform.Position).Z > 35);
    }

    // A defender awake and standing still 2 ahead of a rider on the bar, up there or on the track below.
    private static EnemyScript Facing(PassField f, RailLine rail, Vector3 at)
    {
        // Settled off the field, so that its first frame does not put it on the surface below.
        var e = OpponentArt.Defender.Instantiate(at + Vector3.UnitX * 100, rail.Transform.Rotation * MathX.Euler(0, 180, 0)).GetComponent<EnemyScript>()!;
        e.Set(rail.Transform.Parent!.Parent!);
        e.StartRoutine(DefenderGround.CheckOnRail(e));
        e.startChasingDst = 0;
        f.Step(2);
        e.handler.enabled = false;
        e.Transform.Position = at;
        e.chasing = true;
        return e;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void On_the_bar_only_a_defender_up_there_with_him_tackles(bool onBar, bool tackled)
    {
        using var f = RailField(out var rail);
        var h = Place(f, rail, Along(rail, 30));
        var ahead = Along(rail, 32);
        var e = Facing(f, rail, onBar ? ahead : WavyStuff.Instance!.CheckHeight(ahead + Vector3.UnitX * 2.5f) - Vector3.UnitX * 2.5f);
        f.Until(() => h.dead, 120);
        Assert.Equal(tackled, h.dead);
        Assert.Equal(tackled, e.tackled);
    }

    [Fact]
    public void A_defender_touching_a_rider_from_below_tackles_once_it_comes_level()
    {
        using var f = RailField(out var rail);
        var h = Place(f, rail, Along(rail, 30));
        var e = Facing(f, rail, h.Transform.Position - Vector3.UnitY * 0.6f);
        e.chasing = false;
        f.Step(5);
        Assert.False(h.dead);
        e.Transform.Position = h.Transform.Position;
        f.Step(2);
        Assert.True(h.dead);
    }

    [Fact]
    public void A_chasing_defender_goes_up_the_rail_balances_on_it_and_tackles_the_rider()
    {
        using var f = RailField(out var rail);
        var h = Place(f, rail, Along(rail, 20));
        var beyond = WavyStuff.Instance!.CheckHeight(Along(rail, rail.length + 10) + Vector3.UnitX * 3);
        var e = Facing(f, rail, beyond);
        e.handler.enabled = true;
        // He rides on to meet it: a tackle begun 7 away reaches only a man coming on.
        f.Hold(0.5f, 0.4f);
        bool balanced = false;
        Assert.True(f.Until(() =>
        {
            balanced |= WavyStuff.Instance.OnRailTop(e.Transform.Position) && e.anim!.GetBool(WavyStuff.BalanceFlag);
            return h.dead;
        }, 600));
        Assert.True(balanced);
    }
}
