namespace Gridiron.Engine;

/// <summary>
/// Glyph advances at font size 1. The window installs the real fonts'; headless runs use a fixed
/// estimate for the game's own font, and a font file's own advances for the other fonts.
/// </summary>
public abstract class TextMetrics
{
    private static TextMetrics _current = new Estimate();
    private static readonly Dictionary<int, TextMetrics> PerFont = new();

    public static TextMetrics Current
    {
        get => _current;
        set { _current = value; Version++; }
    }

    /// <summary>Raised when any metrics change, so cached text layouts are redone.</summary>
    public static int Version { get; private set; }

    /// <summary>The metrics of a font: set by a host, else read from its file, else the estimate.</summary>
    public static TextMetrics For(TextFont? font)
    {
        if (font == null) return _current;
        if (PerFont.TryGetValue(font.Id, out var m)) return m;
        m = FontFile.TryRead(font.FullPath) is { } file ? new FileMetrics(file) : new Estimate();
        PerFont[font.Id] = m;
        return m;
    }

    public static void Set(TextFont font, TextMetrics metrics)
    {
        PerFont[font.Id] = metrics;
        Version++;
    }

    /// <summary>Advance of one codepoint in units of the font size.</summary>
    public abstract float Advance(int codepoint);

    /// <summary>Distance between baselines in units of the font size.</summary>
    public virtual float LineHeight => 1.15f;

    private sealed class Estimate : TextMetrics
    {
        // Ideographs and kana are an em wide.
        public override float Advance(int codepoint) => codepoint == ' ' ? 0.35f : codepoint >= 0x2E80 ? TextFont.EmPerSize : 0.62f;
    }

    private sealed class FileMetrics(FontFile file) : TextMetrics
    {
        public override float Advance(int codepoint) => file.Advance(codepoint) * TextFont.EmPerSize;
    }
}
