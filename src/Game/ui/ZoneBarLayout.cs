using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The zone bar under the level text: this zone's icon, five level dots on a fill line, the next zone's icon.</summary>
public static class ZoneBarLayout
{
    private const float LineWidth = 600f;
    // Named once for the usual five levels a zone.
    private static readonly string[] DotNames = { "Dot0", "Dot1", "Dot2", "Dot3", "Dot4" };

    public static void Build(UIRect root, GeneralUIScript zone)
    {
        var bar = UiKit.At(root, "ZoneBar", UiKit.Top, new Vector2(0f, 290f), new Vector2(860f, 140f));
        zone.zoneParent = bar.Owner;

        var line = UiKit.Panel(bar, "Line", UiKit.Center, Vector2.Zero, new Vector2(LineWidth, 26f), UiArt.ProgressBack, 13f);
        var fill = UiKit.Image(UiKit.Fill(line.Rect()!, "Fill").Stretch(4f, 4f, 4f, 4f), UiArt.Good, ImageShape.Rounded, 9f);
        fill.FillMethod = FillMethod.Horizontal;
        zone.fillLine = fill;

        // A dot sits where the fill line reaches when its level is the current one.
        zone.checks.EnsureCapacity(zone.sep);
        for (var i = 0; i < zone.sep; i++)
        {
            float x = -LineWidth / 2f + LineWidth * (i + 1) * GeneralUIScript.FillPerLevel;
            var dot = UiKit.At(bar, i < DotNames.Length ? DotNames[i] : "Dot" + i, UiKit.Center, new Vector2(x, 0f), new Vector2(70f, 70f));
            UiKit.Image(dot, UiArt.TextOutline, ImageShape.Circle);
            UiKit.Image(UiKit.Fill(dot, "Face").Stretch(8f, 8f, 8f, 8f), Rgba.White, ImageShape.Circle);
            var check = UiKit.Icon(dot, "Check", UiIcons.Check, UiKit.Center, Vector2.Zero, 62f, UiArt.Good);
            check.Owner.SetActive(false);
            zone.checks.Add(check);
        }

        (zone.currentIcon, zone.currentNumber) = ZoneIcon(bar, "Current", -LineWidth / 2f - 70f);
        (zone.nextIcon, zone.nextNumber) = ZoneIcon(bar, "Next", LineWidth / 2f + 70f);
    }

    /// <summary>
    /// The callers' centres at -370 and 370 leave a gap of 6 between a 128 wide icon and the line's
    /// end.
    /// </summary>
    private static (UIImage, UIText) ZoneIcon(UIRect bar, string name, float x)
    {
        var r = UiKit.At(bar, name, UiKit.Center, new Vector2(x, 0f), new Vector2(128f, 128f));
        UiKit.Image(r, Rgba.White, ImageShape.Circle);
        var face = UiKit.Image(UiKit.Fill(r, "Face").Stretch(10f, 10f, 10f, 10f), UiArt.ZoneColors[0], ImageShape.Circle);
        var number = UiKit.Label(r, "Number", "1", 64f, UiKit.Center, new Vector2(0f, -2f), new Vector2(100f, 80f));
        return (face, number);
    }
}
