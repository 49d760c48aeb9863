/*
 * Paints back to front, each shape covering the last: round tile, brown ball, white seam, then the
 * laces across it. Measurements scale with size, and the caller owns the returned image and must
 * unload it.
 */
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>The window icon, painted in code: a football on a turf-green tile.</summary>
internal static class Icon
{
    public static Image Make(int size = 64)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        int r = size / 2;
        Raylib.ImageDrawCircle(ref img, r, r, r - 1, new Color(46, 160, 67, 255));
        var brown = new Color(140, 72, 30, 255);
        // A prolate ball from overlapping circles along a diagonal.
        for (var i = -3; i <= 3; i++)
        {
            // At size 64 the radii run from 12 in the middle to 8 at the tips, with centres 4
            // pixels apart on each axis.
            int rad = (int)(size * (0.2f - 0.022f * Math.Abs(i)));
            Raylib.ImageDrawCircle(ref img, r + i * size / 16, r - i * size / 16, rad, brown);
        }
        var white = new Color(255, 255, 255, 255);
        // Line widths use integer division, so the floor of 1 keeps them visible on small icons.
        Raylib.ImageDrawLineEx(ref img, new(r - size / 8f, r + size / 8f), new(r + size / 8f, r - size / 8f), Math.Max(1, size / 24), white);
        for (var k = -2; k <= 2; k++)
        {
            float cx = r + k * size / 28f, cy = r - k * size / 28f;
            Raylib.ImageDrawLineEx(ref img, new(cx - size / 28f, cy - size / 28f), new(cx + size / 28f, cy + size / 28f), Math.Max(1, size / 32), white);
        }
        return img;
    }
}
