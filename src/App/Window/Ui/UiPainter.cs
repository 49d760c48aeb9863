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

    /// <summary>Window position of the game view's top-left corner, when it is not drawn at 0, 0.</summary>
    public static Vector2 Origin { get; set; }

    /// <summary>Nodes drawn in the last frame (for the draw-call budget).</summary>
    public static int LastNodeCount { get; private set; }

    public static void Load() => UiFonts.Load();

    public static void Draw()
    {
        UiSystem.BuildDrawList(Nodes, Clips);
        LastNodeCount = Nodes.Count;
        bool moved = Origin != Vector2.Zero;
        if (moved) { Rlgl.PushMatrix(); Rlgl.Translatef(Origin.X, Origin.Y, 0); }
        int clip = -1;
        var span = CollectionsMarshal.AsSpan(Nodes);
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var n = ref span[i];
            if (n.Alpha <= 0.002f) continue;
            if (n.Image is null && n.Text is null) continue;
            if (n.Clip != clip)
            {
                if (clip >= 0) Raylib.EndScissorMode();
                clip = n.Clip;
                if (clip >= 0)
                {
                    var c = Clips[clip];
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X + Origin.X), (int)MathF.Floor(c.Y + Origin.Y),
                        (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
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
        if (clip >= 0) Raylib.EndScissorMode();
        if (moved) Rlgl.PopMatrix();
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
        int atlas = UiFonts.Pick(px);
        var font = UiFonts.Face(atlas);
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
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (t.Shadow) UiFonts.DrawLine(font, cps, at + so, px, shadow);
            if (t.Outline && UiFonts.HasBakedOutline) UiFonts.DrawLine(UiFonts.OutlineFace(atlas), cps, at, px, outline);
            else if (t.Outline)
            {
                for (var d = 0; d < 8; d++)
                {
                    float a = d * (MathF.PI / 4f);
                    UiFonts.DrawLine(font, cps, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, px, outline);
                }
            }
            UiFonts.DrawLine(font, cps, at, px, main);
        }
    }
}
