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

    /// <summary>
    /// Starts baking the atlases on worker threads: rasterising, the outline and the mipmaps need
    /// no window, so they overlap the window's opening. <see cref="Load"/> waits for them.
    /// </summary>
    public static void BeginBake()
    {
        if (_bake != null) return;
        var path = FontPath;
        var file = Task.Run(() => File.Exists(path) ? File.ReadAllBytes(path) : null);
        var glyphs = GlyphSet();
        _bake = new Task<Baked?>[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            int size = AtlasSizes[i];
            _bake[i] = file.ContinueWith(f => f.Result is { } bytes ? Bake(bytes, glyphs, size) : null, TaskScheduler.Default);
        }
    }

    private static Task<Baked?>[]? _bake;
    // Baked atlases not yet on the GPU: each goes up the first time it is drawn, or in a frame's spare time.
    private static readonly Baked?[] Pending = new Baked?[AtlasSizes.Length];

    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        BeginBake();
        var bake = _bake!;
        _bake = null;
        _ownFont = true;
        for (var i = 0; i < bake.Length; i++)
            if (bake[i].Result is null) _ownFont = false;
        for (var i = 0; i < bake.Length; i++)
        {
            if (bake[i].Result is not { } b) continue;
            if (!_ownFont) { b.Free(); continue; }
            Fonts[i] = Outlines[i] = b.Glyphs();
            Pending[i] = b;
        }
        if (!_ownFont)
        {
            // A file the loader cannot read gives an empty font, not the default one.
            var def = Raylib.GetFontDefault();
            for (var i = 0; i < Fonts.Length; i++) { Fonts[i] = def; Outlines[i] = def; }
            Console.Error.WriteLine($"ui font not found or unreadable at {FontPath}; using the built-in font");
        }
        HasBakedOutline = _ownFont;
        TextMetrics.Current = new FontMetrics(Fonts[^1]);
    }

    // A file the loader cannot read gives an empty font, not the default one: all sizes or none.
    private static bool TryBakeAll(byte[] file, int[] glyphs, Font[] faces, Font[] outlines)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (Bake(file, glyphs, AtlasSizes[i]) is { } b)
            {
                faces[i] = outlines[i] = b.Glyphs();
                (faces[i].Texture, outlines[i].Texture) = b.Upload();
                continue;
            }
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

    /// <summary>One atlas size made ready on the CPU: glyphs, the text and outline images with their mipmaps.</summary>
    private sealed class Baked(int size, int padding, int count, GlyphInfo* info, Rectangle* recs, int width, int height, byte[] text, byte[] outline, int mipmaps)
    {
        /// <summary>The font without its texture: enough to measure text.</summary>
        public Font Glyphs() => new() { BaseSize = size, GlyphCount = count, GlyphPadding = padding, Recs = recs, Glyphs = info };

        public (Texture2D Text, Texture2D Outline) Upload() => (Texture(text), Texture(outline));

        public void Free()
        {
            Raylib.UnloadFontData(info, count);
            Raylib.MemFree(recs);
        }

        private Texture2D Texture(byte[] pixels)
        {
            fixed (byte* px = pixels)
            {
                var img = new Image { Data = px, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
                var tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                return tex;
            }
        }
    }

    private static Baked? Bake(byte[] file, int[] codepoints, int size)
    {
        int padding = Math.Max(4, size / 8);
        GlyphInfo* info;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            info = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (info == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, size, padding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(info, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }
        int w = atlas.Width, h = atlas.Height;
        var (text, levels) = WithMipmaps(new ReadOnlySpan<byte>(atlas.Data, w * h * 2), w, h);
        var (outline, _) = WithMipmaps(Dilate(atlas, MathF.Min(padding, size * OutlineEm)), w, h);
        Raylib.UnloadImage(atlas);
        return new Baked(size, padding, codepoints.Length, info, recs, w, h, text, outline, levels);
    }

    /// <summary>
    /// The image followed by its mipmap chain, each level the 2x2 box average of the one above, as
    /// the driver would make it; made here because a software driver makes them slowly, at upload.
    /// </summary>
    internal static (byte[] Pixels, int Levels) WithMipmaps(ReadOnlySpan<byte> top, int w, int h)
    {
        int total = w * h * 2, levels = 1;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh * 2;
        }
        var all = new byte[total];
        top.CopyTo(all);
        int src = 0, dst = w * h * 2, sw = w, sh = h;
        for (var l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 2, b = src + (y0 * sw + x1) * 2, c = src + (y1 * sw + x0) * 2, d = src + (y1 * sw + x1) * 2;
                    int o = dst + (y * dw + x) * 2;
                    all[o] = (byte)((all[a] + all[b] + all[c] + all[d] + 2) >> 2);
                    all[o + 1] = (byte)((all[a + 1] + all[b + 1] + all[c + 1] + all[d + 1] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 2;
            sw = dw;
            sh = dh;
        }
        return (all, levels);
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
        if (faces[i].GlyphCount > 0 && faces[i].Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(faces[i]);
        if (outlines[i].Texture.Id != 0 && outlines[i].Texture.Id != faces[i].Texture.Id) Raylib.UnloadTexture(outlines[i].Texture);
        faces[i] = default;
        outlines[i] = default;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        for (var i = 0; i < Pending.Length; i++)
        {
            // Never uploaded: its glyphs are freed with the font below, the pixels are managed.
            if (Pending[i] == null) continue;
            Pending[i] = null;
            Fonts[i].Texture = default;
            Outlines[i].Texture = default;
        }
        if (_ownFont) for (var i = 0; i < Fonts.Length; i++) Release(Fonts, Outlines, i);
        foreach (var set in Others.Values)
            if (set is { } o) for (var i = 0; i < o.Faces.Length; i++) Release(o.Faces, o.Outlines, i);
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

    public static Font Face(int index)
    {
        if (Pending[index] != null) Upload(index);
        return Fonts[index];
    }

    public static Font OutlineFace(int index)
    {
        if (Pending[index] != null) Upload(index);
        return Outlines[index];
    }

    public static Font Face(TextFont? font, int index) => Set(font) is { } s ? s.Faces[index] : Face(index);
    public static Font OutlineFace(TextFont? font, int index) => Set(font) is { } s ? s.Outlines[index] : OutlineFace(index);
    public static bool HasBakedOutlineFor(TextFont? font) => Set(font) != null || HasBakedOutline;
    /// <summary>Pixel height to draw a text's font at, per pixel of its size.</summary>
    public static float SizeScale(TextFont? font) => Set(font) is { } s ? s.Scale : 1f;

    /// <summary>Puts one atlas not drawn yet on the GPU; called after a frame is shown, so no later frame waits for it.</summary>
    public static void UploadAhead()
    {
        for (var i = 0; i < Pending.Length; i++)
            if (Pending[i] != null) { Upload(i); return; }
    }

    private static void Upload(int i)
    {
        (Fonts[i].Texture, Outlines[i].Texture) = Pending[i]!.Upload();
        Pending[i] = null;
    }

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
