namespace Gridiron.Engine;

/// <summary>
/// Glyph advances at font size 1. The window installs the real font's; headless runs use a
/// fixed estimate, which is enough for layout and tests.
/// </summary>
public abstract class TextMetrics
{
    private static TextMetrics _current = new Estimate();

    public static TextMetrics Current
    {
        get => _current;
        set { _current = value; Version++; }
    }

    /// <summary>Raised when the metrics change, so cached text layouts are redone.</summary>
    public static int Version { get; private set; }

    /// <summary>Advance of one codepoint in units of the font size.</summary>
    public abstract float Advance(int codepoint);

    /// <summary>Distance between baselines in units of the font size.</summary>
    public virtual float LineHeight => 1.15f;

    private sealed class Estimate : TextMetrics
    {
        public override float Advance(int codepoint) => codepoint == ' ' ? 0.35f : 0.62f;
    }
}
