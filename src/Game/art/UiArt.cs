using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Colours, sizes and icons of the screens, in one place. Canvas units on the 1080 x 1920 portrait reference.</summary>
public static class UiArt
{
    /// <summary>Zone looks: icons on the zone bar, and the scenery and defender looks that follow them.</summary>
    public const int ZoneLooks = 4;
}
