using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Bold block letters for the target labels ("x" and the digits), drawn on both faces.</summary>
internal static class BlockText
{
    // Seven strokes of a digit: top, upper left, upper right, middle, lower left, lower right, bottom.
    private static readonly Dictionary<char, string> Digits = new()
    {
        ['0'] = "1110111", ['1'] = "0010010", ['2'] = "1011101", ['3'] = "1011011", ['4'] = "0111010",
        ['5'] = "1101011", ['6'] = "1101111", ['7'] = "1010010", ['8'] = "1111111", ['9'] = "1111011",
    };

    private const float W = 0.42f, H = 0.7f, T = 0.1f;

    // Every level shows the same few labels: building them anew was most of a level build's garbage.
    private static readonly Dictionary<string, MeshData> Built = new();

    public static MeshData Build(string text)
    {
        if (Built.TryGetValue(text, out var mesh)) return mesh;
        return Built[text] = Make(text);
    }

    private static MeshData Make(string text)
    {
        var b = new MeshBuilder();
        float advance = W + 0.18f;
        float x0 = -(text.Length * advance - 0.18f) / 2f;
        for (var i = 0; i < text.Length; i++)
        {
            float cx = x0 + i * advance + W / 2;
            if (text[i] is 'x' or 'X') Cross(b, cx);
            else if (Digits.TryGetValue(text[i], out var seg)) Digit(b, cx, seg);
        }
        return b.ToMesh("label " + text, isStatic: true);
    }

    // Glyphs lie in the target's local z-y plane on both sides of the disc (x is its facing).
    private static void Stroke(MeshBuilder b, float cz, float cy, float wz, float hy)
    {
        float y = FieldTemplates.TargetCenterHeight + cy;
        b.Box(new Vector3(0.26f, y, cz), new Vector3(0.04f, hy, wz), Rgba.White);
        b.Box(new Vector3(-0.02f, y, -cz), new Vector3(0.04f, hy, wz), Rgba.White);
    }

    private static void Digit(MeshBuilder b, float cx, string seg)
    {
        if (seg[0] == '1') Stroke(b, cx, H / 2, W, T);
        if (seg[1] == '1') Stroke(b, cx - W / 2, H / 4, T, H / 2);
        if (seg[2] == '1') Stroke(b, cx + W / 2, H / 4, T, H / 2);
        if (seg[3] == '1') Stroke(b, cx, 0, W, T);
        if (seg[4] == '1') Stroke(b, cx - W / 2, -H / 4, T, H / 2);
        if (seg[5] == '1') Stroke(b, cx + W / 2, -H / 4, T, H / 2);
        if (seg[6] == '1') Stroke(b, cx, -H / 2, W, T);
    }

    private static void Cross(MeshBuilder b, float cx)
    {
        for (var k = -2; k <= 2; k++)
        {
            float d = k * W * 0.2f;
            Stroke(b, cx + d, d - H * 0.1f, T * 1.2f, T * 1.2f);
            Stroke(b, cx + d, -d - H * 0.1f, T * 1.2f, T * 1.2f);
        }
    }
}
