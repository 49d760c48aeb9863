using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Every colour of the game's look, in one place.</summary>
public static class Palette
{
    public static readonly Rgba Sky = Rgba.Hex("98DAFF");
    public static readonly Rgba SkyTop = Rgba.Hex("3F8FE0");

    /// <summary>Track floor colours, one chosen per level: greens first, then sand, teal and violet.</summary>
    public static readonly Rgba[] PlatformColors =
    {
        Rgba.Hex("4CAF50"), Rgba.Hex("5DBB63"), Rgba.Hex("3E9E4A"), Rgba.Hex("D9B26F"),
        Rgba.Hex("2BAE9A"), Rgba.Hex("8E6CCF"),
    };

    public static readonly Rgba Kerb = Rgba.Hex("F4F4F4");
    public static readonly Rgba TeamJersey = Rgba.Hex("2F6FE4");
    public static readonly Rgba TeamTrousers = Rgba.Hex("F2F2F2");
    public static readonly Rgba TeamHelmet = Rgba.Hex("1E4FB8");
    public static readonly Rgba EnemyJersey = Rgba.Hex("E0393E");
    public static readonly Rgba EnemyHelmet = Rgba.Hex("B3262B");
    public static readonly Rgba Skin = Rgba.Hex("E8B894");
    public static readonly Rgba FaceBar = Rgba.Hex("D8D8D8");
    public static readonly Rgba Football = Rgba.Hex("8B4A22");
    public static readonly Rgba Laces = Rgba.Hex("FFFFFF");
    public static readonly Rgba Coin = Rgba.Hex("FFC928");
    public static readonly Rgba ObstacleOrange = Rgba.Hex("FF8A1F");
    public static readonly Rgba ObstacleWhite = Rgba.Hex("FAFAFA");
    public static readonly Rgba Fence = Rgba.Hex("FFFFFF");
    public static readonly Rgba ButtonPrimary = Rgba.Hex("FFC531");
    public static readonly Rgba ButtonSecondary = Rgba.Hex("3B8BEB");
    public static readonly Rgba Danger = Rgba.Hex("E5393B");
    public static readonly Rgba TextDark = Rgba.Hex("1D2633");

    /// <summary>The bonus targets' colours, lowest multiplier first.</summary>
    public static readonly Rgba[] BonusColors = { Rgba.Hex("39C16C"), Rgba.Hex("2F8CF0"), Rgba.Hex("B04CE8"), Rgba.Hex("FF4F4F") };

    // The field.
    /// <summary>Strip tint of the yard bands (multiplies the floor colour).</summary>
    public static readonly Rgba YardBand = new(1.12f, 1.12f, 1.12f);
    public const float WallShade = 0.62f;
    public const float WallFootShade = 0.22f;
    public static readonly Rgba Bridge = Rgba.Hex("C9A574");
    public static readonly Rgba BridgeRail = Rgba.Hex("8A6A44");
    public static readonly Rgba Rail = Rgba.Hex("B8C4D0");
    public static readonly Rgba RailSupport = Rgba.Hex("6E7C8C");
    public static readonly Rgba StartPlatform = Rgba.Hex("F2F2F2");
    public static readonly Rgba StartPlatformRim = Rgba.Hex("2F6FE4");
    public static readonly Rgba BonusRunIn = Rgba.Hex("43B05C");
    public static readonly Rgba EndZone = Rgba.Hex("2F6FE4");
    public static readonly Rgba GoalPost = Rgba.Hex("FFD23A");
    public static readonly Rgba TargetPost = Rgba.Hex("EDEDED");
    public static readonly Rgba TargetLabel = Rgba.Hex("FFFFFF");
    // Effects: sparks, puffs, magic, fire and the confetti mix.
    public static readonly Rgba FxSparkHot = Rgba.Hex("FFF2A8");
    public static readonly Rgba FxSparkWarm = Rgba.Hex("FF9E2C");
    public static readonly Rgba FxPuff = Rgba.Hex("FFFFFF90");
    public static readonly Rgba FxMagic = Rgba.Hex("9B5CFF");
    public static readonly Rgba FxMagicLight = Rgba.Hex("E2CCFF");
    public static readonly Rgba FxFireCore = Rgba.Hex("FFE066");
    public static readonly Rgba FxFireEdge = Rgba.Hex("FF4A1C");
    public static readonly Rgba FeverBarBack = Rgba.Hex("1D2633").WithAlpha(0.55f);
    public static readonly Rgba FeverBarA = Rgba.Hex("FF7A1A");
    public static readonly Rgba FeverBarB = Rgba.Hex("FFE14A");
    public static readonly Rgba FeverAura = Rgba.Hex("FF6A1A");
    public static readonly Rgba Ramp = Rgba.Hex("FFB21E");
    public static readonly Rgba RampStripe = Rgba.Hex("FF8A1F");
    public static readonly Rgba RampSide = Rgba.Hex("D9861A");
    public static readonly Rgba CoinDark = Rgba.Hex("E09A12");
    public static readonly Rgba[] FxConfetti =
    {
        Rgba.Hex("FF4F6D"), Rgba.Hex("FFC928"), Rgba.Hex("3DD17F"), Rgba.Hex("2F8CF0"), Rgba.Hex("B04CE8"), Rgba.Hex("FFFFFF"),
    };
}
