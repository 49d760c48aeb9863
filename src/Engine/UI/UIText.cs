using System.Numerics;
using System.Text;

namespace Gridiron.Engine;

public enum TextAlignH { Left, Center, Right }
public enum TextAlignV { Top, Middle, Bottom }

/// <summary>
/// Text drawn inside its <see cref="UIRect"/> with the game's font, or <see cref="Font"/>. Lines break
/// only at "\n". The layout (codepoints, line spans and widths) is cached until the string, the font
/// or the metrics change.
/// </summary>
public sealed class UIText : Component
{
    private static readonly Dictionary<int, string> NumberStrings = new();

    private string _text = "";
    private string? _laidOut;
    private int _laidOutVersion = -1;
    private TextFont? _laidOutFont;
    private int[] _codepoints = Array.Empty<int>();
    private int _codepointCount;
    // Sized at the first layout: a text a level never shows costs its build nothing.
    private (int start, int count, float width)[] _lines = Array.Empty<(int, int, float)>();
    private int _lineCount;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font to draw with; null is the game's own.</summary>
    public TextFont? Font { get; set; }

    /// <summary>Canvas units (the height of a line before spacing).</summary>
    public float FontSize { get; set; } = 60f;
    public TextAlignH AlignH { get; set; } = TextAlignH.Center;
    public TextAlignV AlignV { get; set; } = TextAlignV.Middle;
    public Rgba Color { get; set; } = Rgba.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    public bool Outline { get; set; }
    public Rgba OutlineColor { get; set; } = new(0.08f, 0.1f, 0.18f, 0.9f);
    /// <summary>Canvas units. The window bakes outlines at about 0.07 of the font size and uses this only without them.</summary>
    public float OutlineWidth { get; set; } = 4f;

    public bool Shadow { get; set; }
    public Rgba ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);
    /// <summary>Canvas units, y down.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 6f);

    /// <summary>Shrinks the font (never grows it) until the text fits its rectangle.</summary>
    public bool AutoShrink { get; set; }
    public float MinFontSize { get; set; } = 16f;

    /// <summary>Baseline distance in units of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Sets the text to a whole number without building a new string each time it repeats.</summary>
    public void SetNumber(int value)
    {
        if (!NumberStrings.TryGetValue(value, out var s))
        {
            s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (NumberStrings.Count < 4096) NumberStrings[value] = s;
        }
        _text = s;
    }

    // ---- layout ----

    public int LineCount { get { Layout(); return _lineCount; } }

    /// <summary>Codepoints of the whole text without its line breaks.</summary>
    public ReadOnlySpan<int> Codepoints { get { Layout(); return _codepoints.AsSpan(0, _codepointCount); } }

    /// <summary>Codepoints of one line.</summary>
    public ReadOnlySpan<int> Line(int index)
    {
        Layout();
        var l = _lines[index];
        return _codepoints.AsSpan(l.start, l.count);
    }

    /// <summary>Width of a line at font size 1.</summary>
    public float LineWidth(int index) { Layout(); return _lines[index].width; }

    /// <summary>Width and height of the text at font size 1.</summary>
    public Vector2 UnitSize
    {
        get
        {
            Layout();
            float w = 0;
            for (var i = 0; i < _lineCount; i++) w = MathF.Max(w, _lines[i].width);
            return new Vector2(w, BlockHeight(1f));
        }
    }

    /// <summary>Height of all lines at this font size: the last line counts its size, not its spacing.</summary>
    public float BlockHeight(float fontSize)
    {
        Layout();
        return _lineCount == 0 ? 0 : fontSize * (1f + (_lineCount - 1) * LineSpacing);
    }

    /// <summary>The font size the text is drawn at, canvas units, after shrinking to fit.</summary>
    public float EffectiveFontSize
    {
        get
        {
            if (!AutoShrink || GetComponent<UIRect>() is not { } r) return FontSize;
            return FitFontSize(r.Size);
        }
    }

    public float FitFontSize(Vector2 box)
    {
        var unit = UnitSize;
        float size = FontSize;
        if (unit.X > 0) size = MathF.Min(size, box.X / unit.X);
        if (unit.Y > 0) size = MathF.Min(size, box.Y / unit.Y);
        return MathF.Max(MathF.Min(MinFontSize, FontSize), size);
    }

    /// <summary>
    /// Makes room ahead for texts of up to this many characters and lines, so a text first shown
    /// in play lays out in it.
    /// </summary>
    public void ReserveLayout(int codepoints, int lines)
    {
        if (_codepoints.Length < codepoints) Array.Resize(ref _codepoints, codepoints);
        if (_lines.Length < lines) Array.Resize(ref _lines, lines);
    }

    private void Layout()
    {
        if (ReferenceEquals(_laidOut, _text) && _laidOutVersion == TextMetrics.Version && _laidOutFont == Font) return;
        _laidOut = _text;
        _laidOutVersion = TextMetrics.Version;
        _laidOutFont = Font;
        var metrics = TextMetrics.For(Font);
        if (_codepoints.Length < _text.Length) _codepoints = new int[_text.Length];
        _codepointCount = 0;
        _lineCount = 0;
        int lineStart = 0;
        float width = 0;
        foreach (var rune in _text.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            if (rune.Value == '\n')
            {
                AddLine(lineStart, width);
                lineStart = _codepointCount;
                width = 0;
                continue;
            }
            _codepoints[_codepointCount++] = rune.Value;
            width += metrics.Advance(rune.Value);
        }
        AddLine(lineStart, width);
    }

    private void AddLine(int start, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, Math.Max(1, _lines.Length * 2));
        _lines[_lineCount++] = (start, _codepointCount - start, width);
    }
}
