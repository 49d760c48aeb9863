using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Where a standing character lands on the canvas, and whether a person can see all of him:
/// inside the game view and under none of the HUD's parts. The canvas covers the game view.
/// </summary>
public static class ViewFraming
{
    /// <summary>The box a standing team-mate fills, feet at its bottom centre, helmet and raised hands included.</summary>
    public const float BodyHeight = 2.2f;
    public const float BodyHalfWidth = 0.55f;

    private static readonly Vector2 Canvas = new(Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight);

    /// <summary>A world point in canvas units (y down); false when it lies behind the camera.</summary>
    public static bool ToCanvas(Camera cam, Vector3 world, out Vector2 at)
    {
        var v = cam.WorldToViewport(world);
        at = new Vector2(v.X * Canvas.X, (1f - v.Y) * Canvas.Y);
        return v.Z > cam.NearClip;
    }

    /// <summary>The canvas rectangle around a character standing at feet; false when any of it is behind the camera.</summary>
    public static bool BodyRect(Camera cam, Vector3 feet, out RectF rect)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool ahead = true;
        for (var i = 0; i < 8; i++)
        {
            var corner = feet + new Vector3((i & 1) == 0 ? -BodyHalfWidth : BodyHalfWidth, (i & 2) == 0 ? 0f : BodyHeight,
                (i & 4) == 0 ? -BodyHalfWidth : BodyHalfWidth);
            ahead &= ToCanvas(cam, corner, out var p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        rect = RectF.FromMinMax(min, max);
        return ahead;
    }

    /// <summary>Wholly inside the game view and overlapping none of the HUD rectangles.</summary>
    public static bool InClearView(in RectF r, IReadOnlyList<RectF> hud)
    {
        if (r.X < 0 || r.Y < 0 || r.X + r.Width > Canvas.X || r.Y + r.Height > Canvas.Y) return false;
        for (var i = 0; i < hud.Count; i++)
            if (Overlaps(r, hud[i])) return false;
        return true;
    }

    /// <summary>A character standing at feet is seen whole and clear of the HUD.</summary>
    public static bool Sees(Camera cam, Vector3 feet, IReadOnlyList<RectF> hud) =>
        BodyRect(cam, feet, out var r) && InClearView(r, hud);

    private static bool Overlaps(in RectF a, in RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
