/*
 * Builds a canvas of shapes, texts, buttons and a scroll list for a test that draws it and probes
 * the pixels. Build works piece by piece: each piece gets a UIRect under its parent, then the
 * Image and Text helpers add the component that shows it. Pieces created later lie over earlier
 * siblings, so the order of the calls is part of the picture. The pieces a test looks up again
 * come back in Parts.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Tests.Engine;

/// <summary>A canvas with every kind of UI piece at once, for the painter's window test.</summary>
public static class UiDemo
{
    private static readonly Rgba Yellow = Rgba.Hex("FFC629");
    private static readonly Rgba Blue = Rgba.Hex("2F8CFF");
    private static readonly Rgba Red = Rgba.Hex("F0413C");
    private static readonly Rgba Gold = Rgba.Hex("FFD23F");
    private static readonly Rgba Panel = new(0.08f, 0.11f, 0.22f, 0.55f);
    private static readonly Rgba Green = Rgba.Hex("5BD45B");

    /// <summary>
    /// The null! defaults hold only until Build has run, which sets each field before it returns; a
    /// field added here needs its own assignment there.
    /// </summary>
    public sealed class Parts
    {
        public Canvas Canvas = null!;
        public UIButton Play = null!;
        public UIImage Ring = null!;
        public UIText Countdown = null!;
        public UIText Coins = null!;
        public UIImage Progress = null!;
        public UIScrollView List = null!;
    }

    public static Parts Build(Scene scene)
    {
        var p = new Parts { Canvas = Canvas.Create(scene, "DemoCanvas") };
        var root = p.Canvas.Rect;

        // Offsets are in canvas units from the anchor, with y downwards: 60 lies below the top
        // edge, while pieces anchored at y = 1 use negative offsets to move up.
        var level = Text(UIRect.Create("Level", root).Place(new(0.5f, 0), new(0, 60), new(600, 90)), "LEVEL 3", 64);
        level.Outline = true;
        var track = UIRect.Create("ProgressTrack", root).Place(new(0.5f, 0), new(0, 170), new(560, 40));
        Image(track, Panel, ImageShape.Rounded, 20);
        // The fill sits 6 inside the track on each side, so its corner radius is 20 - 6 = 14 and
        // the two curves stay parallel.
        p.Progress = Image(UIRect.Create("Fill", track).Stretch(6, 6, 6, 6), Green, ImageShape.Rounded, 14);
        p.Progress.FillMethod = FillMethod.Horizontal;
        p.Progress.FillAmount = 0.6f;

        var coinBox = UIRect.Create("CoinCounter", root).Place(new(1, 0), new(-40, 40), new(300, 110));
        Image(coinBox, Panel, ImageShape.Rounded, 55);
        var coinIcon = UIRect.Create("Coin", coinBox).Place(new(0, 0.5f), new(20, 0), new(80, 80));
        Image(coinIcon, Gold, ImageShape.Circle, 0).LowerEdge = 6;
        p.Coins = Text(UIRect.Create("Balance", coinBox).Stretch(110, 0, 30, 0), "1250", 64);
        p.Coins.AlignH = TextAlignH.Right;

        var title = Text(UIRect.Create("Title", root).Place(new(0.5f, 0), new(0, 300), new(1000, 300)), "Gridiron\nRelay", 150);
        title.Outline = true;
        title.Shadow = true;
        title.OutlineWidth = 6;

        var glow = UIRect.Create("Glow", root).Place(new(0.5f, 0.5f), new(0, 60), new(520, 520));
        var glowImg = Image(glow, Yellow.WithAlpha(0.5f), ImageShape.Texture, 0);
        // Width and height must agree with the n passed to Glow, which returns n * n * 4 bytes,
        // here 16384.
        glowImg.TextureId = UiTextures.Register("demo-glow", 64, 64, Glow(64));
        glow.Rotation = 20;

        var ringBox = UIRect.Create("Revive", root).Place(new(0.5f, 0.5f), new(0, 60), new(360, 360));
        Image(ringBox, Panel, ImageShape.Ring, 0).RingThickness = 40;
        p.Ring = Image(UIRect.Create("RingFill", ringBox).Stretch(), Red, ImageShape.Ring, 0);
        p.Ring.RingThickness = 40;
        p.Ring.FillMethod = FillMethod.Radial360;
        // 0.7 of a turn is 252 degrees: past 3 o'clock at 90 but short of 9 o'clock at 270, the
        // two places the window test reads.
        p.Ring.FillAmount = 0.7f;
        p.Countdown = Text(UIRect.Create("Count", ringBox).Stretch(), "3", 170);
        p.Countdown.Outline = true;

        var play = UIRect.Create("Play", root).Place(new(0.5f, 1), new(0, -380), new(640, 170));
        var face = Image(play, Yellow, ImageShape.Rounded, 50);
        face.LowerEdge = 14;
        p.Play = play.Owner.AddComponent<UIButton>();
        var label = Text(UIRect.Create("Label", play).Stretch(20, 0, 20, 0), "TAP TO PLAY", 80);
        label.Outline = true;
        label.AutoShrink = true;

        var tag = UIRect.Create("New", play).Place(new(1, 0), new(10, -20), new(150, 64));
        Image(tag, Red, ImageShape.Rounded, 20);
        Text(UIRect.Create("Label", tag).Stretch(), "NEW", 44).Outline = true;
        tag.Rotation = -12;

        var offer = UIRect.Create("Offer", root).Place(new(0.5f, 1), new(0, -200), new(420, 120));
        Image(offer, Blue, ImageShape.Rounded, 40).LowerEdge = 10;
        offer.Owner.AddComponent<UIButton>();
        Text(UIRect.Create("Label", offer).Stretch(), "×2 COINS", 56).Outline = true;

        var viewport = UIRect.Create("List", root).Place(new(0, 1), new(20, -40), new(260, 280), new(0, 1));
        Image(viewport, Panel, ImageShape.Rounded, 20);
        p.List = viewport.Owner.AddComponent<UIScrollView>();
        var content = UIRect.Create("Content", viewport);
        // Each item takes 110, its height of 100 and a gap of 10, and the extra 10 closes the end:
        // 560 in a viewport of 280.
        p.List.SetContent(content, 5 * 110 + 10);
        for (var i = 0; i < 5; i++)
        {
            var item = UIRect.Create("Item", content).Place(new(0.5f, 0), new(0, 10 + i * 110), new(220, 100), new(0.5f, 0));
            Image(item, i % 2 == 0 ? Blue : Green, ImageShape.Rounded, 24);
            Text(UIRect.Create("Label", item).Stretch(), "ITEM " + (i + 1), 44).Outline = true;
        }
        // Scrolled by 80, the first item runs from -70 to 30 across the viewport's top and the
        // fourth from 260 to 360 across its bottom at 280, so both ends need clipping.
        p.List.Offset = 80;
        return p;
    }

    private static UIImage Image(UIRect r, Rgba color, ImageShape shape, float radius)
    {
        var img = r.Owner.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        return img;
    }

    private static UIText Text(UIRect r, string text, float size)
    {
        var t = r.Owner.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        return t;
    }

    /// <summary>A soft round white glow fading to clear at the edge.</summary>
    private static byte[] Glow(int n)
    {
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            // A corner pixel lies about 1.39 from the centre. Without the clamp its -0.39 would be
            // squared below into a visible 0.15.
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            int i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // Squaring makes the fade softer: halfway out, a = 0.5 gives an alpha of 63 instead of
            // 127.
            px[i + 3] = (byte)(a * a * 255);
        }
        return px;
    }
}
