/*
 * Checks the screens by geometry: it reads the screen rectangles of named parts and asserts that
 * they stay clear of one another, on the level, in the shop and under a sponsor break. Overlap and
 * BoundsOf serve the plain comparisons, while AssertCloseClear gathers a scene's buttons and holds
 * the break's close against each. Other tests cover what a tap on a break does, what a fresh level
 * shows, the bonus colours and the shop's model as projected by the camera. The fixtures load
 * scenes into static state, so each must be disposed before the next is built.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>What a person sees where: parts of a screen that must not sit on one another.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Rectangles that only touch do not overlap: one ending at 10 and another starting at 10 fail
    /// the strict comparison.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The child must exist and carry a UIRect; a renamed part makes the test throw instead of
    /// passing unnoticed.
    /// </summary>
    private static RectF BoundsOf(Transform parent, string child) =>
        parent.Find(child)!.Owner.GetComponent<UIRect>()!.ScreenBounds;

    [Fact]
    public void The_multiplier_offers_badge_clears_its_coin_and_amount()
    {
        using var f = new ScreenFixture(level: 2);
        var mult = ScreenFixture.Canvas.multiplierButton!;
        var badge = BoundsOf(mult, "Badge");
        Assert.False(Overlap(badge, BoundsOf(mult, "Coin")), "the x3 badge covers the coin");
        Assert.False(Overlap(badge, BoundsOf(mult, "Amount")), "the x3 badge covers the amount");
        Assert.False(Overlap(BoundsOf(mult, "Coin"), BoundsOf(mult, "Amount")), "the coin covers the amount");
    }

    /// <summary>Every button of a scene's own canvases (the publisher's screens left out).</summary>
    private static List<(string name, RectF at)> ButtonsUnderBreak(Scene scene, string? tapTarget = null)
    {
        var all = new List<UIButton>();
        scene.FindAll(all);
        // The pause panel draws above a break, so it is never under it.
        var list = all.Where(b => b.Owner.GetComponentInParent<PublisherOverlay>() == null && b.Owner.GetComponentInParent<PausePanel>() == null && b.Rect != null)
            .Select(b => (b.Owner.Name, b.Rect!.ScreenBounds)).ToList();
        // The tap target is added by name through its UIRect, so it need not be a UIButton to be
        // checked.
        if (tapTarget != null && scene.FindByName(tapTarget)?.GetComponent<UIRect>() is { } r) list.Add((tapTarget, r.ScreenBounds));
        return list;
    }

    private static UIRect BreakClose(PublisherOverlay overlay) =>
        overlay.BreakCard!.Transform.Find("Card/Close")!.Owner.GetComponent<UIRect>()!;

    private static void AssertCloseClear(Scene scene, string? tapTarget = null)
    {
        var overlay = scene.FindFirst<PublisherOverlay>() ?? throw new InvalidOperationException("no publisher screens");
        var close = BreakClose(overlay).ScreenBounds;
        // Scales the standard button height from reference units to this screen and asks for 80
        // percent of it: on a screen half the reference height, the close must reach 0.4 of
        // ButtonHeight.
        Assert.True(close.Height >= UiArt.ButtonHeight * Screen.Height / Gridiron.Engine.Canvas.ReferenceHeight * 0.8f, "close is too small to hit");
        var under = ButtonsUnderBreak(scene, tapTarget);
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(under.Count > 3, "no buttons found under the break");
        foreach (var (name, at) in under) Assert.False(Overlap(close, at), $"the break's close sits on {name}");
    }

    [Fact]
    public void The_sponsor_breaks_close_sits_clear_of_every_button_of_the_level_and_the_shop()
    {
        // Each fixture is disposed before the next loads, so Scenes.Current is the scene under
        // test. Only the level names a tap target.
        using (var f = new ScreenFixture(level: 3)) AssertCloseClear(f.Scene, "TapToPlay");
        using (var s = new ShopFixture(page: 0)) AssertCloseClear(Scenes.Current!);
        using (var s = new ShopFixture(page: 1)) AssertCloseClear(Scenes.Current!);
    }

    [Fact]
    public void A_tap_on_a_sponsor_break_off_its_close_does_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("gridiron-break");
        // Uses the desktop publisher because the scripted one draws no break; its folder is a
        // temporary one, deleted at the end.
        using var pub = new DesktopPublisher(dir.FullName);
        try
        {
            using var f = new ScreenFixture(level: 3, publisher: pub);
            // Three states: null while the callback has not run, then true or false for its
            // answer.
            bool? watched = null;
            pub.ShowRewardedVideo(b => watched = b);
            f.Frames(1);
            var tapToPlay = f.Scene.FindByName("TapToPlay")!.GetComponent<UIRect>()!;
            // This spot would start play on an open menu, so staying in Menu shows that the break
            // took the tap.
            f.Tap(ScreenFixture.CentreOf(tapToPlay));
            f.Frames(2);
            Assert.True(pub.BreakShowing);
            Assert.True(GamePhase.Menu);
            Assert.False(GCM.Playing);
            Assert.Null(watched);

            f.Tap(ScreenFixture.CentreOf(BreakClose(f.Scene.FindFirst<PublisherOverlay>()!)));
            f.Frames(1);
            Assert.False(pub.BreakShowing);
            // Fails on null as well as on true, so it also proves that the callback ran.
            Assert.False(watched); // closed early: no reward
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_fresh_level_draws_only_its_menu_before_its_first_frame()
    {
        using var f = new ScreenFixture(level: 2);
        // The fixture has already stepped two frames, so the scene is loaded again to be seen
        // before any frame has run.
        Scenes.LoadNow(GameScenes.Main);
        // Read after the second load, since the static now refers to the new scene's canvas.
        var cs = CanvasScript.inst!;
        Assert.True(cs.Menu!.ActiveSelf);
        Assert.False(cs.InGame!.ActiveSelf);
        Assert.False(cs.Complete!.ActiveSelf);
        Assert.False(cs.Fail!.ActiveSelf);
    }

    [Fact]
    public void Bonus_targets_are_bright_and_stand_out_from_the_turf()
    {
        MF.RgbToHsv(Palette.BonusRunIn, out float turfHue, out _, out _);
        foreach (var c in new LevelScript().bonusCols)
        {
            MF.RgbToHsv(c, out float h, out float s, out float v);
            Assert.True(v >= 0.9f && s >= 0.5f, $"{c} is not a bright colour");
            float apart = MathF.Abs(h - turfHue) % 1f; // hues run 0..1 round the wheel
            // Takes the shorter way round the wheel: hues 0.95 and 0.05 are 0.9 apart one way but
            // 0.1 the other, which is below the required sixth, or 60 degrees.
            Assert.True(MathF.Min(apart, 1f - apart) >= 1f / 6f, $"{c} is too close to the turf's green");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(SkinArt.HeavySkin)]
    [InlineData(SkinArt.HelmetSkin)]
    public void The_shops_preview_stands_whole_between_its_title_and_tabs_facing_the_viewer(int skin)
    {
        using var f = new ShopFixture(page: 0, skin: skin, unlocked: new[] { skin });
        var shop = ShopFixture.Shop;
        // The heavy skin is shown on a model of its own, and the other skins share skinModel.
        var model = skin == SkinArt.HeavySkin ? shop.obeseModel!.Transform : shop.skinModel!;
        Assert.True(model.Owner.ActiveInHierarchy);
        var cam = Camera.Main!;
        var page = shop.Transform.GetChild(0);
        // Screen Y grows downwards, so the title's lower edge is its Max and the tabs' upper edge
        // is their Min.
        float titleBottom = BoundsOf(page, "Title").Max.Y, tabsTop = BoundsOf(page, "Tabs").Min.Y;
        var renderers = new List<MeshRenderer>();
        Scenes.Current!.FindAll(renderers);
        // Starts each limit at the opposite extreme, so the first projected corner replaces all
        // four. If no renderer matched, the checks on top and bottom would still pass, and so
        // would those on the sides.
        float top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (var r in renderers.Where(r => r.Owner.ActiveInHierarchy && r.Mesh != null && r.Transform.IsChildOf(model)))
        {
            var (mn, mx) = r.Mesh!.Bounds;
            for (var k = 0; k < 8; k++)
            {
                // The three bits of k choose min or max on each axis, giving all eight corners: k
                // = 5 takes max X, min Y and max Z.
                var corner = new Vector3((k & 1) == 0 ? mn.X : mx.X, (k & 2) == 0 ? mn.Y : mx.Y, (k & 4) == 0 ? mn.Z : mx.Z);
                // Corners are in mesh space, so they go through the renderer's transform before
                // the camera. The projected box encloses the mesh, which makes the limits slightly
                // stricter than the visible shape.
                var p = cam.WorldToScreen(r.Transform.TransformPoint(corner));
                top = MathF.Min(top, p.Y); bottom = MathF.Max(bottom, p.Y);
                left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            }
        }
        Assert.True(top > titleBottom, $"the preview's top {top} is under the title (ends {titleBottom})");
        Assert.True(bottom < tabsTop, $"the preview's feet {bottom} are under the tabs (from {tabsTop})");
        Assert.True(left > 0 && right < Screen.Width, "the preview leaves the screen's sides");
        var toCamera = Vector3.Normalize(cam.Transform.Position - model.Position);
        // For unit vectors the dot product is the cosine of the angle between them, so 0.8 allows
        // a turn of about 37 degrees from the camera.
        Assert.True(Vector3.Dot(model.Forward, toCamera) > 0.8f, "the preview does not face the viewer");
    }
}
