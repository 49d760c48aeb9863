using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Small builders for the screens: panels, labels, buttons and icons in the house look.</summary>
public static class UiKit
{
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);

    public static UIRect? Rect(this Component c) => c.Owner.GetComponent<UIRect>();

    public static UIRect Node(UIRect parent, string name) => UIRect.Create(name, parent);

    /// <summary>A rectangle that fills its parent.</summary>
    public static UIRect Fill(UIRect parent, string name) => Node(parent, name).Stretch();

    public static UIRect At(UIRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        Node(parent, name).Place(anchor, pos, size, pivot ?? Center);

    public static UIImage Image(UIRect r, Rgba color, ImageShape shape = ImageShape.Rounded, float radius = UiArt.Radius)
    {
        var img = r.Owner.AddComponent<UIImage>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        return img;
    }

    public static UIImage Panel(UIRect parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Rgba color, float radius = UiArt.Radius) =>
        Image(At(parent, name, anchor, pos, size), color, ImageShape.Rounded, radius);

    /// <summary>A full-screen shade that also swallows presses, so nothing under it is tapped.</summary>
    public static UIImage Blocker(UIRect parent, string name, Rgba color)
    {
        var img = Image(Fill(parent, name), color, ImageShape.Rect);
        img.RaycastTarget = true;
        return img;
    }

    public static UIText Text(UIRect r, string text, float size, Rgba? color = null, bool outline = true)
    {
        var t = r.Owner.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Rgba.White;
        t.Outline = outline;
        t.OutlineColor = UiArt.TextOutline;
        t.OutlineWidth = size * 0.06f;
        t.Shadow = outline;
        t.ShadowOffset = new Vector2(0f, size * 0.06f);
        t.AutoShrink = true;
        return t;
    }

    public static UIText Label(UIRect parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, Rgba? color = null, bool outline = true) =>
        Text(At(parent, name, anchor, pos, box), text, size, color, outline);

    private const string ButtonLabelName = "Label";

    /// <summary>A raised rounded button with a bold label (see <see cref="ButtonLabel"/>).</summary>
    public static UIButton Button(UIRect parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Rgba color, Action onClick, float fontSize = UiArt.ButtonFont)
    {
        var r = At(parent, name, anchor, pos, size);
        var img = Image(r, color, ImageShape.Rounded, MathF.Min(UiArt.Radius * 1.5f, size.Y * 0.5f));
        img.LowerEdge = UiArt.LowerEdge;
        var b = r.Owner.AddComponent<UIButton>();
        b.OnClick += onClick;
        Text(Fill(r, ButtonLabelName).Stretch(20f, 0f, 20f, UiArt.LowerEdge), label, fontSize);
        return b;
    }

    /// <summary>The label's rectangle of a button made by <see cref="Button"/>.</summary>
    public static UIRect ButtonLabel(UIButton b) => b.Transform.Find(ButtonLabelName)!.Owner.GetComponent<UIRect>()!;

    /// <summary>A coin: a gold disc with a lighter rim.</summary>
    public static UIRect Coin(UIRect parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var r = At(parent, name, anchor, pos, new Vector2(size));
        // A thin dark outline keeps the coin readable on gold and yellow.
        Image(r, UiArt.TextOutline, ImageShape.Circle);
        float k = size * 0.05f, f = size * 0.16f;
        Image(Fill(r, "Rim").Stretch(k, k, k, k), UiArt.CoinRim, ImageShape.Circle);
        Image(Fill(r, "Face").Stretch(f, f, f, f), Palette.Coin, ImageShape.Circle);
        return r;
    }

    /// <summary>The pointing hand with its dark outline; the returned image is the outline, the hand its child.</summary>
    public static UIImage Hand(UIRect parent, string name, Vector2 anchor, Vector2 pos, float size)
    {
        var outline = Icon(parent, name, UiIcons.HandOutline, anchor, pos, size, UiArt.TextOutline);
        Icon(outline.Rect()!, "Hand", UiIcons.Hand, Center, Vector2.Zero, size);
        return outline;
    }

    public static UIImage Icon(UIRect parent, string name, int texture, Vector2 anchor, Vector2 pos, float size, Rgba? tint = null)
    {
        var img = Image(At(parent, name, anchor, pos, new Vector2(size)), tint ?? Rgba.White, ImageShape.Texture);
        img.TextureId = texture;
        return img;
    }
}
