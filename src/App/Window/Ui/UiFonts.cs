using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window.Ui;

/// <summary>
/// The game's bold font, loaded at a few atlas sizes so any text samples a nearby one
/// (mipmapped for the in-between sizes), and the glyph advances the canvas layout measures with.
/// </summary>
internal static unsafe class UiFonts
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    private static readonly int[] AtlasSizes = { 32, 64, 128 };
    private static readonly Font[] Fonts = new Font[AtlasSizes.Length];
    private static bool _loaded, _ownFont;

    public static bool UsingShippedFont => _ownFont;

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
        var glyphs = GlyphSet();
        var path = FontPath;
        _ownFont = File.Exists(path);
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            Font f = default;
            if (_ownFont) f = Raylib.LoadFontEx(path, AtlasSizes[i], glyphs, glyphs.Length);
            if (f.GlyphCount == 0)
            {
                // A missing or unreadable file loads as an empty font, not as the default one.
                _ownFont = false;
                f = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            }
            Fonts[i] = f;
        }
        if (!_ownFont) Console.Error.WriteLine($"ui font not found at {path}; using the built-in font");
        TextMetrics.Current = new FontMetrics(Fonts[^1]);
    }

    public static void Unload()
    {
        if (!_loaded) return;
        var def = Raylib.GetFontDefault();
        for (var i = 0; i < Fonts.Length; i++)
        {
            if (Fonts[i].Texture.Id != def.Texture.Id) Raylib.UnloadFont(Fonts[i]);
            Fonts[i] = default;
        }
        _loaded = false;
    }

    /// <summary>The smallest atlas that is not much smaller than the pixel size.</summary>
    public static Font Pick(float pixelSize)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize * 0.9f) return Fonts[i];
        return Fonts[^1];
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

        public FontMetrics(Font font)
        {
            float k = 1f / MathF.Max(1, font.BaseSize);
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
