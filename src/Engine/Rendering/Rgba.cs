/*
 * Carries a colour as four floats, with blending, scaling and hex parsing. Results are new values
 * and channels are not clamped here. Hex is the throwing form of TryParseHex, which reports bad
 * text by returning false.
 */
using System.Globalization;

namespace Gridiron.Engine;

/// <summary>A colour with float channels; values above 1 are allowed (the renderer clamps).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Keeps the blend between a and b; a t of 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is kept, so darkening a colour does not make it more transparent.
    /// </summary>
    public static Rgba operator *(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>"RRGGBB", "RRGGBBAA", "RGB" or "RGBA" without '#'; false for anything else.</summary>
    public static bool TryParseHex(string hex, out Rgba color)
    {
        // Callers get white when parsing fails.
        color = White;
        if (hex.StartsWith('#')) hex = hex[1..];
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        // Checked first so that int.Parse below cannot throw on a stray character.
        foreach (var ch in hex) if (!Uri.IsHexDigit(ch)) return false;
        if (hex.Length <= 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            // Doubles each digit of the short forms: "F80" becomes "FF8800", which reads as (1,
            // 0.533, 0) with alpha 1.
            for (var i = 0; i < hex.Length; i++) { wide[2 * i] = hex[i]; wide[2 * i + 1] = hex[i]; }
            hex = new string(wide);
        }
        float Ch(int i) => int.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        color = new Rgba(Ch(0), Ch(2), Ch(4), hex.Length == 8 ? Ch(6) : 1f);
        return true;
    }

    public static Rgba Hex(string hex) => TryParseHex(hex, out var c) ? c : throw new FormatException($"Not a colour: {hex}");
}
