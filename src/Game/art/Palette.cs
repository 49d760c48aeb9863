/*
 * Holds the game's colours as static values that the art builders read while they draw meshes, so
 * a change here shows wherever the name is used. Most entries are single colours, and the arrays
 * are picked by position or by a remainder over their length. Many builders darken a colour by
 * multiplying it, so an entry is often the brightest shade of a surface rather than its only one.
 * Several entries hold equal hex values but are separate literals, and changing one leaves the
 * others as they were. The arrays are readonly only as references: writing to an element would
 * recolour what is built afterwards.
 */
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

    /// <summary>
    /// Reaches well beyond the field's edge: the stand roof, the umbrella pole and its alternate
    /// panels, and the lifeguard tower's legs and deck use it too.
    /// </summary>
    public static readonly Rgba Kerb = Rgba.Hex("F4F4F4");
    /// <summary>
    /// The scoreboard's left number uses this as well, so the board follows a change of kit.
    /// SeatBlue, EndZone and StartPlatformRim have the same value today but must be edited on their
    /// own.
    /// </summary>
    public static readonly Rgba TeamJersey = Rgba.Hex("2F6FE4");
    public static readonly Rgba TeamTrousers = Rgba.Hex("F2F2F2");
    public static readonly Rgba TeamHelmet = Rgba.Hex("1E4FB8");
    /// <summary>
    /// Shared by the defender's body and the scoreboard's right number, which keeps the two sides
    /// of the board matched to the two kits.
    /// </summary>
    public static readonly Rgba EnemyJersey = Rgba.Hex("E0393E");
    public static readonly Rgba EnemyHelmet = Rgba.Hex("B3262B");
    public static readonly Rgba KeeperGlove = Rgba.Hex("FFE14D");
    public static readonly Rgba Skin = Rgba.Hex("E8B894");
    public static readonly Rgba FaceBar = Rgba.Hex("D8D8D8");
    public static readonly Rgba Football = Rgba.Hex("8B4A22");
    public static readonly Rgba Laces = Rgba.Hex("FFFFFF");
    public static readonly Rgba Coin = Rgba.Hex("FFC928");
    /// <summary>
    /// Alternates with ObstacleWhite over the four bands of a wall pad. Even bands have orange
    /// below and white above, odd bands the reverse, so the two need a clear contrast.
    /// </summary>
    public static readonly Rgba ObstacleOrange = Rgba.Hex("FF8A1F");
    public static readonly Rgba ObstacleWhite = Rgba.Hex("FAFAFA");
    /// <summary>
    /// Full white because the fence gets its depth by multiplication: rails take 0.85 and the foot
    /// of a loose plank 0.8. A darker base would dim all of those shades together.
    /// </summary>
    public static readonly Rgba Fence = Rgba.Hex("FFFFFF");
    public static readonly Rgba ButtonPrimary = Rgba.Hex("FFC531");
    public static readonly Rgba ButtonSecondary = Rgba.Hex("3B8BEB");
    public static readonly Rgba Danger = Rgba.Hex("E5393B");
    /// <summary>
    /// ScoreboardFace and the base of FeverBarBack repeat this value as their own literals, so a
    /// new text colour does not reach them.
    /// </summary>
    public static readonly Rgba TextDark = Rgba.Hex("1D2633");

    /// <summary>
    /// The bonus targets' colours, lowest multiplier first: four bright ones, none of them a
    /// green that would sink into the turf.
    /// </summary>
    public static readonly Rgba[] BonusColors = { Rgba.Hex("FFC02E"), Rgba.Hex("2F9BFF"), Rgba.Hex("C35CFF"), Rgba.Hex("FF4F6D") };

    // The field.
    /// <summary>Strip tint of the yard bands (multiplies the floor colour).</summary>
    public static readonly Rgba YardBand = new(1.12f, 1.12f, 1.12f);
    public const float WallShade = 0.62f;
    public const float WallFootShade = 0.22f;
    public static readonly Rgba Bridge = Rgba.Hex("C9A574");
    public static readonly Rgba BridgeRail = Rgba.Hex("8A6A44");
    public static readonly Rgba Rail = Rgba.Hex("7F93AB");
    public static readonly Rgba RailSupport = Rgba.Hex("4F5E70");
    /// <summary>
    /// The same value as the third entry of PlatformColors, yet fixed: it does not follow the floor
    /// colour chosen for a level.
    /// </summary>
    public static readonly Rgba StartPlatform = Rgba.Hex("3E9E4A");
    public static readonly Rgba StartPlatformRim = Rgba.Hex("2F6FE4");
    public static readonly Rgba BonusRunIn = Rgba.Hex("43B05C");
    public static readonly Rgba EndZone = Rgba.Hex("2F6FE4");
    public static readonly Rgba GoalPost = Rgba.Hex("FFD23A");
    public static readonly Rgba TargetPost = Rgba.Hex("EDEDED");
    public static readonly Rgba TargetLabel = Rgba.Hex("FFFFFF");
    // Effects: sparks, puffs, magic, fire and the confetti mix.
    public static readonly Rgba FxSparkHot = Rgba.Hex("FFF2A8");
    public static readonly Rgba FxSparkWarm = Rgba.Hex("FF9E2C");
    /// <summary>
    /// Has eight hex digits where the other entries have six, so the literal sets a fourth channel
    /// too; dropping the last pair would lose it.
    /// </summary>
    public static readonly Rgba FxPuff = Rgba.Hex("FFFFFF90");
    public static readonly Rgba FxMagic = Rgba.Hex("9B5CFF");
    public static readonly Rgba FxMagicLight = Rgba.Hex("E2CCFF");
    public static readonly Rgba FxFireCore = Rgba.Hex("FFE066");
    public static readonly Rgba FxFireEdge = Rgba.Hex("FF4A1C");
    /// <summary>
    /// Opacity is set apart from the hex value, at 0.55, so what lies behind the bar still shows
    /// through.
    /// </summary>
    public static readonly Rgba FeverBarBack = Rgba.Hex("1D2633").WithAlpha(0.55f);
    public static readonly Rgba FeverBarA = Rgba.Hex("FF7A1A");
    public static readonly Rgba FeverBarB = Rgba.Hex("FFE14A");
    public static readonly Rgba FeverAura = Rgba.Hex("FF6A1A");
    /// <summary>
    /// The wedge multiplies this by 1.0 on its top band and by 0.8 on its lowest, with RampStripe
    /// on the second and fourth bands. It also tints the ramp's pop particles.
    /// </summary>
    public static readonly Rgba Ramp = Rgba.Hex("FFB21E");
    public static readonly Rgba RampStripe = Rgba.Hex("FF8A1F");
    public static readonly Rgba RampSide = Rgba.Hex("D9861A");
    public static readonly Rgba CoinDark = Rgba.Hex("E09A12");
    public static readonly Rgba[] FxConfetti =
    {
        Rgba.Hex("FF4F6D"), Rgba.Hex("FFC928"), Rgba.Hex("3DD17F"), Rgba.Hex("2F8CF0"), Rgba.Hex("B04CE8"), Rgba.Hex("FFFFFF"),
    };

    // Surroundings.
    public static readonly Rgba Concrete = Rgba.Hex("C9CED6");
    public static readonly Rgba ConcreteDark = Rgba.Hex("7D8694");
    public static readonly Rgba SeatBlue = Rgba.Hex("2F6FE4");
    public static readonly Rgba SteelGrey = Rgba.Hex("8E99A8");
    public static readonly Rgba Floodlight = Rgba.Hex("FFF6C8");
    public static readonly Rgba ScoreboardFace = Rgba.Hex("1D2633");
    /// <summary>
    /// Colours the bar above the scoreboard's numbers and the pagoda's spire; the numbers
    /// themselves take the jersey colours.
    /// </summary>
    public static readonly Rgba ScoreboardDigit = Rgba.Hex("FFC928");
    /// <summary>Shirt colours of the crowd blocks.</summary>
    public static readonly Rgba[] Crowd =
    {
        Rgba.Hex("E0393E"), Rgba.Hex("2F6FE4"), Rgba.Hex("FFC928"), Rgba.Hex("F4F4F4"),
        Rgba.Hex("3DD17F"), Rgba.Hex("FF8A1F"), Rgba.Hex("B04CE8"), Rgba.Hex("1E4FB8"),
    };
    public static readonly Rgba Sea = Rgba.Hex("2FA8E0");
    /// <summary>
    /// Used for the band of water along the beach and for the stream through the Japanese garden,
    /// so both change together.
    /// </summary>
    public static readonly Rgba SeaShallow = Rgba.Hex("5FD0E8");
    public static readonly Rgba Sand = Rgba.Hex("F2D79B");
    public static readonly Rgba WetSand = Rgba.Hex("D9B77A");
    public static readonly Rgba PalmTrunk = Rgba.Hex("9C6B3C");
    public static readonly Rgba PalmLeaf = Rgba.Hex("3DAA4F");
    public static readonly Rgba Wood = Rgba.Hex("B07A45");
    /// <summary>
    /// Read by fixed position as well as in turn: the umbrella uses 0 and 2, the beach hut 1, the
    /// towel piece 0, 2 and 3. Reordering recolours those props, and fewer than four entries would
    /// make index 3 throw.
    /// </summary>
    public static readonly Rgba[] Umbrella = { Rgba.Hex("FF4F6D"), Rgba.Hex("FFC928"), Rgba.Hex("2F8CF0"), Rgba.Hex("3DD17F") };
    public static readonly Rgba Grass = Rgba.Hex("7CC862");
    public static readonly Rgba GrassDark = Rgba.Hex("5BAA4A");
    public static readonly Rgba Earth = Rgba.Hex("A8825A");
    public static readonly Rgba Rock = Rgba.Hex("9A8F86");
    public static readonly Rgba RockDark = Rgba.Hex("6E655E");
    public static readonly Rgba ToriiRed = Rgba.Hex("E0452E");
    /// <summary>
    /// Also the colour of the top beam on both torii, not only of the pagoda's roofs.
    /// </summary>
    public static readonly Rgba PagodaRoof = Rgba.Hex("3B4656");
    public static readonly Rgba PagodaWall = Rgba.Hex("F3EBDD");
    public static readonly Rgba Blossom = Rgba.Hex("FFB7D0");
    public static readonly Rgba BlossomDeep = Rgba.Hex("F58CB4");
    public static readonly Rgba Stone = Rgba.Hex("BDB8AE");
    public static readonly Rgba Cloud = Rgba.Hex("FFFFFF");
    public static readonly Rgba RoofRed = Rgba.Hex("D9543B");
    public static readonly Rgba Pine = Rgba.Hex("2E8B57");
    public static readonly Rgba Field = Rgba.Hex("C9D96B");
    /// <summary>Envelope stripes of the balloons, two per balloon.</summary>
    public static readonly Rgba[] BalloonStripes =
    {
        Rgba.Hex("FF4F4F"), Rgba.Hex("FFC928"), Rgba.Hex("2F8CF0"), Rgba.Hex("FFFFFF"),
        Rgba.Hex("3DD17F"), Rgba.Hex("B04CE8"), Rgba.Hex("FF8A1F"), Rgba.Hex("2BAE9A"),
    };
    public static readonly Rgba Basket = Rgba.Hex("8A5A2E");
    public static readonly Rgba TutorialArrow = Rgba.Hex("FFD23A");
    public static readonly Rgba TutorialArrowEdge = Rgba.Hex("FF8A1F");
}
