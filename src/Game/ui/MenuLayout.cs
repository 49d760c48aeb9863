using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The menu: tap anywhere to play; the settings button top left.</summary>
public static class MenuLayout
{
    // The call to play breathes by 4% each way over 60 frames; the finger under it draws a wide,
    // flat figure eight, the hold-and-swipe of play, clear of the text above it.
    public const float TapPulse = 0.04f;
    public const int TapPulseStep = 6;
    public const float FingerEightWidth = 170f, FingerEightHeight = 45f;

    public static void Build(UIRect root, CanvasScript cs)
    {
        var menu = UiKit.Fill(root, "Menu");
        cs.Menu = menu.Owner;

        var tap = UiKit.Label(menu, "TapToPlay", "TAP TO PLAY", 104f, UiKit.Bottom, new Vector2(0f, -470f), new Vector2(900f, 150f));
        tap.Localized();
        var pulse = tap.Owner.AddComponent<ShifterScript>();
        (pulse.ab, pulse.angleSpeed) = (new[] { 1f - TapPulse, 1f + TapPulse }, TapPulseStep);
        var hand = UiKit.Hand(menu, "Hand", UiKit.Bottom, new Vector2(0f, -280f), 150f);
        hand.Owner.AddComponent<TapTapScript>();
        var path = hand.Owner.AddComponent<FingerPath>();
        (path.xLength, path.yLength) = (FingerEightWidth, FingerEightHeight);

        var settings = UiKit.At(menu, "SettingsButton", UiKit.TopLeft, new Vector2(36f, 44f), new Vector2(130f, 130f), UiKit.TopLeft);
        UiKit.Image(settings, UiArt.Pill, ImageShape.Circle);
        settings.Owner.AddComponent<UIButton>().OnClick += () => cs.OpenSettings(true);
        UiKit.Icon(settings, "Gear", UiIcons.Gear, UiKit.Center, Vector2.Zero, 86f);
        cs.menuButtons.Add(settings);

        ShopMenuButtons.Build(menu, cs);
        PowerLayout.Build(menu, cs);
        BuildDevButtons(menu, cs);
    }

    private static readonly string[] DevLabels = { "LV -", "LV +", "LV 0" };
    private static readonly string[] DevNames = { "Dev0", "Dev1", "Dev2" };

    /// <summary>Level stepping for development builds, small and out of the way.</summary>
    private static void BuildDevButtons(UIRect menu, CanvasScript cs)
    {
        var buttons = new SceneObject[DevLabels.Length];
        for (var i = 0; i < DevLabels.Length; i++)
        {
            int step = i;
            var b = UiKit.Button(menu, DevNames[i], DevLabels[i], new Vector2(0f, 1f), new Vector2(30f + i * 170f, -30f), new Vector2(150f, 120f),
                UiArt.Pill, () => StepLevel(cs, step), 44f);
            var r = b.Rect!;
            r.Pivot = new Vector2(0f, 1f);
            cs.menuButtons.Add(r);
            buttons[i] = b.Owner;
        }
        cs.debugBtns = buttons;
    }

    private static void StepLevel(CanvasScript cs, int step)
    {
        GCM.cl = step switch { 0 => GCM.cl - 1, 1 => GCM.cl + 1, _ => 0 };
        cs.Reload();
    }
}
