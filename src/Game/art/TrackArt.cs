using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The look of the tracks: materials and the vertex shading of strips and walls.</summary>
public static class TrackArt
{
    /// <summary>Every how many samples (2 units each) a lighter yard band crosses the strip.</summary>
    public const int BandEvery = 5;

    public static Material NewFloorMaterial(Rgba color) => new("floor", color);
    public static Material NewBorderMaterial() => new("border", Rgba.White);

    /// <summary>Vertex tint of strip row i: faint lighter bands like yard lines.</summary>
    public static Rgba StripShade(int i) => i % BandEvery == 0 ? Palette.YardBand : Rgba.White;

    /// <summary>White kerbs; walls a darker shade of the floor, darker still at their foot.</summary>
    public static MantleCreator.Colors WallColors(Rgba floor) =>
        new(Palette.Kerb, floor * Palette.WallShade, floor * Palette.WallFootShade);
}
