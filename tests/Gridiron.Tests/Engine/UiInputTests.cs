/*
 * Tests how the UI takes the finger: clicks, hidden and covered targets, groups and scrolling, and
 * also the draw list, scene changes and allocation. Most tests lay out rects with a UiFixture,
 * feed one finger sample per frame through UiFixture.Frame and then read click counts and
 * Finger.ConsumedByUi. Positions are written in canvas units, with the centre at (540, 960), and
 * ScreenOf turns them into screen points. UiSystem, Finger and Scenes are static state, so each
 * test needs its fixture or an EngineLoop.Reset to start clean.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class UiInputTests
{
    /// <summary>What the game's own per-frame code sees of the finger.</summary>
    private sealed class TapProbe : Component, IFrameUpdate
    {
        /// <summary>
        /// PlayTaps counts presses left to the game and UiTaps those the UI took. The counts depend
        /// on the UI handling the finger before OnFrame runs in the same frame.
        /// </summary>
        public int PlayTaps, UiTaps;
        public void OnFrame()
        {
            // Pressed marks the start of a press, so a finger held for several frames adds one tap
            // and not one per frame.
            if (!Finger.Pressed) return;
            if (Finger.ConsumedByUi) UiTaps++; else PlayTaps++;
        }
    }

    private static readonly Vector2 Centre = Vector2.Zero;
    private static readonly Vector2 ButtonSize = new(400, 160);

    [Fact]
    public void A_press_on_a_button_is_not_a_play_tap_and_clicks_on_release_inside()
    {
        using var ui = new UiFixture();
        var probe = ui.Scene.CreateObject("probe").AddComponent<TapProbe>();
        var button = ui.Button("play", Centre, ButtonSize);
        // The point is 150 right and 60 below the centre. It lies inside the button's half size of
        // 200 by 80, and still inside 190 by 76 when the press shrinks it to 0.95, so the
        // shrinking cannot push the finger off.
        var at = ui.ScreenOf(new Vector2(540 + 150, 960 + 60));

        UiFixture.Frame(at, down: true);
        Assert.Equal((0, 1), (probe.PlayTaps, probe.UiTaps));
        Assert.True(button.IsPressed);
        Assert.Equal(0.95f, button.Rect!.ScreenBounds.Width / (400 * ui.Canvas.Scale), 3);
        Assert.Equal(0, button.ClickCount);

        UiFixture.Frame(at, down: true);
        Assert.True(Finger.ConsumedByUi); // held: still the UI's
        UiFixture.Frame(at, down: false);
        Assert.Equal(1, button.ClickCount);
        Assert.True(Finger.ConsumedByUi);
        Assert.False(button.IsPressed);

        // At y = 200 the finger is far above the button's top edge at 880, so this press belongs
        // to the game and the earlier click count must stay.
        UiFixture.Frame(ui.ScreenOf(new Vector2(540, 200)), down: true);
        Assert.Equal((1, 1), (probe.PlayTaps, probe.UiTaps));
        UiFixture.Frame(ui.ScreenOf(new Vector2(540, 200)), down: false);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void Sliding_off_before_release_cancels_the_click_and_sliding_back_restores_it()
    {
        using var ui = new UiFixture();
        var button = ui.Button("play", Centre, ButtonSize);
        var inside = ui.ScreenOf(new Vector2(540, 960));
        // The button ends 80 below its centre, so 200 below is clearly outside.
        var outside = ui.ScreenOf(new Vector2(540, 960 + 200));

        UiFixture.Frame(inside, true);
        UiFixture.Frame(outside, true);
        Assert.False(button.IsPressed);
        // The press still belongs to the UI after sliding off; otherwise a cancelled click would
        // turn into a play tap.
        Assert.True(Finger.ConsumedByUi);
        UiFixture.Frame(outside, false);
        Assert.Equal(0, button.ClickCount);

        UiFixture.Frame(inside, true);
        UiFixture.Frame(outside, true);
        // The press stays bound to the button it began on, so coming back inside before the
        // release arms the click again.
        UiFixture.Frame(inside, true);
        Assert.True(button.IsPressed);
        UiFixture.Frame(inside, false);
        Assert.Equal(1, button.ClickCount);

        // A press and release inside one frame is still a click.
        UiFixture.Frame(inside, false, tapped: true);
        Assert.Equal(2, button.ClickCount);
    }

    [Fact]
    public void Hidden_buttons_take_no_input()
    {
        using var ui = new UiFixture();
        var probe = ui.Scene.CreateObject("probe").AddComponent<TapProbe>();
        var panel = ui.Rect("panel").Stretch();
        var button = ui.Button("play", Centre, ButtonSize, panel);
        var at = ui.ScreenOf(new Vector2(540, 960));

        // The button is hidden first by itself and then through its parent. Both taps must reach
        // the game, which gives the (2, 0) below.
        button.Owner.SetActive(false);
        Tap(at);
        button.Owner.SetActive(true);
        panel.Owner.SetActive(false);
        Tap(at);
        Assert.Equal(0, button.ClickCount);
        Assert.Equal((2, 0), (probe.PlayTaps, probe.UiTaps));

        // Hidden while held: the release does not click.
        panel.Owner.SetActive(true);
        UiFixture.Frame(at, true);
        panel.Owner.SetActive(false);
        UiFixture.Frame(at, false);
        Assert.Equal(0, button.ClickCount);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_topmost_target_takes_the_press_and_groups_gate_it()
    {
        using var ui = new UiFixture();
        var under = ui.Button("under", Centre, ButtonSize);
        // Same place and size as the first button but created later, so it lies on top and gets
        // the press.
        var over = ui.Button("over", Centre, ButtonSize);
        var at = ui.ScreenOf(new Vector2(540, 960));

        Tap(at);
        Assert.Equal((0, 1), (under.ClickCount, over.ClickCount));

        var group = over.Owner.AddComponent<UIGroup>();
        // A group that is not interactable but still blocks raycasts swallows the press: neither
        // button clicks. Only clearing BlocksRaycasts below lets the press through to the lower
        // one.
        group.Interactable = false;
        Tap(at);
        Assert.Equal((0, 1), (under.ClickCount, over.ClickCount)); // blocked, not fired

        group.BlocksRaycasts = false;
        Tap(at);
        Assert.Equal((1, 1), (under.ClickCount, over.ClickCount)); // passes through

        // A cover image that is a raycast target blocks everything below without firing.
        var cover = ui.Rect("loadscreen").Stretch().Owner.AddComponent<UIImage>();
        cover.RaycastTarget = true;
        Tap(at);
        Assert.Equal((1, 1), (under.ClickCount, over.ClickCount));
        Assert.True(Finger.ConsumedByUi);

        // A plain image is no target: presses fall through it.
        cover.RaycastTarget = false;
        // The upper button's group still lets presses pass, so the lower button is the one that
        // clicks.
        Tap(at);
        Assert.Equal((2, 1), (under.ClickCount, over.ClickCount));
    }

    [Fact]
    public void Scroll_view_drags_clamps_clips_and_a_drag_is_not_a_click()
    {
        using var ui = new UiFixture();
        var viewport = ui.Rect("list").Place(new(0.5f, 0.5f), Vector2.Zero, new(800, 600));
        var scroll = viewport.Owner.AddComponent<UIScrollView>();
        var content = ui.Rect("content", viewport);
        // The viewport is 600 high and spans 660 to 1260 on the canvas, so the offset can run from
        // 0 to 1500 - 600 = 900.
        scroll.SetContent(content, 1500);
        // First item at the top of the content, last one starts below the viewport.
        var first = ui.Button("first", Vector2.Zero, new(700, 150), content);
        first.Rect!.Place(new(0.5f, 0), new(0, 20), new(700, 150), new(0.5f, 0));
        var last = ui.Button("last", Vector2.Zero, new(700, 150), content);
        last.Rect!.Place(new(0.5f, 0), new(0, 1300), new(700, 150), new(0.5f, 0));

        // The first button covers 20 to 170 below the viewport's top, so 90 below it is on the
        // button.
        var onFirst = ui.ScreenOf(new Vector2(540, 960 - 300 + 90));
        var lastStartsAt = last.Rect.ScreenBounds.Y;
        Assert.True(lastStartsAt > ui.ScreenOf(new Vector2(0, 1260)).Y);
        // The point is within the last button's own bounds but below the viewport, so only the
        // clipping keeps it from clicking.
        Tap(ui.ScreenOf(new Vector2(540, 1250)) with { Y = lastStartsAt + 10 }); // clipped away
        Assert.Equal(0, last.ClickCount);

        // Drag up 400 canvas units starting on a button.
        UiFixture.Frame(onFirst, true);
        UiFixture.Frame(onFirst - new Vector2(0, 200 * ui.Canvas.Scale), true);
        UiFixture.Frame(onFirst - new Vector2(0, 400 * ui.Canvas.Scale), true);
        UiFixture.Frame(onFirst - new Vector2(0, 400 * ui.Canvas.Scale), false);
        Assert.Equal(0, first.ClickCount);
        // The content follows the finger one to one: 400 units up gives an offset of 400, with
        // nothing lost to the distance that tells a drag from a click.
        Assert.Equal(400, scroll.Offset, 2);
        UiLayoutTests.AssertVec(new Vector2(0, -400), content.AnchoredPosition);

        UiFixture.Frame(onFirst, true);
        // The drag starts at offset 400 and asks for 2400, which is held at the limit of 900.
        UiFixture.Frame(onFirst - new Vector2(0, 2000 * ui.Canvas.Scale), true);
        Assert.Equal(900, scroll.Offset, 2);
        // The offset is measured from where the drag began, not added up frame by frame. Returning
        // to the start gives 400 again, while subtracting 2000 from the clamped 900 would have
        // ended at 0.
        UiFixture.Frame(onFirst, true); // back where this drag began
        UiFixture.Frame(onFirst, false);
        Assert.Equal(400, scroll.Offset, 2);
    }

    [Fact]
    public void Draw_list_skips_hidden_objects_and_multiplies_group_alpha()
    {
        using var ui = new UiFixture();
        var screen = ui.Rect("menu").Stretch();
        screen.Owner.AddComponent<UIGroup>().Alpha = 0.5f;
        var title = ui.Rect("title", screen);
        var faded = ui.Rect("faded", title);
        faded.Owner.AddComponent<UIGroup>().Alpha = 0.5f;
        var hidden = ui.Rect("hidden", screen);
        ui.Rect("under hidden", hidden);
        hidden.Owner.SetActive(false);
        var nodes = new List<UiNode>();
        UiSystem.BuildDrawList(nodes, new List<RectF>());
        // Parents come before their children, and an inactive object takes its whole subtree out
        // of the list. The alpha is the product down the tree: title inherits 0.5, and faded gets
        // 0.5 * 0.5 = 0.25.
        Assert.Equal(new[] { "Canvas", "menu", "title", "faded" }, nodes.Select(n => n.Rect.Name));
        Assert.Equal(new[] { 1f, 0.5f, 0.5f, 0.25f }, nodes.Select(n => n.Alpha));
    }

    [Fact]
    public void Each_scene_starts_with_only_its_own_canvases()
    {
        EngineLoop.Reset(1);
        UIButton? button = null;
        // The builder runs on each load and overwrites the captured button, so the first load's
        // button has to be kept in old before the second.
        Scenes.Register("ui-a", s => button = Build(s));
        try
        {
            Scenes.LoadNow("ui-a");
            var old = button!;
            Scenes.LoadNow("ui-a");
            Assert.Single(UiSystem.Canvases);
            Assert.NotSame(old, button);
            // A tap inside one frame would click twice if a stale subscription also ran.
            UiFixture.Frame(button!.Rect!.Position, false, tapped: true);
            Assert.Equal(1, button.ClickCount);
            Assert.Equal(0, old.ClickCount);
        }
        finally { EngineLoop.Reset(1); }

        static UIButton Build(Scene s)
        {
            var c = Canvas.Create(s, "Canvas");
            var r = UIRect.Create("b", c).Place(new(0.5f, 0.5f), Vector2.Zero, ButtonSize);
            return r.Owner.AddComponent<UIButton>();
        }
    }

    [Fact]
    public void Input_and_the_draw_walk_allocate_nothing_in_steady_state()
    {
        using var ui = new UiFixture();
        var button = ui.Button("play", Centre, ButtonSize);
        var label = UIRect.Create("label", button.Rect!).Stretch().Owner.AddComponent<UIText>();
        label.Text = "TAP TO PLAY\nNOW";
        var at = ui.ScreenOf(new Vector2(540, 960));
        var nodes = new List<UiNode>();
        var clips = new List<RectF>();

        void Frames()
        {
            for (var i = 0; i < 8; i++)
            {
                // Three frames down and one up make a click, so eight frames give two clicks and
                // end with the finger lifted, ready for the next run.
                Finger.Feed(new FingerSample { Down = i % 4 != 3, Position = at });
                UiSystem.ProcessInput();
                UiSystem.BuildDrawList(nodes, clips);
                label.SetNumber(i);
                _ = label.LineWidth(0);
            }
        }

        // The first run is a warm-up: the lists grow to their size and first-use work gets done,
        // so that the second run measures only the steady state.
        Frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two runs of two clicks each show that the measured frames really handled input.
        Assert.Equal(4, button.ClickCount);
    }

    private static void Tap(Vector2 at)
    {
        UiFixture.Frame(at, true);
        UiFixture.Frame(at, false);
    }
}
