using System.Numerics;
using System.Runtime.InteropServices;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window.Ui;

/// <summary>
/// Draws the active canvases over the 3D view, in draw order, in game-view pixels.
/// Allocation-free per frame: the node list is reused and texts draw from their cached codepoints.
/// </summary>
public static class UiPainter
{
    private static readonly List<UiNode> Nodes = new(512);
    private static readonly List<RectF> Clips = new(8);

    /// <summary>Nodes drawn in the last frame (for the draw-call budget).</summary>
    public static int LastNodeCount { get; private set; }

    /// <summary>The last frame's draw list, in draw order.</summary>
    public static IReadOnlyList<UiNode> LastNodes => Nodes;

    public static void Load() => UiFonts.Load();

    /// <summary>
    /// Draws the canvases into the game view: the same view that maps the pointer into the game
    /// (<see cref="ViewRect.ToView"/>), so what is drawn is where it answers. Nothing spills onto the bars.
    /// </summary>
    public static void Draw(ViewRect view)
    {
        UiSystem.BuildDrawList(Nodes, Clips);
        LastNodeCount = Nodes.Count;
        var origin = view.Origin;
        var bounds = new RectF(0, 0, view.Width, view.Height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        Scissor(bounds, origin);
        int clip = -1;
        var span = CollectionsMarshal.AsSpan(Nodes);
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var n = ref span[i];
            if (n.Alpha <= 0.002f) continue;
            if (n.Image is null && n.Text is null) continue;
            if (n.Clip != clip)
            {
                clip = n.Clip;
                Scissor(clip >= 0 ? Clips[clip].Intersect(bounds) : bounds, origin);
            }
            float rot = n.ScreenRotation;
            bool turned = MathF.Abs(rot) > 0.01f;
            if (turned)
            {
                var p = n.Pivot;
                Rlgl.PushMatrix();
                Rlgl.Translatef(p.X, p.Y, 0);
                Rlgl.Rotatef(rot, 0, 0, 1);
                Rlgl.Translatef(-p.X, -p.Y, 0);
            }
            if (n.Image is { } img) UiShapes.Draw(img, n);
            if (n.Text is { } txt) DrawText(txt, n);
            if (turned) Rlgl.PopMatrix();
        }
        Raylib.EndScissorMode();
        Rlgl.PopMatrix();
    }

    // Scissor rectangles are in window pixels; a new one replaces the last (raylib does not nest them).
    private static void Scissor(RectF r, Vector2 origin)
    {
        int x0 = (int)MathF.Floor(r.X + origin.X), y0 = (int)MathF.Floor(r.Y + origin.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width + origin.X), y1 = (int)MathF.Ceiling(r.Y + r.Height + origin.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static void Unload()
    {
        UiFonts.Unload();
        UiTextureCache.Unload();
    }

    private static void DrawText(UIText t, in UiNode n)
    {
        int lines = t.LineCount;
        if (lines == 0 || t.Color.A * n.Alpha <= 0.002f) return;
        var box = n.UnrotatedScreenRect;
        float k = n.ScreenScale.Y; // screen pixels per canvas unit here
        float px = t.AutoShrink ? t.FitFontSize(n.LocalRect.Size) * k : t.FontSize * k;
        if (px < 1f) return;
        // A language's font is drawn larger than its size so its em matches the game font's; the
        // glyphs keep the line's centre.
        float glyphPx = px * UiFonts.SizeScale(t.Font);
        float lift = (glyphPx - px) * 0.5f;
        int atlas = UiFonts.Pick(glyphPx);
        var font = UiFonts.Face(t.Font, atlas);
        float block = t.BlockHeight(px);
        float y = t.AlignV switch
        {
            TextAlignV.Top => box.Y,
            TextAlignV.Bottom => box.Y + box.Height - block,
            _ => box.Y + (box.Height - block) * 0.5f,
        };
        float step = px * t.LineSpacing;
        var main = UiShapes.ToColor(t.Color, n.Alpha, 1f); // a held button darkens its face, labels stay readable
        var outline = UiShapes.ToColor(t.OutlineColor, n.Alpha * t.Color.A, 1f);
        var shadow = UiShapes.ToColor(t.ShadowColor, n.Alpha * t.Color.A, 1f);
        float ow = MathF.Max(1f, t.OutlineWidth * k);
        var so = t.ShadowOffset * k;
        for (var i = 0; i < lines; i++, y += step)
        {
            var cps = t.Line(i);
            float w = t.LineWidth(i) * px;
            float x = t.AlignH switch
            {
                TextAlignH.Left => box.X,
                TextAlignH.Right => box.X + box.Width - w,
                _ => box.X + (box.Width - w) * 0.5f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y - lift));
            if (t.Shadow) UiFonts.DrawLine(font, cps, at + so, glyphPx, shadow);
            if (t.Outline && UiFonts.HasBakedOutlineFor(t.Font)) UiFonts.DrawLine(UiFonts.OutlineFace(t.Font, atlas), cps, at, glyphPx, outline);
            else if (t.Outline)
            {
                for (var d = 0; d < 8; d++)
                {
                    float a = d * (MathF.PI / 4f);
                    UiFonts.DrawLine(font, cps, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, glyphPx, outline);
                }
            }
            UiFonts.DrawLine(font, cps, at, glyphPx, main);
        }
    }
}
