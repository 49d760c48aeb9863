namespace Gridiron.Game;

/// <summary>
/// Progress towards the next ball item, stored as one float: the whole part counts the items
/// unlocked by play, the fraction is the way to the next one.
/// </summary>
public static class UnlockProgress
{
    public const float PerLevel = 0.25f;
    public const int FillFrames = 40;

    public static float Stored => SaveKeys.UnlockedItems.Get();
    public static int Whole(float v) => (int)MathF.Floor(v);
    public static float Fraction(float v) => v - MathF.Floor(v);

    /// <summary>Progress shows from level 1 on while an item is left; itemCount counts the plain ball too.</summary>
    public static bool Shows(int level, float stored, int itemCount) => level >= 1 && Whole(stored) < itemCount - 1;

    public static float After(float fraction) => Math.Clamp(fraction + PerLevel, 0f, 1f);

    /// <summary>Keeps the whole part and replaces the fraction; a full card carries into the next item.</summary>
    public static void Store(float end) => SaveKeys.UnlockedItems.Set(Whole(Stored) + end);

    /// <summary>The card's fill at frame i (1..FillFrames) of the animation.</summary>
    public static float FillAt(float start, float end, int i) => start + (float)i / FillFrames * (end - start);

    // The card counts up a frame at a time: its texts are made once.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => Percent(p)).ToArray();

    private static string Percent(int p) => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    public static string PercentText(float fill)
    {
        int p = (int)(fill * 100f);
        return (uint)p < (uint)Percents.Length ? Percents[p] : Percent(p);
    }
}
