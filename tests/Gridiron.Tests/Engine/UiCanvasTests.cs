/*
 * Provides a canvas fixture for UI tests and checks layout, letterboxing, hit areas, fill amounts
 * and text fitting with it. UiFixture sets the static screen size, builds a current scene with a
 * canvas, and restores the default size on Dispose. The layout tests place rectangles in canvas
 * units of a 1080 by 1920 design, with y growing downwards, and compare the resulting screen
 * positions.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

/// <summary>A canvas in a fresh scene on a screen of the given size.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly Scene Scene;
    public readonly Canvas Canvas;

    /// <summary>
    /// The default screen is half the design size in both directions, so one canvas unit is half a
    /// pixel and there are no bars.
    /// </summary>
    public UiFixture(int screenW = 540, int screenH = 960)
    {
        EngineLoop.Reset(1);
        // The screen size is set before the canvas is created, so the canvas starts out with the
        // size under test.
        Screen.Width = screenW;
        Screen.Height = screenH;
        Scene = new Scene("ui");
        Scene.Current = Scene;
        Canvas = Canvas.Create(Scene, "Canvas");
    }

    public UIRect Rect(string name, UIRect? parent = null) => UIRect.Create(name, parent ?? Canvas.Rect);

    public UIButton Button(string name, Vector2 canvasPos, Vector2 size, UIRect? parent = null)
    {
        // Anchored at the parent's centre, so canvasPos is an offset from there and not from the
        // top-left corner.
        var r = Rect(name, parent).Place(new Vector2(0.5f, 0.5f), canvasPos, size);
        r.Owner.AddComponent<UIImage>();
        return r.Owner.AddComponent<UIButton>();
    }

    public Vector2 ScreenOf(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    /// <summary>
    /// Advances the engine by one step with the given finger state, so one call stands for one
    /// frame of input.
    /// </summary>
    public static void Frame(Vector2 pos, bool down, bool tapped = false) =>
        EngineLoop.Step(new FingerSample { Down = down, Position = pos, TappedWithinFrame = tapped });

    public void Dispose()
    {
        EngineLoop.Reset(1);
        // Screen is static, so its size would otherwise carry over into tests that do not set one.
        Screen.Width = 540;
        Screen.Height = 960;
    }
}

public sealed class UiLayoutTests
{
    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot is the point that gets positioned.
    /// For \"bottom band\" the width is 1080 - 40 = 1040, the left edge 540 - 520 = 20, and the top
    /// 1920 - 50 - 150 = 1720.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Layouts => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { "top left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(10, 20, 100, 50) },
        { "top right counter", new(1, 0), new(1, 0), new(1, 0), new(-40, 40), new(300, 120), new(740, 40, 300, 120) },
        { "stretch with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new(50, 100, 980, 1720) },
        { "bottom band", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -50), new(-40, 150), new(20, 1720, 1040, 150) },
        { "pivot bottom left", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(100, 100), new(540, 860, 100, 100) },
        { "anchor span by pivot", new(0.25f, 0), new(0.75f, 0), new(0, 0), new(0, 30), new(0, 80), new(270, 30, 540, 80) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle(string _, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, RectF expected)
    {
        // At this size the canvas scale is 1 and the offset zero, so screen bounds can be compared
        // with canvas units directly.
        using var ui = new UiFixture(1080, 1920);
        var r = ui.Rect("r");
        r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = sizeDelta;
        AssertRect(expected, r.ScreenBounds);
    }

    [Fact]
    public void Children_follow_the_parents_scale_and_rotation()
    {
        using var ui = new UiFixture(1080, 1920);
        var parent = ui.Rect("panel").Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        // A rectangle of no size at the middle of the panel's right edge, used as a marker for
        // where that point goes.
        var edge = ui.Rect("edge", parent).Place(new(1, 0.5f), Vector2.Zero, Vector2.Zero);
        var inner = ui.Rect("inner", parent).Place(new(0.5f, 0.5f), Vector2.Zero, new(50, 50));

        parent.LocalScale = new Vector2(2, 2);
        AssertRect(new RectF(490, 910, 100, 100), inner.ScreenBounds);
        // The edge lies 100 from the centre at 540; doubled that is 200, hence 740.
        AssertVec(new Vector2(740, 960), edge.CanvasPosition);

        // Counter-clockwise on screen: the parent's right edge swings up.
        parent.LocalScale = Vector2.One;
        parent.Rotation = 90;
        // The offset (100, 0) turns into (0, -100), and a smaller y is higher on screen.
        AssertVec(new Vector2(540, 860), edge.CanvasPosition);
    }

    [Fact]
    public void Setting_a_screen_position_round_trips_under_a_scaled_parent()
    {
        using var ui = new UiFixture(1920, 1080);
        var parent = ui.Rect("panel").Place(new(0, 0), new(100, 200), new(400, 400));
        parent.LocalScale = new Vector2(1.5f, 1.5f);
        var coin = ui.Rect("coin", parent).Place(new(1, 1), Vector2.Zero, new(60, 60));
        // The setter has to undo the canvas offset, the canvas scale of 0.5625 and the parent's
        // 1.5 to find the anchored position.
        coin.Position = new Vector2(900, 300);
        AssertVec(new Vector2(900, 300), coin.Position);
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, and the spare room is split evenly. On
    /// 1920 by 1080 the scale is 0.5625, the canvas is 607.5 pixels wide, and (1920 - 607.5) / 2
    /// leaves 656.25 on each side.
    /// </summary>
    public static TheoryData<int, int, float, Vector2> Screens => new()
    {
        { 540, 960, 0.5f, Vector2.Zero },
        { 1080, 1920, 1f, Vector2.Zero },
        { 1920, 1080, 0.5625f, new(656.25f, 0) },
        { 1000, 2000, 1000f / 1080f, new(0, (2000 - 1920 * 1000f / 1080f) / 2) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Canvas_is_letterboxed_onto_any_screen(int w, int h, float scale, Vector2 offset)
    {
        using var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        AssertVec(offset, ui.Canvas.Offset);
        Assert.Equal(1080f / 1920f, ui.Canvas.Width / ui.Canvas.Height, 5);
        var corner = ui.Canvas.CanvasToScreen(new Vector2(1080, 1920));
        AssertVec(offset + new Vector2(1080, 1920) * scale, corner);
        AssertVec(new Vector2(1080, 1920), ui.Canvas.ScreenToCanvas(corner));

        var centred = ui.Rect("r").Place(new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        AssertVec(new Vector2(w / 2f, h / 2f), centred.Position);
    }

    [Fact]
    public void ContainsInRect_is_centred_inclusive_and_uses_the_horizontal_scale_for_both_axes()
    {
        using var ui = new UiFixture(540, 960);
        var r = ui.Rect("b").Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        // Canvas scale 0.5: half-sizes 50 x 25 pixels around (270, 480).
        Assert.True(UiSystem.ContainsInRect(r, new Vector2(320, 505)));
        Assert.False(UiSystem.ContainsInRect(r, new Vector2(320.5f, 480)));
        Assert.False(UiSystem.ContainsInRect(r, new Vector2(270, 505.5f)));

        r.LocalScale = new Vector2(2, 1);
        // The horizontal scale 2 doubles the half-height too, from 25 to 50, although the vertical
        // scale is 1. So 480 + 50 = 530 is still inside and 531 is not.
        Assert.True(UiSystem.ContainsInRect(r, new Vector2(370, 530)));
        Assert.False(UiSystem.ContainsInRect(r, new Vector2(370, 531)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amounts_clamp(float set, float expected)
    {
        using var ui = new UiFixture();
        foreach (var method in new[] { FillMethod.Horizontal, FillMethod.Radial360 })
        {
            var img = ui.Rect("fill").Owner.AddComponent<UIImage>();
            img.FillMethod = method;
            // NaN needs care of its own, as Math.Clamp would hand it back unchanged; here it has
            // to become 0.
            img.FillAmount = set;
            Assert.Equal(expected, img.FillAmount);
            Assert.Equal(expected, img.VisibleFraction);
        }
    }

    [Fact]
    public void Text_lays_out_lines_and_shrinks_to_fit()
    {
        using var ui = new UiFixture();
        var t = ui.Rect("t").Place(new(0.5f, 0.5f), Vector2.Zero, new(300, 400)).Owner.AddComponent<UIText>();
        t.Text = "LEVEL 12\nGO";
        t.FontSize = 100;
        Assert.Equal(2, t.LineCount);
        Assert.Equal(new[] { (int)'G', 'O' }, t.Line(1).ToArray());
        // Without AutoShrink the size stays as set, even though the first line is wider than the
        // 300 units available.
        Assert.Equal(100, t.EffectiveFontSize);

        t.AutoShrink = true;
        float fitted = t.EffectiveFontSize;
        Assert.True(fitted < 100);
        // LineWidth is given per unit of font size, so multiplied by the fitted size it must fill
        // the width exactly.
        Assert.Equal(300, t.LineWidth(0) * fitted, 2);

        t.Text = "1";
        Assert.Equal(1, t.LineCount);
        // The fitted size follows the current text: a short one returns to the full 100 and is not
        // enlarged beyond it.
        Assert.Equal(100, t.EffectiveFontSize);

        t.SetNumber(240);
        var first = t.Text;
        t.SetNumber(7);
        t.SetNumber(240);
        Assert.Equal("240", t.Text);
        // Same object, not just equal text: going from 240 to 7 and back reuses the earlier
        // string.
        Assert.Same(first, t.Text);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        // Compared to three decimals, since scaling and rotation in floats leave small rounding
        // errors.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    internal static void AssertVec(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
