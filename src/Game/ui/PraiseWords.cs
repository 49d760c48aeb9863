using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The words that flash on a good catch, and how they read on turf.</summary>
public static class PraiseWords
{
    public static readonly string[] Words = { "NICE!", "GREAT!", "AWESOME!", "PERFECT!", "WOW!" };
    /// <summary>A word shows for this many frames (plus the first), opaque until the fade at its end.</summary>
    public const int FadeFrames = 40;
    /// <summary>Frames at the end of a word's time over which it fades out.</summary>
    public const int FadeOutFrames = 12;
    /// <summary>Canvas units kept clear between a word and the screen's side.</summary>
    public const float EdgeMargin = 30f;

    /// <summary>Bright yellow in a thick dark outline: it reads on green, sand and violet tracks alike.</summary>
    public static readonly Rgba Color = Rgba.Hex("FFEB3B");
    public static readonly Rgba Outline = Palette.TextDark;
    public const float FontSize = 130f;
    public const float OutlineWidth = FontSize * 0.1f;

    /// <summary>The word's opacity on frame i of its time.</summary>
    public static float Alpha(int i) => Math.Clamp((FadeFrames - i) / (float)FadeOutFrames, 0f, 1f);
}
