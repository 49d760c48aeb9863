/*
 * Draws one image node as raylib primitives, in coordinates that ignore rotation, so the caller
 * must set up any rotation on the matrix first. Draw drops invisible or empty nodes, then sends
 * the lower edge and the face through Shape, which picks the primitive from the image's shape and
 * fill. Horizontal trims the rectangle for straight fills, while Sector turns the fraction into
 * angles for pies and rings.
 */
using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window.Ui;

/// <summary>Draws one image node: shapes, fills and the darker lower edge.</summary>
internal static class UiShapes
{
    /// <summary>
    /// Shade scales only the colour channels and alpha only the opacity. Clamping comes before the
    /// cast so a byte cannot wrap, and adding 0.5 rounds to nearest: 0.5 gives 128.
    /// </summary>
    public static Color ToColor(Rgba c, float alpha, float shade) => new(
        (byte)(Math.Clamp(c.R * shade, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G * shade, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B * shade, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    public static void Draw(UIImage img, in UiNode n)
    {
        if (img.Color.A * n.Alpha <= 0.002f) return;
        var r = n.UnrotatedScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        float k = n.ScreenScale.Y;
        if (img.LowerEdge > 0)
        {
            // The band is a full-size copy moved down, so only this many pixels stick out under
            // the face: an edge of 6 at scale 2 shows 12.
            float edge = img.LowerEdge * k;
            // The edge shows below the face; the face sits on top of the band.
            var under = new RectF(r.X, r.Y + edge, r.Width, r.Height);
            Shape(img, under, k, ToColor(img.Color, n.Alpha, n.Shade * img.LowerEdgeShade));
        }
        Shape(img, r, k, ToColor(img.Color, n.Alpha, n.Shade));
    }

    private static void Shape(UIImage img, RectF r, float k, Color col)
    {
        float f = img.VisibleFraction;
        if (f <= 0f) return;
        // A radial fill becomes a pie of the inscribed circle whatever the shape; rings go on to
        // the switch because they need an inner radius.
        if (img.FillMethod == FillMethod.Radial360 && img.Shape != ImageShape.Ring)
        {
            Sector(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, 0f, img, f, col);
            return;
        }
        switch (img.Shape)
        {
            case ImageShape.Rect:
                Raylib.DrawRectangleRec(ToRec(Horizontal(img, r, f, 0f)), col);
                break;
            case ImageShape.Rounded:
            {
                float radius = MathF.Min(img.CornerRadius * k, MathF.Min(r.Width, r.Height) * 0.5f);
                var part = Horizontal(img, r, f, 2f * radius);
                float shorter = MathF.Min(part.Width, part.Height);
                // Raylib takes roundness as a share of half the shorter side: radius 10 on a 40
                // pixel side gives 0.5.
                float roundness = shorter <= 0 ? 0 : Math.Clamp(2f * MathF.Min(radius, shorter * 0.5f) / shorter, 0f, 1f);
                Raylib.DrawRectangleRounded(ToRec(part), roundness, Segments(radius) / 4, col);
                break;
            }
            case ImageShape.Circle:
            {
                float radius = MathF.Min(r.Width, r.Height) * 0.5f;
                Raylib.DrawCircleSector(r.Center, radius, 0, 360, Segments(radius), col);
                break;
            }
            case ImageShape.Ring:
            {
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                float inner = MathF.Max(0f, outer - img.RingThickness * k);
                Sector(r.Center, outer, inner, img, img.FillMethod == FillMethod.Radial360 ? f : 1f, col);
                break;
            }
            case ImageShape.Texture:
            {
                if (!UiTextureCache.TryGet(img.TextureId, out var tex)) break;
                var part = Horizontal(img, r, f, 0f);
                // The source is cropped by the same share as the target, so a partial fill cuts
                // the picture instead of squeezing it: a right-hand fill of 0.25 samples u 0.75 to
                // 1.
                float u0 = (part.X - r.X) / r.Width, u1 = (part.X + part.Width - r.X) / r.Width;
                var src = new Rectangle(u0 * tex.Width, 0, (u1 - u0) * tex.Width, tex.Height);
                Raylib.DrawTexturePro(tex, src, ToRec(part), Vector2.Zero, 0f, col);
                break;
            }
        }
    }

    /// <summary>The part a horizontal fill keeps; never thinner than minWidth so round ends stay whole.</summary>
    private static RectF Horizontal(UIImage img, RectF r, float f, float minWidth)
    {
        if (img.FillMethod != FillMethod.Horizontal || f >= 1f) return r;
        float w = MathF.Min(r.Width, MathF.Max(minWidth, r.Width * f));
        return img.FillOrigin == FillOrigin.Right ? new RectF(r.X + r.Width - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
    }

    /// <summary>A pie or ring piece from 12 o'clock; screen angles run clockwise from +x.</summary>
    private static void Sector(Vector2 c, float outer, float inner, UIImage img, float f, Color col)
    {
        float sweep = 360f * f;
        // The start stays below the end in both directions: a quarter runs -90 to 0 clockwise, or
        // -180 to -90 the other way.
        float start = img.FillClockwise ? -90f : -90f - sweep;
        int segs = Math.Max(4, (int)(Segments(outer) * f));
        if (inner <= 0f) Raylib.DrawCircleSector(c, outer, start, start + sweep, segs, col);
        else Raylib.DrawRing(c, inner, outer, start, start + sweep, segs, col);
    }

    private static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.8f), 24, 128);

    private static Rectangle ToRec(in RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
