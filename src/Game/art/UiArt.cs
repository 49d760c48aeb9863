using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Colours, sizes and icons of the screens, in one place. Canvas units on the 1080 x 1920 portrait reference.</summary>
public static class UiArt
{
    /// <summary>Zone looks: icons on the zone bar, and the scenery and defender looks that follow them.</summary>
    /// <remarks>One per scenery, so every scenery comes round before the looks repeat.</remarks>
    public const int ZoneLooks = 9;
    public static readonly Rgba[] ZoneColors =
    {
        Rgba.Hex("3FB65A"), Rgba.Hex("2F8CF0"), Rgba.Hex("F0A32F"), Rgba.Hex("9D5CE6"), Rgba.Hex("E5534B"),
        Rgba.Hex("23B5B5"), Rgba.Hex("EE6FAE"), Rgba.Hex("9BC53D"), Rgba.Hex("64748B"),
    };

    public const float Radius = 28f;
    public const float LowerEdge = 14f;
    public const float ButtonFont = 72f;
    public const float TitleFont = 120f;
    public const float BodyFont = 52f;

    /// <summary>Big touch targets: nothing pressable is shorter than this.</summary>
    public const float ButtonHeight = 160f;

    public static readonly Rgba Primary = Palette.ButtonPrimary;
    public static readonly Rgba Secondary = Palette.ButtonSecondary;
    public static readonly Rgba Loss = Palette.Danger;
    public static readonly Rgba Good = Rgba.Hex("43C463");
    public static readonly Rgba TextOutline = Rgba.Hex("1D2633").WithAlpha(0.9f);
    public static readonly Rgba Gold = Palette.Coin;
    public static readonly Rgba CoinRim = Rgba.Hex("E09A12");
    public static readonly Rgba Pill = Rgba.Hex("1D2633").WithAlpha(0.55f);
    public static readonly Rgba Shade = Rgba.Hex("0E1420").WithAlpha(0.72f);
    public static readonly Rgba Card = Rgba.Hex("FFFFFF");
    public static readonly Rgba CardText = Palette.TextDark;
    public static readonly Rgba CardInset = Rgba.Hex("E8EDF4");
    public static readonly Rgba ToggleOff = Rgba.Hex("A7B0BE");
    public static readonly Rgba LoadScreen = Rgba.Hex("1F4FA8");
    public static readonly Rgba ProgressBack = Rgba.Hex("1D2633").WithAlpha(0.45f);
    public static readonly Rgba ProgressFill = Rgba.Hex("FFD23A");

}
