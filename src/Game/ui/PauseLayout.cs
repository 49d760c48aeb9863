using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The pause panel (Esc, or the window losing focus): resume, sound on/off and quit on a card
/// over everything else. While it is up the game stands still (<see cref="GameTime.Paused"/>);
/// a tap anywhere off the sound and quit buttons resumes.
/// </summary>
public sealed class PausePanel : Component
{
    public const int SortOrder = 1000;

    public static PausePanel? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<PausePanel> Slot = new();

    /// <summary>The panel, built the first time the game pauses.</summary>
    public SceneObject? panel;
    public UIText? title, resume, sound, quit, hint;
    // Most levels are never paused, so the panel waits for the first pause.
    private UIRect? _home;

    public static bool IsOpen => GameTime.Paused && Instance is { panel.ActiveSelf: true };

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Raises the panel and stops the game; false where this scene has none.</summary>
    public static bool Open()
    {
        if (Instance is not { } inst) return false;
        if (inst.panel == null && inst._home is { } home) PauseLayout.Build(home, inst);
        if (inst.panel is not { } p) return false;
        inst.Refresh();
        p.SetActive(true);
        GameTime.Paused = true;
        return true;
    }

    public static void Close()
    {
        Instance?.panel?.SetActive(false);
        GameTime.Paused = false;
    }

    /// <summary>Sound on or off, from the panel or the mute key; the settings panel follows.</summary>
    public static void ToggleSound()
    {
        if (CanvasScript.inst is { } cs) cs.GetSetSound(true);
        else SaveKeys.Toggle(SaveKeys.Sound);
        Instance?.Refresh();
    }

    /// <summary>The panel will be built under root the first time the game pauses.</summary>
    public void Under(UIRect root) => _home = root;

    private void Refresh()
    {
        Localization.Say(title, "PAUSED");
        Localization.Say(resume, "RESUME");
        Localization.Say(sound, SaveKeys.Sound.Get() == 1 ? "SOUND: ON" : "SOUND: OFF");
        Localization.Say(quit, "QUIT");
        Localization.Say(hint, "TAP ANYWHERE TO RESUME");
    }
}

/// <summary>The pause panel's canvas of its own, above the publisher's screens, and the panel on it.</summary>
public static class PauseLayout
{
    public static void Install(Scene s)
    {
        var canvas = Canvas.Create(s, "PauseCanvas", PausePanel.SortOrder);
        canvas.Owner.AddComponent<PausePanel>().Under(canvas.Rect);
    }

    /// <summary>The panel under root, switched off.</summary>
    public static void Build(UIRect root, PausePanel pause)
    {
        var shade = UiKit.Blocker(root, "Pause", UiArt.Shade).Rect()!;
        shade.Owner.AddComponent<UIButton>().OnClick += PausePanel.Close;
        var card = UiKit.Panel(shade, "Card", UiKit.Center, Vector2.Zero, new Vector2(820f, 1120f), UiArt.Card, 48f).Rect()!;
        pause.title = UiKit.Label(card, "Title", "PAUSED", UiArt.TitleFont, UiKit.Top, new Vector2(0f, 170f), new Vector2(700f, 150f), UiArt.CardText, outline: false).Localized();
        pause.resume = Label(UiKit.Button(card, "Resume", "RESUME", UiKit.Center, new Vector2(0f, -90f), new Vector2(640f, 190f), UiArt.Primary, PausePanel.Close, 84f));
        pause.sound = Label(UiKit.Button(card, "Sound", "SOUND: ON", UiKit.Center, new Vector2(0f, 130f), new Vector2(640f, 160f), UiArt.Secondary, PausePanel.ToggleSound, 64f));
        pause.quit = Label(UiKit.Button(card, "Quit", "QUIT", UiKit.Center, new Vector2(0f, 330f), new Vector2(640f, 160f), UiArt.Loss, Platform.RequestQuit, 64f));
        // On the card: under the shade, a screen's own hints show through and muddle it.
        pause.hint = UiKit.Label(card, "Hint", "TAP ANYWHERE TO RESUME", 44f, UiKit.Center, new Vector2(0f, 480f), new Vector2(740f, 80f), UiArt.CardText.WithAlpha(0.7f), outline: false).Localized();

        shade.Owner.SetActive(false);
        pause.panel = shade.Owner;
    }

    private static UIText? Label(UIButton b) => b.GetComponentInChildren<UIText>(includeInactive: true)?.Localized();
}
