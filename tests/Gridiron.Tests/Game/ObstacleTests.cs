/*
 * Checks what breaks a fence and how temporary probes decide whether a newly laid piece stays, in
 * a field the tests step by hand. Contacts are either handed straight to OnTriggerEnter or come
 * from moving a body and stepping. Probe tests call Set, step past the probe's window, then look
 * at what is left on the object. The field must be made first, since the rest works on
 * Scene.Current.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;
using static Gridiron.Tests.Game.DefenderFixture;

namespace Gridiron.Tests.Game;

public sealed class ObstacleTests
{
    private static SmallObsScript Fence(PassField f, Vector3 at)
    {
        var piece = OpponentArt.Fence.Instantiate(at, Quaternion.Identity).GetComponent<SmallObsScript>()!;
        f.Step();
        return piece;
    }

    private static List<DebrisPiece> Planks() => DebrisField.Of(Scene.Current!).Pieces.ToArray().Where(p => p.Live).ToList();

    [Theory]
    [InlineData(BallState.Thrown, true, 0.8f)]
    [InlineData(BallState.Loose, true, 1f)]
    [InlineData(BallState.Held, false, 1f)]
    public void A_ball_in_flight_smashes_a_fence_and_only_a_thrown_one_slows(BallState state, bool breaks, float speed)
    {
        using var f = Field();
        PutBall(f, new Vector3(0, 0.5f, 50), state);
        var piece = Fence(f, new Vector3(0, 0, 60));
        f.Ball.varSpeed = 1f;
        piece.OnTriggerEnter(f.Ball.mainCol!);
        // A second slowdown would take the thrown ball's speed off 0.8.
        piece.OnTriggerEnter(f.Ball.mainCol!);
        Assert.Equal(breaks, piece.Broken);
        Assert.Equal(speed, f.Ball.varSpeed, 4);
        Assert.Equal(!breaks, piece.GetComponent<MeshRenderer>()!.Enabled);
        // The second hit found it broken: one set of planks, thrown at the smash.
        Assert.Equal(breaks ? OpponentArt.PlankCount : 0, Planks().Count);
        if (!breaks) return;
        f.Step();
        Assert.All(Planks(), p => Assert.True(p.Velocity.Length() > 0.5f, "planks fly"));
        // Away from the ball, each from its own place on the piece.
        Assert.All(Planks(), p => Assert.True(p.Velocity.Z > 0, "planks fly on"));
        Assert.Equal(OpponentArt.PlankCount, Planks().Select(p => p.Position).Distinct().Count());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_team_mate_smashes_a_fence_only_in_the_fever(bool fever, bool breaks)
    {
        using var f = Field();
        RageRunScript.Instance!.onRage = fever;
        var piece = Fence(f, new Vector3(0, 0, 50));
        piece.OnTriggerEnter(f.Mate(1).GetComponent<Collider>()!);
        Assert.Equal(breaks, piece.Broken);
    }

    [Fact]
    public void A_thrown_ball_flying_through_a_fence_breaks_it_once()
    {
        using var f = Field();
        PutBall(f, new Vector3(0, 0.5f, 45), BallState.Thrown);
        var piece = Fence(f, new Vector3(-1, 0, 50));
        // The quarter turn lays the piece's z axis across the track, so scaling z widens it in the
        // ball's path.
        piece.Transform.Rotation = MathX.Euler(0, 90, 0);
        piece.Transform.LocalScale = new Vector3(1, 1, 2);
        f.Ball.varSpeed = 1f;
        // Twenty pushes of 0.5 add 10 units, enough to take the ball from z 45 past the fence at
        // 50.
        for (var i = 0; i < 20; i++)
        {
            f.Ball.Transform.Position += Vector3.UnitZ * 0.5f;
            f.Step();
        }
        Assert.True(piece.Broken);
        Assert.Equal(0.8f, f.Ball.varSpeed, 4);
    }

    // A rail block that arrives on the probed piece before the given frame after the probe was set.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_probe_deletes_its_piece_on_a_rail_only_within_five_frames(int arrives, bool deleted)
    {
        using var f = Field();
        var rail = Scene.Current!.CreateObject("Rail", new Vector3(0, 0, -400));
        rail.Tag = GameTags.Rail;
        rail.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        // Centred here, the 2-unit box spans z 49.5 to 51.5 and so covers the piece's origin at
        // 50. Row 0 has it in place before the piece exists.
        if (arrives == 0) rail.Transform.Position = new Vector3(0, 0.5f, 50.5f);
        var piece = OpponentArt.Fence.Instantiate(new Vector3(0, 0, 50), Quaternion.Identity);
        piece.AddComponent<AutoColDestroyerSec>().Set(new[] { GameTags.Rail, GameTags.RailDet }, 0);
        for (var frame = 1; frame <= 10; frame++)
        {
            // Moved before the step, so a rail arriving at 5 is met by the fifth stepped frame,
            // the last that counts; at 6 the piece stays.
            if (frame == arrives) rail.Transform.Position = new Vector3(0, 0.5f, 50.5f);
            f.Step();
        }
        Assert.Equal(deleted, piece.IsDestroyed);
    }

    [Fact]
    public void After_the_window_a_piece_gets_its_own_collider_back_and_loses_the_borrowed_body()
    {
        using var f = Field();
        var obj = Scene.Current!.CreateObject("Piece", new Vector3(0, 0, 50));
        var box = obj.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3) });
        var probe = obj.AddComponent<AutoColDestroyerSec>();
        probe.Set(new[] { GameTags.Rail }, 0);
        // Set takes hold at once, before any step: the piece's own box becomes a trigger and a
        // kinematic body is lent to it.
        Assert.True(box.IsTrigger);
        Assert.True(obj.GetComponent<Rigidbody>()!.IsKinematic);
        f.Step(6);
        Assert.True(probe.IsDestroyed);
        Assert.False(box.IsTrigger);
        Assert.Equal(new Vector3(1, 2, 3), box.Size);
        // The body is looked for only after ten further frames, so the test does not require it to
        // go together with the probe.
        f.Step(10);
        Assert.Null(obj.GetComponent<Rigidbody>());
        Assert.Same(box, obj.GetComponent<BoxCollider>());
    }

    /// <summary>
    /// An overlap destroys the whole object; without one the object stays but loses probe, body and
    /// box, where AutoColDestroyerSec gives the box back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_probe_fits_a_box_to_the_children_and_removes_it_unless_an_obstacle_overlaps(bool overlap)
    {
        using var f = Field();
        var s = Scene.Current!;
        var obj = s.CreateObject("Ramp", new Vector3(0, 0, 80));
        // Far smaller than the look, so the size asserted below can only come from fitting the
        // child's mesh.
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        obj.AddComponent(new Rigidbody());
        var look = s.CreateObject("Look", new Vector3(0, 1, 0), obj.Transform).AddComponent<MeshRenderer>();
        look.Mesh = new MeshBuilder().Also(b => b.Box(Vector3.Zero, new Vector3(4, 2, 6), Rgba.White)).ToMesh("ramp");
        if (overlap)
        {
            // The unit cube spans x 1 to 2 and z 81.5 to 82.5, inside the fitted box's x -2 to 2
            // and z 77 to 83 but beyond the starting box's reach of 0.25.
            var wall = s.CreateObject("Wall", new Vector3(1.5f, 1, 82));
            wall.Tag = GameTags.Obs;
            wall.AddComponent(new BoxCollider { Size = Vector3.One });
        }
        var probe = obj.AddComponent<AutoColDestroyer>();
        probe.Set(new[] { GameTags.SmallObs, GameTags.Obs }, 0);
        // The fitted box spans the look, a little lower.
        Assert.Equal(new Vector3(4, 2, 6), probe.bc!.Size, new Vec3Near(0.01f));
        Assert.Equal(new Vector3(0, 0.9f, 0), probe.bc.Center, new Vec3Near(0.01f));
        f.Step(20);
        Assert.Equal(overlap, obj.IsDestroyed);
        if (overlap) return;
        Assert.True(probe.IsDestroyed);
        Assert.Null(obj.GetComponent<Rigidbody>());
        Assert.Null(obj.GetComponent<BoxCollider>());
    }
}

internal static class MeshBuilderTestExtensions
{
    /// <summary>
    /// Returns the builder it was given, so drawing and ToMesh fit in one expression.
    /// </summary>
    public static MeshBuilder Also(this MeshBuilder b, Action<MeshBuilder> draw)
    {
        draw(b);
        return b;
    }
}

public sealed class ObstaclePieceAfterProbeTests
{
    [Fact]
    public void Laid_pieces_keep_working_once_their_probe_is_gone()
    {
        using var f = DefenderFixture.Field();
        var s = Scene.Current!;
        var wall = OpponentArt.Wall.Instantiate(new Vector3(-2, 0, 60), MathX.Euler(0, 90, 0));
        wall.Transform.LocalScale = new Vector3(1, 1, 4);
        wall.AddComponent<AutoColDestroyerSec>().Set(new[] { GameTags.Rail, GameTags.RailDet }, 0);
        var fence = OpponentArt.Fence.Instantiate(new Vector3(-2, 0, 80), MathX.Euler(0, 90, 0));
        fence.Transform.LocalScale = new Vector3(1, 1, 4);
        fence.AddComponent<AutoColDestroyerSec>().Set(new[] { GameTags.Rail, GameTags.RailDet }, 0);
        // Outlasts the five-frame window and the later removal of the borrowed body, which the
        // next line confirms for the wall.
        f.Step(30);
        Assert.Null(wall.GetComponent<Rigidbody>());
        // From z 50 the 20-unit ray ends at 70, so it can meet the wall at 60 but not the fence at
        // 80.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 50), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(GameTags.Obs, hit.Collider.Owner.Tag);

        DefenderFixture.PutBall(f, new Vector3(0, 0.5f, 75), DefenderFixture.BallState.Thrown);
        // The pushes add 10 units, from z 75 past the fence at 80, so the break must come from a
        // contact found while stepping.
        for (var i = 0; i < 20; i++)
        {
            f.Ball.Transform.Position += Vector3.UnitZ * 0.5f;
            f.Step();
        }
        Assert.True(fence.GetComponent<SmallObsScript>()!.Broken);
    }
}
