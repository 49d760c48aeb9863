/*
 * Checks the four moving targets of the bonus stage: where they wait, how they rise and swing, and
 * what a hit does to them and to the stage's multiplier. Stage loads a field and returns its
 * BonusScript, whose targets list is in type order. Some tests let EngineLoop.Step run the
 * routines, while the swing test sets the angle and calls OnFrame itself to land on exact
 * positions. Each test disposes the scene it was given.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class BonusStageTests
{
    /// <summary>
    /// The scene goes out to the caller, who must dispose it; the bonus script is reached through
    /// its static instance once the level is loaded.
    /// </summary>
    private static BonusScript Stage(out Scene scene, int level = 4, int seed = 1)
    {
        scene = FieldFixture.Load(level, seed);
        return BonusScript.Instance!;
    }

    [Fact]
    public void Targets_wait_below_the_stage_every_20_units_after_the_run_in()
    {
        var bonus = Stage(out var scene);
        // The length of the run-in is the Z scale of the stage's second child, and the other
        // distances are measured from it. Target 3, for example, waits at runIn + 100, 20 short of
        // the final line at runIn + 120.
        float runIn = bonus.Transform.GetChild(1).LocalScale.Z;
        Assert.Equal(4, bonus.targets.Count);
        for (var i = 0; i < 4; i++)
        {
            var t = bonus.targets[i];
            Assert.Equal(new Vector3(0, -20, runIn + 40 + 20 * i), t.Transform.LocalPosition, new Vec3Near(1e-3f));
            Assert.False(t.Owner.ActiveSelf);
            Assert.Equal(i, t.type);
        }
        Assert.Equal(runIn + 120, bonus.finalLocZ, 3);
        Assert.Equal(runIn + 120, bonus.Transform.GetChild(3).LocalPosition.Z, 3);
        scene.Dispose();
    }

    [Fact]
    public void Targets_rise_to_track_height_over_20_frames_then_swing()
    {
        var bonus = Stage(out var scene, 12, 3);
        float h = WavyStuff.Instance!.currentY;
        bonus.StartRoutine(bonus.StartMoving());
        var t = bonus.targets[2];
        Assert.True(t.Owner.ActiveInHierarchy);
        // StartRoutine runs the first step at once, so one twentieth of the climb is already done
        // before any frame is stepped. That is why the loop below starts at 2.
        Assert.Equal((20 + h) / 20f - 20, t.Transform.Position.Y, 1e-3f);
        for (var f = 2; f <= 20; f++)
        {
            EngineLoop.Step();
            // The climb is linear from -20 to h: at f = 10 half of 20 + h is covered, and at f =
            // 20 the height is exactly h.
            Assert.Equal((20 + h) * f / 20f - 20, t.Transform.Position.Y, 1e-3f);
            Assert.False(t.move);
        }
        Assert.Equal(h, t.Transform.Position.Y, 1e-3f);
        // Swinging starts one frame after the targets arrive, not on the arrival frame.
        EngineLoop.Step();
        Assert.All(bonus.targets, x => Assert.True(x.move));
        Assert.Equal(0f, bonus.Transform.GetChild(3).LocalPosition.Y, 4);
        scene.Dispose();
    }

    [Fact]
    public void Swing_starts_mid_path_and_reaches_its_ends_at_90_and_270_degrees()
    {
        var bonus = Stage(out var scene);
        var t = bonus.targets[0];
        Assert.Equal(0.5f, t.prog);
        Assert.Equal(0f, t.angle);
        t.Owner.SetActive(true);
        t.move = true;
        // OnFrame adds speed before it places the target, so starting one step short lands on
        // exactly 90 degrees, where prog is 1 and the target is at c. In the same way 270 gives
        // prog 0 and point a.
        t.angle = 90 - t.speed;
        t.OnFrame();
        Assert.Equal(1f, t.prog, 5);
        Assert.Equal(t.c, t.Transform.Position, new Vec3Near(1e-3f));
        t.angle = 270 - t.speed;
        t.OnFrame();
        Assert.Equal(0f, t.prog, 5);
        Assert.Equal(t.a, t.Transform.Position, new Vec3Near(1e-3f));
        // Ends 10 either side across the stage, the middle pushed 5 towards its far end.
        var stage = bonus.Transform;
        // Measured in the stage's own space, so the result does not depend on how the stage is
        // turned. From a to b is half the swing, hence 10 across.
        var local = stage.InverseTransformPoint(t.b) - stage.InverseTransformPoint(t.a);
        Assert.Equal(new Vector3(10, 0, 5), local, new Vec3Near(1e-3f));
        // At a full turn the angle ends the frame at 0 itself, not at 0 plus speed.
        t.angle = 360;
        t.OnFrame();
        Assert.Equal(0f, t.angle);
        scene.Dispose();
    }

    [Theory]
    [InlineData(0, 1.3f, "x2", 1.5f, 2.5f)]
    [InlineData(1, 1.6f, "x3", 1.75f, 2.334f)]
    [InlineData(2, 2f, "x4", 2f, 2.166f)]
    [InlineData(3, 3f, "x5", 2.25f, 2f)]
    public void Each_type_has_its_multiplier_which_is_not_its_label(int type, float mult, string label, float speed, float scale)
    {
        var bonus = Stage(out var scene);
        var t = bonus.targets[type];
        // The paid multiplier and the shown label differ on purpose in the data: type 0 shows x2
        // but pays 1.3.
        Assert.Equal(mult, t.mult);
        Assert.Equal(label, t.child!.GetChild(0).Owner.GetComponent<TargetLabel>()!.text);
        Assert.Equal(speed, t.speed);
        Assert.Equal(new Vector3(scale), t.child.LocalScale);
        Assert.Equal(Palette.BonusColors[type], t.mat!.Color);
        Assert.Equal(1f, bonus.bonusMult);

        t.Owner.SetActive(true);
        t.PlayEffect();
        Assert.Equal(mult, bonus.bonusMult);
        // Child 0 holds the label, so the effect for a type is the child at type + 1.
        Assert.True(t.child.GetChild(type + 1).Owner.ActiveSelf);
        // A second hit (even after another target took the multiplier) changes nothing.
        bonus.bonusMult = 1f;
        t.PlayEffect();
        Assert.Equal(1f, bonus.bonusMult);
        scene.Dispose();
    }

    [Fact]
    public void A_hit_target_slows_stands_and_pulses()
    {
        var bonus = Stage(out var scene);
        var t = bonus.targets[1];
        t.Owner.SetActive(true);
        t.move = true;
        float speed0 = t.speed;
        var c0 = t.mat!.Color;
        t.PlayEffect();
        // PlayEffect already makes the first slowdown, so 29 more frames give the 30 factors of
        // 0.8 checked below. The target stops on the frame after that.
        for (var i = 0; i < 29; i++) EngineLoop.Step();
        Assert.True(t.move);
        Assert.Equal(speed0 * MathF.Pow(0.8f, 30), t.speed, 5);
        EngineLoop.Step();
        Assert.False(t.move);
        float maxScale = 0;
        // Keeps the largest scale seen over 40 frames, because the pulse goes up and down and a
        // single sample could miss its peak of 0.1 above the resting 2.334.
        for (var i = 0; i < 40; i++) { EngineLoop.Step(); maxScale = MathF.Max(maxScale, t.child!.LocalScale.X); }
        Assert.Equal(2.334f + 0.1f, maxScale, 2);
        Assert.NotEqual(c0, t.mat.Color);
        scene.Dispose();
    }
}
