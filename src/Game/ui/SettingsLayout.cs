/*
 * Builds the settings overlay in its closed state and hands the parts that change later to the
 * CanvasScript. Build lays out the card, and Toggle makes each switch row, returning the object
 * that covers the switch with its "off" look. Clicks only call into the CanvasScript; nothing here
 * reads or stores a setting, so the fields filled here are what other code uses to change the
 * display.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The settings overlay: three switches and the privacy button on a card.</summary>
public static class SettingsLayout
{
    public static void Build(UIRect root, CanvasScript cs)
    {
        var overlay = UiKit.Blocker(root, "SettingsParent", UiArt.Shade).Rect()!;
        var card = UiKit.Panel(overlay, "Card", UiKit.Center, Vector2.Zero, new Vector2(880f, 1080f), UiArt.Card, 48f).Rect()!;
        UiKit.Label(card, "Title", "SETTINGS", 96f, UiKit.Top, new Vector2(0f, 110f), new Vector2(600f, 130f), UiArt.CardText, outline: false).Localized();
        var close = UiKit.Button(card, "Close", "", UiKit.TopRight, new Vector2(-30f, 30f), new Vector2(130f, 130f), UiArt.Loss, () => cs.OpenSettings(false));
        // Offsets are measured to the pivot, so with the pivot on this corner the button's corner
        // sits 30 units in from the card's. Y grows downwards.
        close.Rect!.Pivot = UiKit.TopRight;
        UiKit.Icon(close.Rect!, "X", UiIcons.Close, UiKit.Center, new Vector2(0f, -6f), 70f);

        var content = UiKit.Fill(card, "Settings");
        cs.hapticOff = Toggle(content, "Haptic", 290f, () => cs.GetSetHaptic(true));
        cs.soundOff = Toggle(content, "Sound", 480f, () => cs.GetSetSound(true));
        cs.valueOff = Toggle(content, "Value", 670f, () => cs.GetSetValue(true));
        var privacy = UiKit.Button(content, "Privacy", "PRIVACY", UiKit.Bottom, new Vector2(0f, -130f), new Vector2(560f, 150f), UiArt.Secondary, cs.OpenPrivacyPolicy, 64f);
        privacy.Localized();
        privacy.Owner.SetActive(false);
        cs.privacyButton = privacy.Owner;

        overlay.Owner.SetActive(false);
        cs.SettingsParent = overlay.Owner;
    }

    /// <summary>A row with its name and a switch; returns the switch's "off" look, shown over the "on" one.</summary>
    private static SceneObject Toggle(UIRect content, string name, float y, Action onClick)
    {
        var row = UiKit.At(content, name, UiKit.Top, new Vector2(0f, y), new Vector2(740f, 160f));
        UiKit.Image(row, UiArt.CardInset, ImageShape.Rounded, 40f);
        row.Owner.AddComponent<UIButton>().OnClick += onClick;
        var label = UiKit.Label(row, "Name", name, 68f, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(400f, 100f), UiArt.CardText, outline: false);
        label.AlignH = TextAlignH.Left;
        label.Localized();
        label.Rect()!.Pivot = new Vector2(0f, 0.5f);

        // The switch itself wears the "on" look. Its radius of 56 is half the height of 112, which
        // gives round ends, and the 92-unit knob leaves (112 - 92) / 2 = 10 units above and below,
        // matching its side offset.
        var sw = UiKit.At(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(220f, 112f), new Vector2(1f, 0.5f));
        UiKit.Image(sw, UiArt.Good, ImageShape.Rounded, 56f);
        UiKit.Image(UiKit.At(sw, "Knob", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(92f, 92f), new Vector2(1f, 0.5f)), Rgba.White, ImageShape.Circle);

        // Created after the "on" knob so that it covers it; while it is inactive the switch reads
        // as on.
        var off = UiKit.Fill(sw, "Off");
        UiKit.Image(off, UiArt.ToggleOff, ImageShape.Rounded, 56f);
        UiKit.Image(UiKit.At(off, "Knob", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(92f, 92f), new Vector2(0f, 0.5f)), Rgba.White, ImageShape.Circle);
        off.Owner.SetActive(false);
        return off.Owner;
    }
}
