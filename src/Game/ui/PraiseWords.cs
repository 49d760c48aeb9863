namespace Gridiron.Game;

/// <summary>The words that flash on a good catch.</summary>
public static class PraiseWords
{
    public static readonly string[] Words = { "NICE!", "GREAT!", "AWESOME!", "PERFECT!", "WOW!" };
    /// <summary>A word fades from opaque to clear over this many frames (plus the first).</summary>
    public const int FadeFrames = 40;
    /// <summary>Canvas units kept clear between a word and the screen's side.</summary>
    public const float EdgeMargin = 30f;
}
