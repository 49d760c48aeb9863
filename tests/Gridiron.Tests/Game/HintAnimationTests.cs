/*
 * Samples the looping hint animations frame by frame and compares positions, colours and scales
 * with the curves they follow. The constructor gives each test a fresh loop, a current scene and a
 * canvas; a test then adds a component, sets its fields before the first frame and lets Run
 * collect the values. Index 0 is the sample after the first frame, where the curves stand at angle
 * zero, so a sample's index times the degrees per frame gives its angle.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class HintAnimationTests : IDisposable
{
    private readonly Scene _scene;
    private readonly Canvas _canvas;

    public HintAnimationTests()
    {
        EngineLoop.Reset(1);
        _scene = new Scene("hints");
        Scene.Current = _scene;
        _canvas = Canvas.Create(_scene, "C");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Runs frames 1..n and records what read gives after each.</summary>
    private static List<T> Run<T>(int n, Func<T> read)
    {
        var seen = new List<T>();
        for (var i = 0; i < n; i++)
        {
            EngineLoop.Step();
            seen.Add(read());
        }
        return seen;
    }

    private UIRect Rect(Vector2 at) => UiKit.At(_canvas.Rect, "Hint", UiKit.Center, at, new Vector2(100f, 100f));

    [Fact]
    public void The_arrow_bobs_0_3_above_its_height_and_is_back_every_72_frames()
    {
        var o = _scene.CreateObject("Arrow");
        o.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        o.AddComponent<ArrowScript>();
        // The angle moves 360 / 72 = 5 degrees a frame, so sample 18 is at 90 degrees, the top: 2
        // + 0.3. Two whole periods are sampled to show that the height does not drift.
        var y = Run(145, () => o.Transform.LocalPosition.Y);
        Assert.Equal(2f, y[0], 4);
        Assert.Equal(2.3f, y[18], 4);
        Assert.Equal(2.3f, y.Max(), 4);
        Assert.Equal(1.7f, y.Min(), 4);
        Assert.Equal(2f, y[72], 4);
        Assert.Equal(y[18], y[90], 4);
        Assert.Equal(2f, y[144], 4);
        Assert.Equal(new Vector3(1f, 0f, 3f), o.Transform.LocalPosition with { Y = 0f });
    }

    [Fact]
    public void The_reminder_blinks_from_half_to_opaque_to_clear_in_its_own_colour()
    {
        var text = UiKit.Text(Rect(Vector2.Zero), "RELEASE TO THROW", 96f, Rgba.Hex("FF8800"));
        text.Owner.AddComponent<TextReminderScript>();
        // Alpha is 0.5 + 0.5 * sin(5 degrees * index): 1 at sample 18 (90 degrees) and 0 at sample
        // 54 (270 degrees).
        var seen = Run(73, () => text.Color);
        Assert.Equal(0.5f, seen[0].A, 4);
        Assert.Equal(1f, seen[18].A, 4);
        Assert.Equal(0f, seen[54].A, 4);
        Assert.Equal(0.5f, seen[72].A, 4);
        Assert.All(seen, c => Assert.Equal(Rgba.Hex("FF8800").WithAlpha(c.A), c));
    }

    [Fact]
    public void The_drag_finger_swings_between_left_and_right_every_120_frames_keeping_its_height()
    {
        var r = Rect(new Vector2(30f, 400f));
        var drag = r.Owner.AddComponent<XDragInstruct>();
        (drag.left, drag.right) = (-240f, 240f);
        // At 3 degrees a frame the right end comes at sample 30 and the left at 90. The swing is
        // centred between left and right, so the X of 30 given above is replaced while Y is kept.
        var at = Run(121, () => r.AnchoredPosition);
        Assert.Equal(0f, at[0].X, 3);
        Assert.Equal(240f, at[30].X, 3);
        Assert.Equal(-240f, at[90].X, 3);
        Assert.Equal(0f, at[120].X, 3);
        Assert.All(at, p => Assert.Equal(400f, p.Y));
    }

    [Fact]
    public void The_finger_path_draws_a_figure_eight_from_its_right_end_and_closes_it_in_72_frames()
    {
        var r = Rect(new Vector2(0f, 300f));
        var start = r.CanvasPosition;
        var path = r.Owner.AddComponent<FingerPath>();
        (path.xLength, path.yLength) = (100f, 50f);
        // With a = 5 degrees * index, x is 100 * cos(a) and y is 50 * sin(2a). Sample 9 has a = 45
        // degrees, so x is about 70.7 while y is at its peak of 50.
        var at = Run(73, () => r.CanvasPosition - start);
        Assert.Equal(new Vector2(100f, 0f), at[0], new Vec2Close());
        // A quarter of the way round x is at the middle and y back at the start: the crossing of the eight.
        Assert.Equal(new Vector2(0f, 0f), at[18], new Vec2Close());
        Assert.Equal(new Vector2(100f * MathF.Cos(MathF.PI / 4f), 50f), at[9], new Vec2Close());
        Assert.Equal(new Vector2(-100f, 0f), at[36], new Vec2Close());
        Assert.Equal(at[0], at[72], new Vec2Close());
        Assert.Equal(50f, at.Max(p => p.Y), 2);
        Assert.Equal(-50f, at.Min(p => p.Y), 2);
    }

    [Fact]
    public void The_shifter_pulses_the_scale_between_its_ends_every_45_frames_from_the_middle()
    {
        var o = _scene.CreateObject("Pulse");
        var s = o.AddComponent<ShifterScript>();
        (s.ab, s.angleSpeed) = (new[] { 0.98f, 1.02f }, 8);
        var k = Run(91, () => o.Transform.LocalScale);
        Assert.Equal(1f, k[0].X, 4);
        // Steps of 8 degrees reach 88 and 272 but never 90 or 270, so the ends are met to three
        // decimals only: 1 + 0.02 * sin(88 degrees) is about 1.01999.
        Assert.Equal(1.02f, k.Max(v => v.X), 3);
        Assert.Equal(0.98f, k.Min(v => v.X), 3);
        Assert.Equal(1f, k[45].X, 4);
        Assert.Equal(k[10].X, k[55].X, 4);
        Assert.All(k, v => Assert.True(v.X == v.Y && v.Y == v.Z));
    }

    [Fact]
    public void An_alpha_shifter_fades_its_image_in_its_own_colour_once_set()
    {
        var img = UiKit.Image(Rect(Vector2.Zero), Rgba.Hex("336699"));
        // With type 1 the swing drives the image's alpha and leaves the scale at one. Ten degrees
        // a frame puts the ends at samples 9 and 27.
        var s = img.Owner.AddComponent<ShifterScript>();
        (s.ab, s.angleSpeed, s.type) = (new[] { 0.2f, 0.8f }, 10, 1);
        s.Set();
        var seen = Run(37, () => img.Color);
        Assert.Equal(0.5f, seen[0].A, 4);
        Assert.Equal(0.8f, seen[9].A, 4);
        Assert.Equal(0.2f, seen[27].A, 4);
        Assert.All(seen, c => Assert.Equal(Rgba.Hex("336699").WithAlpha(c.A), c));
        Assert.Equal(Vector3.One, img.Transform.LocalScale);
    }

    private sealed class Vec2Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
