using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The screens' icons, drawn in code once as white-on-clear textures and tinted by the images.</summary>
public static class UiIcons
{
    private const int Size = 128;

    public static int Check => Get("icon.check", CheckShape);
    public static int Gear => Get("icon.gear", GearShape);
    public static int Play => Get("icon.play", PlayShape);
    public static int Close => Get("icon.close", CloseShape);
    public static int Rays => GetRays();
    public static int Hand => Get("icon.hand", HandShape);
    /// <summary>The hand grown a little, drawn dark behind it so it reads on a light field.</summary>
    public static int HandOutline => Get("icon.hand.outline", p => HandShape(p) - 0.1f);

    private static int Get(string name, Func<Vector2, float> coverage)
    {
        int id = UiTextures.Find(name);
        return id >= 0 ? id : UiTextures.Register(name, Size, Size, Rasterise(coverage));
    }

    /// <summary>coverage takes a point in -1..1 (y down) and returns a signed distance: negative inside.</summary>
    private static byte[] Rasterise(Func<Vector2, float> sdf)
    {
        var px = new byte[Size * Size * 4];
        float aa = 2f / Size;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            float a = Math.Clamp(0.5f - sdf(p) / aa, 0f, 1f);
            int i = (y * Size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f);
        }
        return px;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static float CheckShape(Vector2 p) =>
        MathF.Min(Segment(p, new(-0.62f, 0.02f), new(-0.18f, 0.48f), 0.15f), Segment(p, new(-0.18f, 0.48f), new(0.66f, -0.5f), 0.15f));

    private static float CloseShape(Vector2 p) =>
        MathF.Min(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.14f), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.14f));

    private static float GearShape(Vector2 p)
    {
        float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
        // Eight teeth: a square wave on the rim, softened.
        float tooth = MathF.Cos(a * 8f) > 0.1f ? 0.92f : 0.7f;
        float outer = r - tooth;
        float hole = 0.3f - r;
        return MathF.Max(outer, hole);
    }

    private static float PlayShape(Vector2 p)
    {
        // A rounded triangle pointing right.
        var a = new Vector2(-0.45f, -0.6f); var b = new Vector2(0.65f, 0f); var c = new Vector2(-0.45f, 0.6f);
        float e1 = Edge(p, a, b), e2 = Edge(p, b, c), e3 = Edge(p, c, a);
        return MathF.Max(e1, MathF.Max(e2, e3)) - 0.04f;
    }

    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X);
        return -Vector2.Dot(p - a, n);
    }

    /// <summary>A soft sunburst: twelve feathered rays fading out towards the rim.</summary>
    private static int GetRays()
    {
        const string name = "icon.rays";
        const int size = 256;
        int id = UiTextures.Find(name);
        if (id >= 0) return id;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
            float r = p.Length();
            float ray = Math.Clamp((MathF.Sin(MathF.Atan2(p.Y, p.X) * 6f) - 0.2f) * 2.5f, 0f, 1f);
            float fade = Math.Clamp(1f - r * r, 0f, 1f);
            float a = MathF.Max(ray * fade, 0.4f * fade * fade);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
        }
        return UiTextures.Register(name, size, size, px);
    }

    private static float HandShape(Vector2 p)
    {
        // A hand pointing up: the index finger, a rounded palm and a thumb to the side.
        float finger = Segment(p, new(-0.08f, -0.78f), new(-0.08f, 0.05f), 0.15f);
        float palm = Segment(p, new(0.02f, 0.28f), new(0.14f, 0.46f), 0.36f);
        float thumb = Segment(p, new(-0.42f, 0.02f), new(-0.22f, 0.3f), 0.12f);
        return MathF.Min(finger, MathF.Min(palm, thumb));
    }
}
