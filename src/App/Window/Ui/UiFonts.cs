using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window.Ui;

/// <summary>
/// The game's bold font, loaded at a few atlas sizes so any text samples a nearby one
/// (mipmapped for the in-between sizes), and the glyph advances the canvas layout measures with.
/// A text with a <see cref="TextFont"/> of its own (the languages' fonts) draws from that file,
/// baked with every glyph the file maps on the first frame that shows it.
/// </summary>
internal static unsafe class UiFonts
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    /// <summary>Baked outline thickness, in units of the font size.</summary>
    public const float OutlineEm = 0.07f;
    /// <summary>More glyphs than a language's subset holds; a larger file is cut to the first ones.</summary>
    public const int MaxFileGlyphs = 4096;
    private static readonly int[] AtlasSizes = { 32, 64, 128 };
    private static readonly Font[] Fonts = new Font[AtlasSizes.Length];
    private static readonly Font[] Outlines = new Font[AtlasSizes.Length];
    private static bool _loaded, _ownFont;
    // Faces of the other fonts by TextFont id; null where the file could not be read.
    // Scale turns a text's size into the pixel height the file is drawn at, for an em of TextFont.EmPerSize.
    private static readonly Dictionary<int, (Font[] Faces, Font[] Outlines, float Scale)?> Others = new();

    public static bool UsingShippedFont => _ownFont;
    /// <summary>Outlines come from dilated atlases (one pass) rather than eight offset passes.</summary>
    public static bool HasBakedOutline { get; private set; }

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);

    /// <summary>Latin, Latin-1 (which has "×"), common punctuation, a check mark and a star.</summary>
    public static int[] GlyphSet()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713, 0x2605 });
        return list.ToArray();
    }

    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FontPath;
        byte[]? file = File.Exists(path) ? File.ReadAllBytes(path) : null;
        _ownFont = file != null && TryBakeAll(file, GlyphSet(), Fonts, Outlines);
        HasBakedOutline = _ownFont;
        if (!_ownFont)
        {
            var def = Raylib.GetFontDefault();
            for (var i = 0; i < Fonts.Length; i++) { Fonts[i] = def; Outlines[i] = def; }
            Console.Error.WriteLine($"ui font not found or unreadable at {path}; using the built-in font");
        }
        TextMetrics.Current = new FontMetrics(Fonts[^1]);
    }

    // A file the loader cannot read gives an empty font, not the default one: all sizes or none.
    private static bool TryBakeAll(byte[] file, int[] glyphs, Font[] faces, Font[] outlines)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (TryBake(file, glyphs, AtlasSizes[i], out faces[i], out outlines[i])) continue;
            for (var j = 0; j < i; j++) Release(faces, outlines, j);
            return false;
        }
        return true;
    }

    /// <summary>The faces of a text's font, baked on first use; the game's own where the file is missing.</summary>
    private static (Font[] Faces, Font[] Outlines, float Scale)? Set(TextFont? font)
    {
        if (font == null) return null;
        if (Others.TryGetValue(font.Id, out var set)) return set;
        set = null;
        var path = font.FullPath;
        if (File.Exists(path) && FontFile.TryRead(path) is { } info)
        {
            var glyphs = info.Codepoints.Order().Take(MaxFileGlyphs).ToArray();
            var faces = new Font[AtlasSizes.Length];
            var outlines = new Font[AtlasSizes.Length];
            if (TryBakeAll(File.ReadAllBytes(path), glyphs, faces, outlines))
            {
                float scale = TextFont.EmPerSize * info.LineHeightEm;
                set = (faces, outlines, scale);
                TextMetrics.Set(font, new FontMetrics(faces[^1], scale));
            }
        }
        if (set == null) Console.Error.WriteLine($"font {font.FileName} not found or unreadable at {path}; its texts use the game's font");
        Others[font.Id] = set;
        return set;
    }

    private static bool TryBake(byte[] file, int[] codepoints, int size, out Font font, out Font outline)
    {
        font = default;
        outline = default;
        int padding = Math.Max(4, size / 8);
        GlyphInfo* info;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            info = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (info == null) return false;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, size, padding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(info, codepoints.Length);
            return false;
        }
        var dilated = Dilate(atlas, MathF.Min(padding, size * OutlineEm));
        font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding, Recs = recs, Glyphs = info, Texture = Upload(atlas) };
        outline = font;
        fixed (byte* px = dilated)
        {
            var img = atlas with { Data = px };
            outline.Texture = Upload(img);
        }
        Raylib.UnloadImage(atlas);
        return true;
    }

    private static Texture2D Upload(Image img)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>
    /// Grows every glyph by radius pixels with a soft edge (chamfer distance from the covered
    /// pixels), so an outline is one draw of the grown atlas under the text.
    /// </summary>
    private static byte[] Dilate(Image atlas, float radius)
    {
        int w = atlas.Width, h = atlas.Height, n = w * h;
        var src = new ReadOnlySpan<byte>(atlas.Data, n * 2);
        var d = new int[n];
        const int Far = 1 << 20;
        for (var i = 0; i < n; i++) d[i] = src[i * 2 + 1] >= 128 ? 0 : Far;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int i = y * w + x, v = d[i];
            if (x > 0) v = Math.Min(v, d[i - 1] + 3);
            if (y > 0)
            {
                v = Math.Min(v, d[i - w] + 3);
                if (x > 0) v = Math.Min(v, d[i - w - 1] + 4);
                if (x < w - 1) v = Math.Min(v, d[i - w + 1] + 4);
            }
            d[i] = v;
        }
        for (var y = h - 1; y >= 0; y--)
        for (var x = w - 1; x >= 0; x--)
        {
            int i = y * w + x, v = d[i];
            if (x < w - 1) v = Math.Min(v, d[i + 1] + 3);
            if (y < h - 1)
            {
                v = Math.Min(v, d[i + w] + 3);
                if (x < w - 1) v = Math.Min(v, d[i + w + 1] + 4);
                if (x > 0) v = Math.Min(v, d[i + w - 1] + 4);
            }
            d[i] = v;
        }
        var dst = new byte[n * 2];
        for (var i = 0; i < n; i++)
        {
            float grown = Math.Clamp(radius + 0.5f - d[i] / 3f, 0f, 1f) * 255f;
            dst[i * 2] = 255;
            dst[i * 2 + 1] = (byte)Math.Max(src[i * 2 + 1], (int)grown);
        }
        return dst;
    }

    private static void Release(Font[] faces, Font[] outlines, int i)
    {
        if (faces[i].GlyphCount > 0) Raylib.UnloadFont(faces[i]);
        if (outlines[i].Texture.Id != 0 && outlines[i].Texture.Id != faces[i].Texture.Id) Raylib.UnloadTexture(outlines[i].Texture);
        faces[i] = default;
        outlines[i] = default;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        if (_ownFont) for (var i = 0; i < Fonts.Length; i++) Release(Fonts, Outlines, i);
        foreach (var set in Others.Values)
            if (set is { } s) for (var i = 0; i < s.Faces.Length; i++) Release(s.Faces, s.Outlines, i);
        Others.Clear();
        _loaded = false;
    }

    /// <summary>The index of the smallest atlas that is not much smaller than the pixel size.</summary>
    public static int Pick(float pixelSize)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize * 0.9f) return i;
        return AtlasSizes.Length - 1;
    }

    public static Font Face(int index) => Fonts[index];
    public static Font OutlineFace(int index) => Outlines[index];

    public static Font Face(TextFont? font, int index) => Set(font) is { } s ? s.Faces[index] : Fonts[index];
    public static Font OutlineFace(TextFont? font, int index) => Set(font) is { } s ? s.Outlines[index] : Outlines[index];
    public static bool HasBakedOutlineFor(TextFont? font) => Set(font) != null || HasBakedOutline;
    /// <summary>Pixel height to draw a text's font at, per pixel of its size.</summary>
    public static float SizeScale(TextFont? font) => Set(font) is { } s ? s.Scale : 1f;

    public static void DrawLine(Font font, ReadOnlySpan<int> codepoints, Vector2 at, float pixelSize, Color color)
    {
        if (codepoints.Length == 0) return;
        fixed (int* p = codepoints) Raylib.DrawTextCodepoints(font, p, codepoints.Length, at, pixelSize, 0f, color);
    }

    /// <summary>Advances as the text drawing steps them: a glyph's advance, or its box when it has none.</summary>
    private sealed class FontMetrics : TextMetrics
    {
        private readonly float[] _ascii = new float[256];
        private readonly Dictionary<int, float> _other = new();
        private readonly float _fallback;

        public FontMetrics(Font font, float scale = 1f)
        {
            float k = scale / MathF.Max(1, font.BaseSize);
            _fallback = 0.6f;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                float adv = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * k;
                if (g.Value is >= 0 and < 256) _ascii[g.Value] = adv;
                else _other[g.Value] = adv;
                if (g.Value == '?') _fallback = adv;
            }
        }

        public override float Advance(int codepoint)
        {
            if (codepoint is >= 0 and < 256) { var a = _ascii[codepoint]; return a > 0 ? a : _fallback; }
            return _other.TryGetValue(codepoint, out var v) ? v : _fallback;
        }
    }
}
