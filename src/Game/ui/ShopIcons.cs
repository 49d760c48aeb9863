/*
 * Draws square icons pixel by pixel into RGBA buffers and registers them as textures under a name,
 * so an icon is drawn on its first request and found by that name afterwards. Item paints the ball
 * cards in colour; the plain symbols go through Get, which turns a signed-distance shape into
 * white with soft alpha edges. Both sample pixel centres in a square from -1 to 1, where y grows
 * downwards.
 */
using System.Globalization;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The shop's icons drawn in code: the ball items' cards, the padlock, the video mark, the back arrow.</summary>
public static class ShopIcons
{
    private const int Size = 96;

    public static int Padlock => Get("shop.padlock", PadlockShape);
    public static int Video => Get("shop.video", VideoShape);
    public static int Back => Get("shop.back", BackShape);

    /// <summary>Ball item i on a card, in the item's own colour and silhouette.</summary>
    public static int Item(int item)
    {
        string name = "shop.item." + item.ToString(CultureInfo.InvariantCulture);
        int id = UiTextures.Find(name);
        if (id >= 0) return id;
        var c = BallScript.ItemTypeOf(item) == 3 ? Palette.Coin : BallArt.ItemColor(item);
        int type = BallScript.ItemTypeOf(item);
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            // The card is the background, and later tests overwrite earlier ones, so their order
            // decides what lies on top.
            var col = SkinArt.CardAt(p);
            switch (type)
            {
                case 0: // football, tipped, with laces
                    // Turning the sample point by -0.6 radians turns the drawn ball by +0.6, about
                    // 34 degrees.
                    var q = Rotate(p, -0.6f);
                    if (q.X * q.X / 0.42f + q.Y * q.Y / 0.18f < 1f) col = c;
                    if (MathF.Abs(q.Y) < 0.035f && MathF.Abs(q.X) < 0.3f) col = Palette.Laces;
                    // Cross laces repeat every 0.12. The + 1 keeps the remainder positive for
                    // negative x: q.X = -0.1 gives 0.9 % 0.12 = 0.06, the middle of a lace.
                    if (MathF.Abs(q.Y) < 0.12f && MathF.Abs(q.X) < 0.3f && MathF.Abs(((q.X + 1f) % 0.12f) - 0.06f) < 0.018f) col = Palette.Laces;
                    break;
                case 2: // disc, seen from a tilt
                    if (p.X * p.X / 0.5f + p.Y * p.Y / 0.14f < 1f) col = c * 0.8f;
                    if (p.X * p.X / 0.5f + (p.Y + 0.08f) * (p.Y + 0.08f) / 0.12f < 1f) col = c;
                    break;
                default: // round ball with a band; the gold ball shines
                    if (p.LengthSquared() < 0.4f) col = c;
                    if (type == 1 && MathF.Abs(p.Y) < 0.06f && p.LengthSquared() < 0.4f) col = Rgba.White;
                    if ((p - new Vector2(-0.22f, -0.25f)).LengthSquared() < 0.012f) col = Rgba.White;
                    break;
            }
            Put(px, x, y, col);
        }
        return UiTextures.Register(name, Size, Size, px);
    }

    private static Vector2 Rotate(Vector2 p, float a) => new(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));

    private static void Put(byte[] px, int x, int y, Rgba c)
    {
        int i = (y * Size + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        px[i + 3] = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
    }

    /// <summary>White on clear from a signed distance (negative inside), tinted by the image.</summary>
    private static int Get(string name, Func<Vector2, float> sdf)
    {
        int id = UiTextures.Find(name);
        if (id >= 0) return id;
        var px = new byte[Size * Size * 4];
        float aa = 2f / Size;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            // One pixel is aa = 2 / 96 wide, so alpha is 0.5 on the edge, 1 from half a pixel
            // inside and 0 from half a pixel outside.
            Put(px, x, y, Rgba.White.WithAlpha(Math.Clamp(0.5f - sdf(p) / aa, 0f, 1f)));
        }
        return UiTextures.Register(name, Size, Size, px);
    }

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        // The half size includes the rounded corners, so r must not exceed either side of it. At
        // the centre of the padlock's body d is (-0.4, -0.28), giving -0.28 - 0.1 = -0.38, the
        // distance to the nearest edge.
        var d = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    private static float PadlockShape(Vector2 p)
    {
        float body = Box(p, new Vector2(0f, 0.28f), new Vector2(0.5f, 0.38f), 0.1f);
        float ring = MathF.Abs((p - new Vector2(0f, -0.14f)).Length() - 0.3f) - 0.09f;
        if (p.Y > -0.05f) ring = MathF.Max(ring, -(p.Y - 0.1f));
        // An inverted circle, positive within 0.08 of its centre: min joins the body and ring,
        // then max cuts this hole out of both.
        float hole = 0.08f - (p - new Vector2(0f, 0.25f)).Length();
        return MathF.Max(MathF.Min(body, ring), hole);
    }

    private static float VideoShape(Vector2 p)
    {
        float body = Box(p, new Vector2(-0.18f, 0f), new Vector2(0.5f, 0.36f), 0.12f);
        var q = p - new Vector2(0.55f, 0f);
        float lens = MathF.Max(MathF.Abs(q.Y) - (0.12f + q.X * 0.8f), MathF.Abs(q.X) - 0.22f);
        return MathF.Min(body, lens);
    }

    private static float BackShape(Vector2 p)
    {
        static float Seg(Vector2 p, Vector2 a, Vector2 b, float r)
        {
            var ab = b - a;
            // Clamping t keeps the nearest point on the segment, which rounds its ends. The ends a
            // and b must differ, or this divides by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        }
        return MathF.Min(Seg(p, new(-0.5f, 0f), new(0.55f, 0f), 0.13f),
            MathF.Min(Seg(p, new(-0.5f, 0f), new(-0.05f, -0.45f), 0.13f), Seg(p, new(-0.5f, 0f), new(-0.05f, 0.45f), 0.13f)));
    }
}
